/*
 * Drives the menus through key presses alone and checks which buttons can take the focus and in
 * what order. AtMenu starts a session with a Keyboard source and runs it to the menu; Press then
 * taps one key, and Order lists the focusable buttons as text. Panels that open over others are
 * judged by that list, since buttons beneath them must drop out of it.
 */
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Presentation;

/// <summary>The menu, the about panel, the pause panel and the board driven from the keyboard alone.</summary>
public class KeyboardMenuTests
{
    private const double Frame = 1.0 / 60.0;

    private sealed class Keyboard : IInputSource
    {
        /// <summary>
        /// Set by Press and cleared once it has been handed over, so a tap lasts one frame.
        /// Clearing KeysDown in the next frame lets the key go, and the same key can then count as
        /// a new press.
        /// </summary>
        public Key Tap;

        public void Fill(InputFrame frame, World world)
        {
            frame.KeysDown.Clear();
            if (Tap != Key.None) frame.PressKey(Tap);
            Tap = Key.None;
        }
    }

    /// <summary>
    /// Reachability is set before the scene runs, so it holds from the first request on. The caller
    /// disposes the session.
    /// </summary>
    private static (GameSession, Keyboard) AtMenu(bool reachable = false)
    {
        var session = new GameSession(4);
        // With the network in reach but no services connected, the board opens behind the error panel.
        if (reachable) session.World.Reachability = () => true;
        var keys = new Keyboard();
        session.World.InputSources.Add(keys);
        session.RunToMenu();
        return (session, keys);
    }

    /// <summary>
    /// Ticks twice: the first frame carries the key, the second its release and whatever the press
    /// set off.
    /// </summary>
    private static void Press(GameSession session, Keyboard keys, Key key)
    {
        keys.Tap = key;
        session.World.Tick(Frame);
        session.World.Tick(Frame);
    }

    private static string Order(GameSession session) =>
        string.Join(",", session.World.Ui.FocusOrder().Select(b => b.SceneObject.Name));

    [Fact]
    public void The_menu_reads_from_play_down_to_sign_in_and_the_about_panel_holds_the_keys()
    {
        var (session, keys) = AtMenu();
        using var _ = session;
        Assert.Equal("Play Button,Leaderboard Button,Settings Button,About Button,Cloud Button,Ads Button,Quit Button,Facebook Button", Order(session));

        // Tab puts the focus on the first button, Play, and three steps down pass Leaderboard and
        // Settings to reach About.
        Press(session, keys, Key.Tab);
        Press(session, keys, Key.Down);
        Press(session, keys, Key.Down);
        Press(session, keys, Key.Down);
        Assert.Equal("About Button", session.World.Ui.FocusedButton?.SceneObject.Name);
        Press(session, keys, Key.Enter);
        Assert.True(UIController.instance!.aboutPanelObj.ActiveInHierarchy);
        Assert.Equal("Back Button", Order(session));

        Press(session, keys, Key.Escape);
        Assert.False(UIController.instance!.aboutPanelObj.ActiveInHierarchy);
    }

    [Fact]
    public void Play_then_pause_and_resume_with_keys_only()
    {
        var (session, keys) = AtMenu();
        using var _ = session;
        var game = GameController.instance!;
        Press(session, keys, Key.Tab);
        Press(session, keys, Key.Space);
        // Waits for the overlay to clear as well as for play to begin, so that Escape reaches the
        // play panel.
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing
            && UIController.instance!.playPanelObj.ActiveInHierarchy && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 5));

        Press(session, keys, Key.Escape);
        Assert.True(game.isPaused);
        // The play panel's own buttons stay out of reach under the pause panel.
        Assert.Equal("Unpause Button,Settings Button,Back Button", Order(session));
        // Tab lands on Unpause, the first in the order above, and Enter resumes the run without
        // going through the menu.
        Press(session, keys, Key.Tab);
        Press(session, keys, Key.Enter);
        Assert.False(game.isPaused);
        Assert.Equal(GameController.GameStatus.playing, game.gameStatus);
    }

    [Fact]
    public void The_board_opened_from_the_menu_is_worked_from_the_keys_and_Esc_backs_out()
    {
        var (session, keys) = AtMenu(reachable: true);
        using var _ = session;
        var ui = UIController.instance!;
        Press(session, keys, Key.Tab);
        Press(session, keys, Key.Down);
        Assert.Equal("Leaderboard Button", session.World.Ui.FocusedButton?.SceneObject.Name);
        Press(session, keys, Key.Enter);
        Assert.True(session.RunUntil(() => ui.leaderboardPanelObj.ActiveInHierarchy && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 8));

        // Not signed in: the sign-in line's button sits between the rows and the board's own buttons.
        Assert.Equal("Left Button,Right Button,Sign In Button,Back Button", Order(session));
        string today = ui.leaderboardDateText.Text;
        // Tab takes the focus to the Left Button, and Enter there must change the date shown. The
        // board may be covered while it loads the other day, so the test waits for the overlay to
        // go before it presses Escape.
        Press(session, keys, Key.Tab);
        Press(session, keys, Key.Enter);
        Assert.NotEqual(today, ui.leaderboardDateText.Text);
        Assert.True(session.RunUntil(() => ui.leaderboardPanelObj.ActiveInHierarchy && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 8));

        Press(session, keys, Key.Escape);
        Assert.True(session.RunUntil(() => ui.mainPanelObj.ActiveInHierarchy && !ui.leaderboardPanelObj.ActiveInHierarchy, 5));
    }
}
