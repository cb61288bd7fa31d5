/*
 * Plays the game scene end to end in a world of its own, with a temporary data folder for each
 * test. The constructor loads the scene, StartFirstLevel goes through the menu into play, and the
 * tests then act through a simulated finger or direct hits and let world time pass. The scene's
 * controllers are reached through their static instances, which are set only once the scene is up.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>The actors inside the whole game scene: the first level of a run, with the real menus and leaderboard.</summary>
public sealed class InSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps one test's saved data
    /// out of another's.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "orvandel-actors-" + Guid.NewGuid().ToString("N"));
    private readonly World world;

    /// <summary>
    /// The data folder is set before the scene loads, so that the scene starts out with the
    /// temporary folder.
    /// </summary>
    public InSceneTests()
    {
        Directory.CreateDirectory(dataPath);
        world = new World(3);
        world.UseDataFolder(dataPath);
        GameScenes.Register(world);
        world.Scenes.LoadNow(GameScenes.Game);
    }

    /// <summary>
    /// The world goes first, so that it can let go of its files before the folder is deleted. An
    /// IOException during the clean-up is swallowed and does not fail a finished test.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    /// <summary>Runs to the menu, presses play and waits until the first level can be played.</summary>
    private (PlayerController Player, EnemyController Enemy) StartFirstLevel()
    {
        // The patterns tolerate null because the instances may not exist in the first frames. Play
        // is pressed only when the menu is visible and the level is generated.
        Assert.True(world.RunUntil(() => UIController.instance is { } ui && ui.mainPanelObj.ActiveInHierarchy
            && GridManager.instance is { levelGenerated: true }, 15), "the menu never came up");
        GameController.instance!.Play();
        Assert.True(world.RunUntil(() => GameController.instance.gameStatus == GameController.GameStatus.playing
            && PlayerController.instance!.agent!.IsOnNavMesh, 5), "the first level never started");
        world.Run(1.0);
        var enemies = GridManager.instance!.enemyControllers;
        Assert.NotEmpty(enemies);
        return (PlayerController.instance!, enemies[0]);
    }

    /// <summary>
    /// Holds a pointer state that tests set between runs; Fill passes it on as a press or a release
    /// whenever the world asks for input.
    /// </summary>
    private sealed class Finger : IInputSource
    {
        public Vector2 At;
        public bool Down;
        public void Fill(InputFrame frame, World w)
        {
            if (Down) frame.Press(At);
            else frame.Release(At);
        }
    }

    [Fact]
    public void While_the_interface_has_the_pointer_the_character_ignores_it()
    {
        var (player, enemy) = StartFirstLevel();
        var finger = new Finger();
        world.InputSources.Add(finger);
        int hp = enemy.hp;
        var start = player.Transform.Position;

        // The interface takes the pointer before the finger goes down, so no frame sees an
        // unclaimed press.
        UIController.instance!.UseUI = true;
        finger.At = Camera.Main!.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0f, 0.5f, 0f));
        finger.Down = true;
        world.Run(0.5);

        Assert.False(GameController.instance!.firstTouch);
        Assert.Equal(hp, enemy.hp);
        Assert.Equal(start, player.Transform.Position);

        // The finger lifts while the interface still has the pointer, so the next press is a new
        // one that strikes once, taking one health point.
        finger.Down = false;
        world.Run(0.1);
        UIController.instance.UseUI = false;
        finger.Down = true;
        world.Run(0.2);

        Assert.True(GameController.instance.firstTouch);
        Assert.Equal(hp - 1, enemy.hp);
    }

    [Fact]
    public void A_fallen_player_hands_its_score_to_the_leaderboard_three_seconds_later()
    {
        var (player, enemy) = StartFirstLevel();
        GameController.instance!.score = 4;
        var ui = UIController.instance!;

        player.GetHit(5);
        world.Run(0.1);
        Assert.Equal(EnemyController.MoveState.victory, enemy.moveState);

        // Together with the 0.1 above this makes 2.9 seconds, just short of the three-second
        // delay, so the board must still be closed. The wait that follows is loose and only proves
        // that it opens.
        world.Run(2.8);
        Assert.False(ui.leaderboardPanelObj.ActiveInHierarchy);
        Assert.True(world.RunUntil(() => ui.leaderboardPanelObj.ActiveInHierarchy, 5), "the leaderboard never came up");
        Assert.True(ui.restartButtonObj.ActiveSelf, "a run that ended can be restarted");
    }
}
