/*
 * Drives the player on a small stage, where the game is in play unless a test changes the status.
 * Some tests call GetHit, AddHp, InitPosition and ResetHp directly; others press and lift the
 * stage's finger at points projected from the world. Frames or seconds are then stepped, because
 * animation, movement and the delayed score hand-off happen over time. The hand-off is observed
 * through the log, as a message that mentions the leaderboard.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>The player's single health point, its death sequence, and walking and striking with the pointer.</summary>
public class PlayerTests
{
    [Fact]
    public void A_trap_kills_the_player_and_the_score_is_handed_on_three_seconds_later()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        using var log = new WorldLog(stage.World);
        stage.Step();

        player.GetHit(5);

        Assert.True(player.isDead);
        // Five points of damage against one of health end at 0, not at -4.
        Assert.Equal(0, player.hp);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), player.flagScript!.color);
        // The animator reports the new state only after a step, so this one comes before the
        // check.
        stage.Step();
        Assert.Equal("die", player.animator!.CurrentState);

        // The delay is bracketed: 2.9 seconds is just too early and the further 0.2 goes past
        // three.
        stage.Run(2.9f);
        Assert.DoesNotContain(log.Messages, l => l.Contains("leaderboard"));
        stage.Run(0.2f);
        // No leaderboard lives on this stage, so the hand-off says so instead of opening one.
        Assert.Contains(log.Messages, l => l.Contains("leaderboard"));
    }

    [Fact]
    public void A_run_left_for_the_menu_right_after_death_does_not_open_the_board_later()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        using var log = new WorldLog(stage.World);
        var start = new SceneObject("Start").AddComponent<Cell>();
        player.GetHit(1);
        stage.Run(1f);

        // Going back builds a fresh level, which puts the character on its start cell alive.
        player.InitPosition(start);
        // This reaches 3.5 seconds after the death, past the three-second delay, so silence shows
        // that InitPosition cancelled the hand-off.
        stage.Run(2.5f);

        Assert.DoesNotContain(log.Messages, l => l.Contains("leaderboard"));
    }

    [Fact]
    public void A_run_that_ends_soon_after_an_abandoned_one_hands_its_score_on_once_and_on_time()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        using var log = new WorldLog(stage.World);
        var start = new SceneObject("Start").AddComponent<Cell>();
        player.GetHit(1);
        stage.Run(1f);

        // Back to the menu and straight into a new run, which ends a second later.
        player.InitPosition(start);
        // InitPosition revives the character but leaves its health at zero, so the new run needs
        // this call to have a point to lose.
        player.ResetHp();
        stage.Run(1f);
        player.GetHit(1);

        // The abandoned run's hand-off would have come now.
        stage.Run(1.1f);
        Assert.DoesNotContain(log.Messages, l => l.Contains("leaderboard"));
        stage.Run(2f);
        Assert.Single(log.Messages, l => l.Contains("leaderboard"));
    }

    /// <summary>
    /// GetHit checks the game status first, so even a lethal amount neither lowers health nor marks
    /// the player dead.
    /// </summary>
    [Theory]
    [InlineData(GameController.GameStatus.main)]
    [InlineData(GameController.GameStatus.waiting)]
    public void Damage_outside_play_is_ignored(GameController.GameStatus status)
    {
        using var stage = new Stage();
        stage.Game.gameStatus = status;

        stage.Player!.GetHit(5);

        Assert.False(stage.Player.isDead);
        Assert.Equal(1, stage.Player.hp);
    }

    [Fact]
    public void A_second_hit_after_death_changes_nothing()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        player.GetHit(1);
        player.GetHit(5);
        Assert.Equal(0, player.hp);
        Assert.True(player.isDead);
    }

    /// <summary>
    /// Zero damage still runs the flash, which swaps the renderer's material and restores the
    /// default within a tenth of a second.
    /// </summary>
    [Fact]
    public void A_harmless_hit_flashes_the_player_but_costs_nothing()
    {
        using var stage = new Stage();
        var player = stage.Player!;

        player.GetHit(0);

        Assert.Equal(1, player.hp);
        Assert.False(player.isDead);
        Assert.Same(player.getHitEffectMaterial, player.currentRenderer!.Material);
        stage.Run(0.1f);
        Assert.Same(player.defaultMaterial, player.currentRenderer.Material);
    }

    [Fact]
    public void A_new_flash_cuts_the_running_one_short()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        player.GetHitEffect();
        // The handle is taken before the second effect starts, so that the test can see the first
        // coroutine stopped. Left running, it would put the default material back in the middle of
        // the gold flash.
        var hit = player.getHitEffectCoroutine!;

        player.GetGoldEffect();

        Assert.False(hit.IsRunning);
        Assert.Same(player.getGoldEffectMaterial, player.currentRenderer!.Material);
    }

    [Fact]
    public void Health_never_rises_above_its_single_point()
    {
        using var stage = new Stage();
        var player = stage.Player!;

        player.AddHp();

        Assert.Equal(1, player.hp);
        Assert.Equal(1, player.maxHp);
        // A heart is of no use at full health, so none may spawn.
        Assert.False(player.CanSpawnHeart());
    }

    [Fact]
    public void A_new_level_revives_the_player_but_only_a_new_run_restores_its_health()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        player.GetHit(1);
        var cellObject = new SceneObject("Start");
        cellObject.Transform.Position = new Vector3(4f, 0f, 6f);
        var cell = cellObject.AddComponent<Cell>();

        player.InitPosition(cell);

        Assert.False(player.isDead);
        // InitPosition clears the death, places and turns the character and enables its agent, but
        // health carries over between levels. That leaves AddHp room to go from 0 to 1.
        Assert.Equal(0, player.hp);
        Assert.Equal(new Vector3(4f, 0f, 6f), player.Transform.Position);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 3);
        Assert.True(player.agent!.Enabled);
        player.AddHp();
        Assert.Equal(1, player.hp);

        player.GetHit(1);
        player.InitPosition(cell);
        // ResetHp also has to redraw the flag, which the fall had turned white; blue is a player
        // at full health.
        player.ResetHp();
        Assert.Equal(1, player.hp);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), player.flagScript!.color);
    }

    [Fact]
    public void A_dead_player_takes_no_animation_but_its_fall()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        player.GetHit(1);
        stage.Step();

        // ChangeAnimation must refuse this while the player is dead. The step gives a wrongly
        // accepted change time to show in the animator.
        player.ChangeAnimation("run");
        stage.Step();

        Assert.Equal("die", player.animator!.CurrentState);
    }

    [Fact]
    public void Holding_on_the_ground_walks_toward_the_finger_and_lifting_it_stops()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        var target = new Vector3(7f, 0f, 1f);
        stage.Finger.PressAt(stage.ScreenOf(target));
        // The first frame is shorter than a physics step.
        stage.Step(2);

        for (int i = 0; i < 30; i++)
        {
            // The position is read before the step because the destination is computed from where
            // the character stood then. With the finger 5 units away, the destination lies 0.5
            // ahead; the tolerance of 0.06 absorbs small differences.
            var before = player.Transform.Position;
            stage.Step();
            // Each step the destination is a tenth of the way toward the finger, from where the character stood.
            var expected = Vector3.Lerp(before, target, 0.1f);
            Assert.True(Vector3.Distance(expected, player.agent!.Destination) < 0.06f, $"destination {player.agent.Destination}, expected {expected}");
        }
        Assert.True(stage.Game.firstTouch);
        Assert.Equal("run", player.animator!.CurrentState);
        stage.Run(1f);
        Assert.True(player.Transform.Position.X > 2.5f, $"the character got only to {player.Transform.Position}");
        Assert.True(player.Transform.Forward.X > 0.9f, "it faces where it goes");

        stage.Finger.Lift();
        stage.Step(2);
        var stopped = player.Transform.Position;
        // Lifting moves the destination to where the character stands. Otherwise it would go on to
        // the last point set.
        Assert.True(Vector3.Distance(stopped, player.agent!.Destination) < 0.03f);
        Assert.Equal("idle", player.animator.CurrentState);
        stage.Run(0.5f);
        Assert.True(Vector3.Distance(stopped, player.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_press_on_a_living_enemy_strikes_it_once_and_holds_the_character_still()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        // Far across the level: the strike has no range limit.
        var enemy = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(8f, 0f, 8f), e => e.hp = 3);
        var start = player.Transform.Position;

        stage.Finger.PressAt(stage.ScreenOf(new Vector3(8f, 0.5f, 8f)));
        // The finger stays down for a whole second, yet the enemy loses one point and drops one
        // coin: a strike belongs to the press, not to each frame it is held.
        stage.Run(1f);

        Assert.Equal(2, enemy.hp);
        Assert.True(enemy.isAttacked);
        Assert.True(player.isAttacking);
        Assert.True(stage.Game.firstTouch);
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.01f);
        Assert.Equal(1, stage.Count<CoinScript>());

        // The lift ends the held attack, and the steps let it register before the next press,
        // which then counts as a second strike and takes health from 2 to 1.
        stage.Finger.Lift();
        stage.Step(2);
        stage.Finger.PressAt(stage.ScreenOf(new Vector3(8f, 0.5f, 8f)));
        stage.Step(3);
        Assert.Equal(1, enemy.hp);
    }

    [Fact]
    public void A_press_on_a_fallen_enemy_walks_toward_it_instead()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        var enemy = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(6f, 0f, 1f), e => e.hp = 1);
        // One hit takes the last point, so the enemy is already dead when the finger goes down.
        enemy.GetHit();
        Assert.Equal(EnemyController.MoveState.dead, enemy.moveState);
        stage.Step();

        // The press aims at the same height as a strike on a living enemy would, so what differs
        // is the enemy's state and not the aim.
        stage.Finger.PressAt(stage.ScreenOf(new Vector3(6f, 0.5f, 1f)));
        stage.Run(1f);

        Assert.False(player.isAttacking);
        Assert.True(player.Transform.Position.X > 1.8f, "the character walked toward the finger");
    }

    [Theory]
    [InlineData(GameController.GameStatus.main)]
    [InlineData(GameController.GameStatus.waiting)]
    public void Outside_play_the_pointer_moves_nothing_and_counts_as_no_touch(GameController.GameStatus status)
    {
        using var stage = new Stage();
        stage.Game.gameStatus = status;
        var enemy = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(8f, 0f, 8f), e => e.hp = 3);
        var start = stage.Player!.Transform.Position;

        // Both uses of the pointer are tried, first a press on an enemy and then, after a lift,
        // one on open ground, so neither striking nor walking may slip through outside play.
        stage.Finger.PressAt(stage.ScreenOf(new Vector3(8f, 0.5f, 8f)));
        stage.Run(0.5f);
        stage.Finger.Lift();
        stage.Step(2);
        stage.Finger.PressAt(stage.ScreenOf(new Vector3(7f, 0f, 1f)));
        stage.Run(0.5f);

        Assert.False(stage.Game.firstTouch);
        Assert.Equal(3, enemy.hp);
        Assert.Equal(start, stage.Player.Transform.Position);
    }
}
