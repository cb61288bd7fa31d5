/*
 * Plays the whole game scene through simulated desktop input: keys, wheel, window focus and
 * clicks. A test sets fields on a Desk, which is registered as an input source, and the world's
 * ticks pass them on through Fill; the effect is then read from the controllers' static instances.
 * InPlay brings a session to the point where a run is under way, while the menu tests stop at
 * RunToMenu. The Desk must be registered before the ticks that should see its input, and the test
 * that receives a session disposes it.
 */
using System.Numerics;
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Presentation;

/// <summary>The keyboard, wheel and window a desktop player uses, on the whole game scene.</summary>
public class DesktopControlsTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A desk: keys tapped for one frame, keys held, wheel notches, the window's focus and quick clicks.</summary>
    private sealed class Desk : IInputSource
    {
        /// <summary>
        /// Used up by the next Fill, so a tap lasts one frame. Wheel and ClickAt work the same way,
        /// while Hold and Focused keep their value until the test changes it.
        /// </summary>
        public Key Tap;
        public Key Hold;
        public float Wheel;
        public bool Focused = true;
        public Vector2? ClickAt;

        public void Fill(InputFrame frame, World world)
        {
            // Keys are cleared and pressed anew on every Fill; a held key is simply one that is
            // pressed again each time, and setting Hold to None releases it.
            frame.KeysDown.Clear();
            if (Tap != Key.None) frame.PressKey(Tap);
            if (Hold != Key.None) frame.PressKey(Hold);
            Tap = Key.None;
            frame.WheelDelta = Wheel;
            Wheel = 0f;
            frame.Focused = Focused;
            if (ClickAt is { } at)
            {
                // Down and up inside one frame, as a laptop's tap-to-click does.
                frame.Press(at);
                frame.Release(at);
                ClickAt = null;
            }
        }
    }

    private static (GameSession, Desk) InPlay(int seed = 4)
    {
        var session = new GameSession(seed);
        var desk = new Desk();
        session.World.InputSources.Add(desk);
        session.RunToMenu();
        UIController.instance!.onPlayButtonClicked();
        // Three signs must agree before play counts as started: the status, a play panel visible
        // with its parents, and the loading panel gone. Asserting here makes a failed start show
        // up as such and not as a puzzling failure later.
        Assert.True(session.RunUntil(() => GameController.instance!.gameStatus == GameController.GameStatus.playing
            && UIController.instance!.playPanelObj.ActiveInHierarchy && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 5));
        return (session, desk);
    }

    private static void Press(GameSession session, Desk desk, Key key)
    {
        // The first tick delivers the key and clears Tap; the second runs without it, so a
        // following Press of the same key is a new press and not a hold.
        desk.Tap = key;
        session.World.Tick(Frame);
        session.World.Tick(Frame);
    }

    [Fact]
    public void Escape_pauses_play_and_resumes_it()
    {
        var (session, desk) = InPlay();
        using var _ = session;
        var game = GameController.instance!;
        var ui = UIController.instance!;

        Press(session, desk, Key.Escape);
        Assert.True(game.isPaused);
        Assert.True(ui.pausePanelObj.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);

        // The game is paused with a time scale of 0 here, so keys must still be read while game
        // time stands still.
        Press(session, desk, Key.Escape);
        Assert.False(game.isPaused);
        Assert.False(ui.pausePanelObj.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_about_panel_and_does_nothing_on_the_bare_menu()
    {
        using var session = new GameSession(4);
        var desk = new Desk();
        session.World.InputSources.Add(desk);
        session.RunToMenu();
        var ui = UIController.instance!;
        ui.onAboutButtonClicked();
        Assert.True(ui.aboutPanelObj.ActiveInHierarchy);

        Press(session, desk, Key.Escape);
        Assert.False(ui.aboutPanelObj.ActiveSelf);
        Assert.True(ui.mainPanelObj.ActiveSelf);

        Press(session, desk, Key.Escape);
        // Waits long enough for a delayed reaction to Escape, such as leaving the menu, to become
        // visible.
        session.Run(1.5);
        Assert.True(ui.mainPanelObj.ActiveSelf);
        Assert.Equal(GameController.GameStatus.main, GameController.instance!.gameStatus);
        Assert.False(GameController.instance.isPaused);
    }

    [Fact]
    public void Escape_takes_the_board_back_to_the_menu()
    {
        using var session = new GameSession(4);
        var desk = new Desk();
        session.World.InputSources.Add(desk);
        session.RunToMenu();
        var ui = UIController.instance!;
        // The board is put up by hand, which avoids needing a network or a finished run to reach
        // it.
        ui.HideAllPanel(false);
        ui.leaderboardPanelObj.SetActive(true);

        Press(session, desk, Key.Escape);
        // The change back may take some time, so the test waits for the menu to be up and the
        // board gone, with a limit of 3.
        Assert.True(session.RunUntil(() => ui.mainPanelObj.ActiveSelf && !ui.leaderboardPanelObj.ActiveSelf, 3));
    }

    [Fact]
    public void Losing_focus_during_play_pauses_and_the_pause_panel_is_up_on_return()
    {
        var (session, desk) = InPlay();
        using var _ = session;
        desk.Focused = false;
        // A single tick without focus must be enough to pause.
        session.World.Tick(Frame);
        Assert.True(GameController.instance!.isPaused);
        desk.Focused = true;
        // Regaining focus must not resume by itself; the player finds the pause panel and decides.
        session.Run(0.5);
        Assert.True(GameController.instance.isPaused);
        Assert.True(UIController.instance!.pausePanelObj.ActiveSelf);
    }

    [Fact]
    public void Losing_focus_in_the_menu_does_not_pause()
    {
        using var session = new GameSession(4);
        var desk = new Desk();
        session.World.InputSources.Add(desk);
        session.RunToMenu();
        desk.Focused = false;
        session.Run(0.2);
        Assert.False(GameController.instance!.isPaused);
    }

    [Theory]
    [InlineData(Key.Plus, 5f)]
    [InlineData(Key.Minus, 8f)]
    public void Holding_a_zoom_key_steps_the_size_to_its_bound_and_letting_go_stops_it(Key key, float bound)
    {
        var (session, desk) = InPlay();
        using var _ = session;
        var camera = CameraController.instance!;
        desk.Hold = key;
        session.World.Tick(Frame);
        session.World.Tick(Frame);
        float early = camera.orthoSize;
        // Any value other than 7 shows that the hold has begun to act; the direction is settled by
        // the bound, since Plus lowers the size to 5 and Minus raises it to 8.
        Assert.NotEqual(7f, early);
        session.Run(1);
        Assert.Equal(bound, camera.orthoSize, 0.0001f);

        // The opposite key first moves the size off its bound. At the bound, a zoom that failed to
        // stop would look the same as one that had.
        desk.Hold = key == Key.Plus ? Key.Minus : Key.Plus;
        session.World.Tick(Frame);
        session.World.Tick(Frame);
        desk.Hold = Key.None;
        session.World.Tick(Frame);
        float stopped = camera.orthoSize;
        session.Run(0.5);
        Assert.Equal(stopped, camera.orthoSize);
        Assert.NotEqual(bound, stopped);
    }

    [Fact]
    public void The_wheel_zooms_a_little_per_notch_up_in_and_down_out_and_then_stops()
    {
        var (session, desk) = InPlay();
        using var _ = session;
        var camera = CameraController.instance!;
        // A negative notch zooms out, which raises the size from 7. The accepted range allows
        // several small steps but excludes a run to the bound of 8.
        desk.Wheel = -1f;
        session.Run(0.5);
        float outOnce = camera.orthoSize;
        Assert.InRange(outOnce, 7.05f, 7.9f);
        // A second wait without wheel input shows that the notch's effect has ended and does not
        // drift on.
        session.Run(0.5);
        Assert.Equal(outOnce, camera.orthoSize);

        // Three notches arrive in one frame and must lower the size by more than 0.5, still within
        // the bounds of 5 and 8.
        desk.Wheel = 3f;
        session.Run(0.5);
        Assert.True(camera.orthoSize < outOnce - 0.5f);
        Assert.InRange(camera.orthoSize, 5f, 8f);
    }

    [Fact]
    public void A_press_taken_by_resume_never_becomes_the_first_touch()
    {
        var (session, desk) = InPlay();
        using var _ = session;
        var game = GameController.instance!;
        var ui = UIController.instance!;
        Assert.False(game.firstTouch);
        ui.onPauseButtonClicked();
        session.Run(0.3);

        // A quick click on Resume counts once: the game resumes, and the soldiers stay asleep.
        desk.ClickAt = session.World.Ui.ScreenCenterOf(ui.pausePanelObj.Transform.Find("Unpause Button")!.SceneObject);
        session.World.Tick(Frame);
        Assert.False(game.isPaused);
        // One more second gives a wrongly passed-on press time to take effect before the first
        // touch and the soldiers are checked.
        session.Run(1);
        Assert.False(game.firstTouch);
        Assert.All(GridManager.instance!.enemyControllers, e => Assert.NotEqual(EnemyController.MoveState.followPath, e.moveState));
    }

    [Fact]
    public void A_quick_click_on_the_ground_is_the_first_touch()
    {
        var (session, desk) = InPlay();
        using var _ = session;
        // The point has to lie on open ground: a press that the interface takes does not count as
        // the first touch.
        desk.ClickAt = new Vector2(640, 420);
        session.World.Tick(Frame);
        session.Run(0.1);
        Assert.True(GameController.instance!.firstTouch);
    }
}
