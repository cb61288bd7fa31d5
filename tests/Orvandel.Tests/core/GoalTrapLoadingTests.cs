/*
 * Checks what fires the goal, what makes a trap hurt, and how the single loading overlay is kept.
 * Each test opens its own CoreScene first, and the private helpers then put one walker, goal cell,
 * trap cell, enemy or overlay into it. Two routes lead to the triggers: a direct call of
 * OnTriggerEnter tests the rule alone, while moving an object and running the scene makes the
 * physics report the entry. The game status decides the outcome in both, so it has to be set
 * before the entry happens.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class GoalTrapLoadingTests
{
    /// <summary>
    /// The tag and the PlayerController are given separately, so a test can build a walker that has
    /// one without the other.
    /// </summary>
    private static BoxCollider Walker(string name, string tag, bool player, Vector3 at)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 1f, 0.4f);
        // The box is 1 high and its centre is raised by 0.5, so it spans 0 to 1 above the object's
        // position and stands on the ground.
        box.Center = new Vector3(0f, 0.5f, 0f);
        if (player) obj.AddComponent<PlayerController>();
        return box;
    }

    private static (GameController game, Cell cell) GoalCell(CoreScene scene, GameController.GameStatus status)
    {
        var game = scene.AddGameController();
        game.gameStatus = status;
        var cell = CoreScene.CellTemplate().Instantiate().GetComponent<Cell>()!;
        cell.Init(Cell.StyleType.plain);
        // A cell does not show its goal by itself; the tests reach goalObj after this call.
        cell.DisplayGoal(true);
        return (game, cell);
    }

    /// <summary>
    /// The first row meets all three conditions and fires. The next four each break a single one
    /// (status, status, tag, controller), and the last breaks both tag and controller.
    /// </summary>
    [Theory]
    [InlineData(GameController.GameStatus.playing, "Player", true, true)]
    [InlineData(GameController.GameStatus.main, "Player", true, false)]
    [InlineData(GameController.GameStatus.waiting, "Player", true, false)]
    [InlineData(GameController.GameStatus.playing, "Enemy", true, false)]
    [InlineData(GameController.GameStatus.playing, "Player", false, false)]
    [InlineData(GameController.GameStatus.playing, "Untagged", false, false)]
    public void The_goal_answers_only_the_tagged_player_during_play(GameController.GameStatus status, string tag,
        bool hasController, bool fires)
    {
        using var scene = new CoreScene();
        var (game, cell) = GoalCell(scene, status);
        var goal = cell.goalObj!.GetComponent<GoalScript>()!;
        // The walker stands away at (5, 0, 5) and no frame is run, so the direct call is the only
        // entry the goal gets.
        var walker = Walker("walker", tag, hasController, new Vector3(5, 0, 5));
        game.gameStatus = status;

        goal.OnTriggerEnter(walker);

        Assert.Equal(fires, game.startNextLevel);
        // A refused entry must also leave the goal unused, or the real player could no longer fire
        // it afterwards.
        Assert.Equal(fires, goal.used);
    }

    [Fact]
    public void Walking_into_the_goal_twice_asks_for_the_next_level_once()
    {
        using var scene = new CoreScene();
        var (game, cell) = GoalCell(scene, GameController.GameStatus.playing);
        var goalCollider = cell.goalObj!.GetComponent<BoxCollider>()!;
        Assert.True(goalCollider.IsTrigger);
        // Starting three units off makes the later move a real entry into the trigger.
        var player = Walker("Player", "Player", true, new Vector3(3, 0, 0));
        game.gameStatus = GameController.GameStatus.playing;

        player.Transform.Position = cell.Transform.Position;
        scene.Run(0.1);
        Assert.True(game.startNextLevel);

        // The play routine takes the request; a second visit must not make another.
        game.startNextLevel = false;
        // The player has to leave and a few frames must pass before it returns; otherwise the
        // physics would see one unbroken overlap and the second visit would test nothing.
        player.Transform.Position = new Vector3(3, 0, 0);
        scene.Run(0.1);
        player.Transform.Position = cell.Transform.Position;
        scene.Run(0.1);
        Assert.False(game.startNextLevel);
    }

    /// <summary>
    /// The status is set to playing at the end, so a test that wants another one changes it after
    /// this call.
    /// </summary>
    private static (GameController game, TrapScript trap) Trap(CoreScene scene)
    {
        var game = scene.AddGameController();
        var cell = CoreScene.CellTemplate().Instantiate().GetComponent<Cell>()!;
        cell.Init(Cell.StyleType.forest);
        cell.ChangeContent(Cell.ContentType.trap);
        game.gameStatus = GameController.GameStatus.playing;
        return (game, cell.trapsObj!.GetComponentInChildren<TrapScript>()!);
    }

    /// <summary>
    /// Hit points are set to 3 after instantiation, so one hurt reads as 2 whatever the template
    /// gives.
    /// </summary>
    private static EnemyController Enemy(Vector3 at)
    {
        var enemy = CoreScene.EnemyTemplate(EnemyController.EnemyType.footman).Instantiate().GetComponent<EnemyController>()!;
        enemy.Transform.Position = at;
        enemy.hp = 3;
        return enemy;
    }

    [Fact]
    public void Stepping_on_a_trap_during_play_kills_the_player()
    {
        using var scene = new CoreScene();
        var (_, trap) = Trap(scene);
        Assert.True(trap.GetComponent<Collider>()!.IsTrigger);
        var player = Walker("Player", "Player", true, new Vector3(4, 0, 4)).GetComponent<PlayerController>()!;
        // Resetting the hit points first ties the later check of hp at or below zero to the trap,
        // not to a starting value.
        player.ResetHp();

        player.Transform.Position = trap.Transform.Position;
        scene.Run(0.05);

        Assert.True(player.isDead);
        Assert.True(player.hp <= 0);
    }

    [Theory]
    [InlineData(GameController.GameStatus.main)]
    [InlineData(GameController.GameStatus.waiting)]
    public void A_trap_hurts_nobody_outside_play(GameController.GameStatus status)
    {
        using var scene = new CoreScene();
        var (game, trap) = Trap(scene);
        game.gameStatus = status;
        var enemy = Enemy(new Vector3(9, 0, 9));

        trap.OnTriggerEnter(enemy.GetComponent<Collider>()!);

        Assert.Equal(3, enemy.hp);
        // An entry outside play must not start the rest either, so trapTime stays at 0.
        Assert.Equal(0f, trap.trapTime);
    }

    [Fact]
    public void A_trap_rests_a_quarter_second_after_each_hurt_and_forgets_what_came_meanwhile()
    {
        using var scene = new CoreScene();
        var (_, trap) = Trap(scene);
        var first = Enemy(new Vector3(9, 0, 9));
        var second = Enemy(new Vector3(-9, 0, 9));
        scene.Run(0.1);

        // Both enemies stay far from the trap and enter by direct call, which fixes the moment of
        // each entry exactly.
        trap.OnTriggerEnter(first.GetComponent<Collider>()!);
        Assert.Equal(2, first.hp);
        double rest = trap.trapTime;
        Assert.Equal(Clock.Time + 0.25f, rest, 4);

        // Only 0.2 of the 0.25 seconds have passed, so the trap still rests. The lost entry must
        // neither hurt the second enemy nor move the end of the rest.
        scene.Run(0.2);
        trap.OnTriggerEnter(second.GetComponent<Collider>()!);
        Assert.Equal(3, second.hp);
        Assert.Equal(rest, trap.trapTime);

        // Nothing was kept from the lost entry: only a new entry after the rest hurts.
        scene.Run(0.1);
        // By now 0.3 seconds have passed since the first hurt, so the rest is over and only the
        // missing entry holds the trap back.
        Assert.Equal(3, second.hp);
        trap.OnTriggerEnter(second.GetComponent<Collider>()!);
        Assert.Equal(2, second.hp);
    }

    [Fact]
    public void Standing_on_a_trap_does_not_hurt_again()
    {
        using var scene = new CoreScene();
        var (_, trap) = Trap(scene);
        var enemy = Enemy(new Vector3(9, 0, 9));
        enemy.hp = 5;

        enemy.Transform.Position = trap.Transform.Position;
        // The run lasts six rests of 0.25 seconds; a trap that hurt again after each one would
        // bring hp well below 4.
        scene.Run(1.5);

        Assert.Equal(4, enemy.hp);
    }

    /// <summary>
    /// Nothing here assigns loadingPanelObj, so the script must find the panel among its children;
    /// the panel is therefore created before the script is added.
    /// </summary>
    private static LoadingScript Overlay()
    {
        var template = new Template("Loading", () =>
        {
            var root = new SceneObject("Loading");
            new SceneObject("Loading Panel", root.Transform);
            root.AddComponent<LoadingScript>();
            return root;
        });
        return template.Instantiate().GetComponent<LoadingScript>()!;
    }

    [Fact]
    public void The_overlay_starts_hidden_survives_scene_loads_and_a_second_copy_removes_itself()
    {
        using var scene = new CoreScene();
        var first = Overlay();
        Assert.Same(first, LoadingScript.instance);
        Assert.False(first.loadingPanelObj!.ActiveSelf);
        Assert.True(first.SceneObject.SurvivesSceneLoad);

        first.DisplayLoading(true);
        Assert.True(first.loadingPanelObj.ActiveSelf);

        var second = Overlay();
        // Destruction is carried out with the frame, so IsDestroyed can be checked only after it.
        scene.Frame();

        Assert.Same(first, LoadingScript.instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        // Hiding the panel through the first overlay shows that the second copy's removal did not
        // take the first one's panel along.
        first.DisplayLoading(false);
        Assert.False(first.loadingPanelObj.ActiveSelf);
    }

    [Fact]
    public void An_overlay_left_over_from_an_earlier_game_does_not_keep_the_new_one_out()
    {
        LoadingScript old;
        // The braceless using disposes the earlier scene at once, before the next is created,
        // while old still refers to its overlay.
        using (var earlier = new CoreScene()) old = Overlay();

        using var scene = new CoreScene();
        // If the old instance were still registered here, the fresh overlay would take itself for
        // a second copy and remove itself.
        Assert.Null(LoadingScript.instance);
        var fresh = Overlay();

        Assert.Same(fresh, LoadingScript.instance);
        Assert.NotSame(old, fresh);
        // No frame has run yet, so a removal would show only as pending, not as done.
        Assert.False(fresh.SceneObject.IsDestroyPending);
    }
}
