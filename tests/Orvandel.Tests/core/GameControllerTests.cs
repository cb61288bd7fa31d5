/*
 * Drives GameController through start-up, play, the next level, back, restart, pause and quit, and
 * checks the status, level, score, loading overlay and camera mask on the way. GameFlowScene
 * supplies the controllers, and time moves only when a test calls Run or Frame, so each test makes
 * a call, lets some simulated time pass and then asserts. Delays of a second are checked from both
 * sides, with 0.9 s where nothing may have happened yet and 0.2 s more to pass the mark. Most
 * tests let start-up run before they act, since the level behind the menu is built there.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class GameControllerTests
{
    private static int EnemyCount(GameFlowScene s) => s.Grid.enemyControllers.Count;

    [Fact]
    public void Start_up_builds_level_zero_behind_the_menu_with_the_overlay_up()
    {
        using var s = GameFlowScene.Started();
        // Each wait for a controller is tested once per frame.
        s.Run(0.1);

        Assert.Same(s.Game, GameController.instance);
        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        Assert.Equal(1, s.Game.adsIndex);
        Assert.Equal(0, s.Game.levelIndex);
        Assert.Equal(0, s.Game.score);
        Assert.Equal((2, 2), (s.Game.groundX, s.Game.groundY));
        Assert.Equal(2, s.Grid.cells.GetLength(0));
        Assert.Equal(1, EnemyCount(s));
        Assert.Equal(1, s.Player.hp);
        // Shifts bind tighter than |, so the mask is exactly these two layers. The mask during
        // play adds Default, TransparentFX and Water.
        Assert.Equal(1 << Layers.UI | 1 << Layers.IgnoreRaycast, s.Camera.CullingMask);
        Assert.False(s.Grid.displayingGrounds);

        // The grounds are still off after 0.1 s and on by 0.35 s, so their display comes in a
        // later step than building the level.
        s.Run(0.25);
        Assert.True(s.Grid.displayingGrounds);
    }

    [Fact]
    public void Start_up_waits_for_controllers_that_come_up_later()
    {
        // Only the game controller exists at first. Half a second with GridManager.instance still
        // null shows that start-up keeps waiting instead of failing, and the level appears once
        // the others are added.
        using var s = new GameFlowScene(controllerFirst: true);
        s.Run(0.5);
        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        Assert.Null(GridManager.instance);

        s.AddControllers();
        s.Run(0.1);

        Assert.Equal(1, EnemyCount(s));
        Assert.True(s.LoadingShown);
        Assert.Equal(1, s.Player.hp);
    }

    [Fact]
    public void Play_shows_the_level_and_enemies_wait_for_the_first_touch()
    {
        using var s = GameFlowScene.Started();
        s.Run(1.5);

        s.Game.Play();
        s.Frame();

        Assert.Equal(GameController.GameStatus.playing, s.Game.gameStatus);
        Assert.False(s.LoadingShown);
        Assert.True(s.Grid.displayingGrounds);
        Assert.Equal(Layers.Everything & (1 << Layers.Default | 1 << Layers.TransparentFX | 1 << Layers.IgnoreRaycast | 1 << Layers.Water | 1 << Layers.UI), s.Camera.CullingMask);
        // Half a second of play without a touch shows that time alone does not set the enemies
        // off; setting firstTouch does so within one frame.
        s.Run(0.5);
        Assert.All(s.Grid.enemyControllers, e => Assert.Equal(EnemyController.MoveState.wait, e.moveState));

        s.Game.firstTouch = true;
        s.Frame();

        Assert.All(s.Grid.enemyControllers, e => Assert.Equal(EnemyController.MoveState.followPath, e.moveState));
    }

    [Fact]
    public void Reaching_the_goal_builds_the_next_level_and_play_resumes_a_second_later()
    {
        using var s = GameFlowScene.Started();
        s.Run(1.5);
        s.Game.Play();
        s.Run(0.2);
        s.Game.firstTouch = true;
        s.Run(0.2);
        // Levels 0 and 1 are both 2 × 2, so the size cannot show a rebuild. The level number at
        // the start of the cell's name does.
        Assert.Equal("0 : Ground 0-0", s.Grid.cells[0, 0].Name);
        s.Game.AddScore(3);

        // The flag is a request that the play routine takes up in the next frame: it clears the
        // flag, raises levelIndex and builds the level, all before the wait of a second begins.
        s.Game.startNextLevel = true;
        s.Frame();

        Assert.Equal(GameController.GameStatus.waiting, s.Game.gameStatus);
        Assert.Equal(1, s.Game.levelIndex);
        Assert.False(s.Game.startNextLevel);
        Assert.True(s.LoadingShown);
        Assert.Equal("1 : Ground 0-0", s.Grid.cells[0, 0].Name);
        Assert.Equal(3, s.Game.score);

        s.Run(0.9);
        Assert.Equal(GameController.GameStatus.waiting, s.Game.gameStatus);
        s.Run(0.2);
        Assert.Equal(GameController.GameStatus.playing, s.Game.gameStatus);
        Assert.False(s.LoadingShown);
        // The touch is forgotten between levels, so the new enemies wait again, while the score
        // carries over.
        Assert.False(s.Game.firstTouch);
        Assert.All(s.Grid.enemyControllers, e => Assert.Equal(EnemyController.MoveState.wait, e.moveState));
        Assert.Equal(3, s.Game.score);
    }

    [Fact]
    public void A_back_during_the_gap_between_levels_keeps_the_menu()
    {
        using var s = GameFlowScene.Started();
        s.PlayAndTakeTheFirstGoal();
        s.Run(0.3);
        Assert.Equal(GameController.GameStatus.waiting, s.Game.gameStatus);

        // Back comes while the resume after the gap is still pending. Running 3 s goes well past
        // that second, so a routine left alive would have put the status back to playing.
        s.Game.Back(false, true, false);
        s.Run(3);

        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        Assert.Equal(0, s.Game.levelIndex);
        Assert.False(s.Game.playCoroutine!.IsRunning);

        // The next play still starts a fresh run.
        s.Game.Play();
        s.Frame();
        Assert.Equal(GameController.GameStatus.playing, s.Game.gameStatus);
        Assert.Equal(0, s.Game.levelIndex);
    }

    [Fact]
    public void Pressing_play_twice_leaves_one_play_routine()
    {
        using var s = GameFlowScene.Started();
        s.Run(1.5);
        s.Game.Play();
        // Keeps the first routine's handle, because the second press replaces playCoroutine and
        // the old one could not be checked otherwise.
        var first = s.Game.playCoroutine!;

        s.Game.Play();
        s.Frame();

        Assert.False(first.IsRunning);
        Assert.True(s.Game.playCoroutine!.IsRunning);
        Assert.NotSame(first, s.Game.playCoroutine);
    }

    [Fact]
    public void Back_from_a_run_resets_the_level_and_score_and_play_then_starts_cleanly()
    {
        using var s = GameFlowScene.Started();
        s.PlayAndTakeTheFirstGoal();
        s.Run(1.2);
        // Gives the run a score above zero, so that the reset after Back can be seen.
        s.Game.AddScore(4);
        Assert.Equal((1, GameController.GameStatus.playing), (s.Game.levelIndex, s.Game.gameStatus));
        var suspended = s.Game.playCoroutine!;

        s.Game.Back(false, true, false);
        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        s.Run(0.1);
        Assert.Equal(0, s.Game.levelIndex);
        Assert.Equal(0, s.Game.score);
        // Back during play, unlike Back in the gap, leaves the play routine alive. It must not
        // touch the status while the menu is up, which the 1.2 s below check, and the next Play
        // stops it.
        Assert.True(suspended.IsRunning);
        Assert.True(s.LoadingShown);
        s.Run(1.2);
        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        Assert.True(s.Grid.displayingGrounds);

        s.Game.Play();
        s.Frame();

        Assert.False(suspended.IsRunning);
        Assert.Equal((0, GameController.GameStatus.playing), (s.Game.levelIndex, s.Game.gameStatus));
        Assert.Equal(1, EnemyCount(s));
    }

    [Fact]
    public void Restart_plays_again_a_second_after_the_fresh_level_is_built()
    {
        using var s = GameFlowScene.Started();
        s.PlayAndTakeTheFirstGoal();
        s.Run(1.2);
        s.Game.AddScore(2);

        // The first argument asks for play to start again after the return. Until the second is
        // over the status is main, not waiting as it is between levels.
        s.Game.Back(true, true, false);
        s.Run(0.9);
        Assert.Equal(GameController.GameStatus.main, s.Game.gameStatus);
        Assert.True(s.LoadingShown);
        s.Run(0.2);

        Assert.Equal(GameController.GameStatus.playing, s.Game.gameStatus);
        Assert.Equal(0, s.Game.levelIndex);
        Assert.Equal(0, s.Game.score);
        Assert.False(s.LoadingShown);
    }

    /// <summary>
    /// A due ad is held over when a return does not show ads: in "ynyyy" the second return would
    /// have asked for one, so the third does instead, and the count of three starts again from
    /// there. In "yyyyyyy" the requests fall on returns 2 and 5.
    /// </summary>
    [Theory]
    // One letter per back or restart after start-up: y shows ads, n does not; A marks an ad request.
    [InlineData("yyyyyyy", "-A--A--")]
    [InlineData("nnyy", "--A-")]
    [InlineData("ynyyy", "--A--")]
    [InlineData("nnnn", "----")]
    public void An_ad_is_requested_on_the_second_return_then_every_third(string backs, string expected)
    {
        using var s = GameFlowScene.Started();
        s.Run(1.5);
        var requests = new System.Text.StringBuilder();

        foreach (char b in backs)
        {
            // A request is seen by its new coroutine handle. If the handle is the same object as
            // before, or null both times, no ad was asked for.
            var before = s.Ads.showInterstitialAdCoroutine;
            s.Game.Back(false, b == 'y', false);
            requests.Append(ReferenceEquals(before, s.Ads.showInterstitialAdCoroutine) ? '-' : 'A');
            s.Run(1.5);
        }

        Assert.Equal(expected, requests.ToString());
    }

    /// <summary>
    /// Removing 7 from 2 gives 0 rather than -5, and removing from an empty score leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(2, 7, 0)]
    [InlineData(0, 1, 0)]
    public void RemoveScore_never_goes_below_zero(int score, int removed, int expected)
    {
        using var s = GameFlowScene.Started();
        s.Run(0.1);
        s.Game.AddScore(score);

        s.Game.RemoveScore(removed);

        Assert.Equal(expected, s.Game.GetScore());
        // The tag right after the number ends the match, so an expected 2 would not pass on a text
        // showing 20.
        Assert.StartsWith(expected + "<sup>", s.Ui.currentScoreText.Text);
    }

    [Fact]
    public void Each_coin_adds_a_point_shown_on_the_play_panel_and_flashes_the_player_gold()
    {
        using var s = GameFlowScene.Started();
        s.Run(0.1);

        s.Game.AddScore(1);
        s.Game.AddScore(1);

        Assert.Equal(2, s.Game.score);
        Assert.Equal("2<sup><size=90%>pts</size></sup>", s.Ui.currentScoreText.Text);
        Assert.True(s.Player.getGoldEffectCoroutine!.IsRunning);
    }

    [Fact]
    public void Pause_stops_game_time_and_the_gap_between_levels_with_it()
    {
        using var s = GameFlowScene.Started();
        // Pauses inside the gap, where a timed wait is pending. The 3 s run while paused would
        // finish it three times over if it did not follow TimeScale.
        s.PlayAndTakeTheFirstGoal();
        s.Frame();

        s.Game.Pause();
        Assert.True(s.Game.isPaused);
        Assert.Equal(0f, Clock.TimeScale);
        s.Run(0.1);
        // The panel comes up although TimeScale is 0, so showing it must not depend on scaled
        // time.
        Assert.True(s.Ui.pausePanelObj.ActiveSelf);
        s.Run(3);
        Assert.Equal(GameController.GameStatus.waiting, s.Game.gameStatus);

        s.Game.Unpause();
        Assert.False(s.Game.isPaused);
        Assert.Equal(1f, Clock.TimeScale);
        // The wait picks up again after Unpause, and 1.1 s is enough for it to finish even if none
        // of it had passed before the pause.
        s.Run(1.1);
        Assert.False(s.Ui.pausePanelObj.ActiveSelf);
        Assert.Equal(GameController.GameStatus.playing, s.Game.gameStatus);
    }

    [Fact]
    public void Quit_asks_the_engine_to_end_a_second_later()
    {
        using var s = GameFlowScene.Started();
        s.Run(1.5);

        // Quit only starts the countdown: the request is still absent at 0.9 s and present at 1.1
        // s, by which time the camera is back to the menu's two layers.
        s.Game.Quit();
        s.Run(0.9);
        Assert.False(s.Core.World.QuitRequested);
        s.Run(0.2);

        Assert.True(s.Core.World.QuitRequested);
        Assert.Equal(1 << Layers.UI | 1 << Layers.IgnoreRaycast, s.Camera.CullingMask);
    }
}
