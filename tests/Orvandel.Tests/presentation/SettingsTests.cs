/*
 * Plays the settings panel inside a complete GameSession: buttons are clicked by path, keys and
 * wheel notches come in through the Keys source, and the effects are read from the world's audio,
 * display and preferences. Start() opens a session on the folder of the running test and goes on
 * to the menu. Starting a second session on the same folder, after the first is disposed, shows
 * what was really kept on disk. The last test writes the preference file itself before the session
 * opens it.
 */
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Presentation;

/// <summary>The settings panel on the whole game scene, and what a later start brings back of it.</summary>
public sealed class SettingsTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not see each other's files, while
    /// two sessions within one test share the folder.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "orvandel-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises a kind of IOException, so a test that wrote nothing still ends
        // quietly, as does one whose files are still in use.
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    /// <summary>Keys tapped for one frame, and wheel notches.</summary>
    private sealed class Keys : IInputSource
    {
        /// <summary>
        /// One pending key at a time: a second value set before the next frame replaces the first.
        /// </summary>
        public Key Tap;
        public float Wheel;

        public void Fill(InputFrame frame, World world)
        {
            // Clearing first makes a key last a single frame; without it the key would stay down
            // and a repeated tap would not count as a new press.
            frame.KeysDown.Clear();
            if (Tap != Key.None) frame.PressKey(Tap);
            Tap = Key.None;
            frame.WheelDelta = Wheel;
            // Reset like the key, so one notch is handed over once and does not keep zooming in
            // the frames that follow.
            Wheel = 0f;
        }
    }

    private (GameSession, Keys) Start()
    {
        var session = new GameSession(3, dataPath: dataPath);
        var keys = new Keys();
        session.World.InputSources.Add(keys);
        session.RunToMenu();
        return (session, keys);
    }

    private static void Click(string path)
    {
        var button = UIController.instance!.Transform.Find(path)?.SceneObject.GetComponent<Button>();
        // Checked before the handler is invoked, so a test fails when the button is missing,
        // hidden or covered, where a direct call would still have worked.
        Assert.True(button is { IsClickable: true }, path + " cannot be clicked");
        button!.OnClick.Invoke();
    }

    private static string Shown(string path) => UIController.instance!.Transform.Find(path)!.SceneObject.GetComponent<Label>()!.Text;

    private static void Tap(GameSession session, Keys keys, Key key)
    {
        keys.Tap = key;
        session.World.Tick(Frame);
        // The first frame delivers the press; the second has the key up again, so that the next
        // tap of the same key is a fresh press and the labels have caught up.
        session.World.Tick(Frame);
    }

    [Fact]
    public void What_is_chosen_in_the_panel_takes_effect_at_once_and_comes_back_at_the_next_start()
    {
        float zoom;
        var (first, keys) = Start();
        using (first)
        {
            Click("Main Panel/Settings Button");
            Assert.True(SettingsPanel.instance!.IsOpen);
            // A step is ten points, so three presses take the music from 100 to 70, which the
            // audio group holds as 0.7.
            for (int i = 0; i < 3; i++) Click("Settings Panel/Rows/Music/Down Button");
            Click("Settings Panel/Rows/Effects/Down Button");
            Click("Settings Panel/Rows/Sound/Toggle Button");
            Click("Settings Panel/Rows/Frame Cap/Up Button");
            Click("Settings Panel/Rows/Frame Cap/Up Button");
            Click("Settings Panel/Rows/Frame Time/Toggle Button");
            // The value labels are read only after this frame has run, as the panel refreshes its
            // texts during a frame.
            first.World.Tick(Frame);

            var world = first.World;
            Assert.Equal(0.7f, world.Audio.GroupVolume(GameSettings.MusicGroup), 5);
            Assert.Equal(0.9f, world.Audio.GroupVolume(GameSettings.EffectsGroup), 5);
            Assert.Equal(0f, world.Audio.MasterVolume);
            Assert.Equal(120, world.Display.FrameCap);
            Assert.Equal("70 %", Shown("Settings Panel/Rows/Music/Value"));
            Assert.Equal("Muted", Shown("Settings Panel/Rows/Sound/Toggle Button/Text"));
            Assert.Equal("120 fps", Shown("Settings Panel/Rows/Frame Cap/Value"));
            Assert.True(world.FindComponent<FramesPerSecond>()!.Shown);

            Click("Settings Panel/Back Button");
            Assert.False(SettingsPanel.instance.IsOpen);
            // One notch of the wheel up zooms in; the zoom is kept once it stops.
            keys.Wheel = 1f;
            // The wheel turns in the first frame only; the rest of the half second lets the zoom
            // come to a stop, which is when it is stored.
            first.Run(0.5);
            zoom = CameraController.instance!.orthoSize;
            Assert.True(zoom < CameraController.DefaultOrthoSize);
        }

        // The first session is disposed by now, so what the second one shows can only come from
        // the files in the shared folder.
        var (second, _) = Start();
        using (second)
        {
            var world = second.World;
            Assert.Equal(0.7f, world.Audio.GroupVolume(GameSettings.MusicGroup), 5);
            Assert.Equal(0.9f, world.Audio.GroupVolume(GameSettings.EffectsGroup), 5);
            Assert.Equal(0f, world.Audio.MasterVolume);
            Assert.Equal(120, world.Display.FrameCap);
            Assert.True(world.FindComponent<FramesPerSecond>()!.Shown);
            Assert.Equal(zoom, CameraController.instance!.orthoSize, 2);
            // The music source plays in the music group, so its volume is the music's alone.
            Assert.Equal(GameSettings.MusicGroup, AudioController.instance!.defaultMusicAudiosource!.Group);
        }
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_Escape_backs_out_to_it()
    {
        var (session, keys) = Start();
        using var _ = session;
        UIController.instance!.onPlayButtonClicked();
        // Waits up to five seconds until the run is on, its panel is visible and the overlay is
        // gone; an Escape pressed earlier would not meet a running game.
        Assert.True(session.RunUntil(() => GameController.instance!.gameStatus == GameController.GameStatus.playing
            && UIController.instance!.playPanelObj.ActiveInHierarchy && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 5));
        Tap(session, keys, Key.Escape);
        Assert.True(GameController.instance!.isPaused);

        Click("Pause Panel/Settings Button");
        Assert.True(SettingsPanel.instance!.IsOpen);
        Tap(session, keys, Key.Escape);
        Assert.False(SettingsPanel.instance.IsOpen);
        // Still paused: the first Escape closed only the settings.
        Assert.True(GameController.instance.isPaused);
        Assert.True(UIController.instance!.pausePanelObj.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_reaches_every_setting_in_reading_order_and_no_button_beneath()
    {
        var (session, keys) = Start();
        using var _ = session;
        Click("Main Panel/Settings Button");
        session.World.Tick(Frame);
        // Buttons in different rows share names such as Down Button, so the parent's name is
        // joined on to tell them apart.
        var order = session.World.Ui.FocusOrder().Select(b => b.SceneObject.Transform.Parent!.Name + "/" + b.SceneObject.Name);
        Assert.Equal(
            "Music/Down Button,Music/Up Button,Effects/Down Button,Effects/Up Button,Sound/Toggle Button,Full Screen/Toggle Button,"
            + "Frame Cap/Down Button,Frame Cap/Up Button,Frame Time/Toggle Button,Settings Panel/Back Button",
            string.Join(",", order));

        // Tab shows the focus on the first button and Enter presses it: music down a step; Right and Enter, up again.
        Tap(session, keys, Key.Tab);
        // Focus starts on Music/Down, so the volume goes from 100 to 90; Right moves on to
        // Music/Up and brings it back to 100, and Left returns to Down for 90 again.
        Tap(session, keys, Key.Enter);
        Assert.Equal(90, GameSettings.MusicVolume(session.World.Preferences));
        Tap(session, keys, Key.Right);
        Tap(session, keys, Key.Enter);
        Assert.Equal(100, GameSettings.MusicVolume(session.World.Preferences));
        Tap(session, keys, Key.Left);
        Tap(session, keys, Key.Enter);
        Assert.Equal(90, GameSettings.MusicVolume(session.World.Preferences));
    }

    [Fact]
    public void M_mutes_and_unmutes_and_an_open_panel_shows_it()
    {
        var (session, keys) = Start();
        using var _ = session;
        Click("Main Panel/Settings Button");

        // The key is pressed while the panel is open, so the master volume and the button's text
        // have to change together, in both directions.
        Tap(session, keys, Key.M);
        Assert.Equal(0f, session.World.Audio.MasterVolume);
        Assert.Equal("Muted", Shown("Settings Panel/Rows/Sound/Toggle Button/Text"));
        Tap(session, keys, Key.M);
        Assert.Equal(1f, session.World.Audio.MasterVolume);
        Assert.Equal("On", Shown("Settings Panel/Rows/Sound/Toggle Button/Text"));
    }

    [Fact]
    public void The_frame_cap_steps_through_its_choices_both_ways_and_full_screen_is_asked_of_the_window()
    {
        var (session, _) = Start();
        using var __ = session;
        Click("Main Panel/Settings Button");
        var display = session.World.Display;
        Assert.Equal(DisplaySettings.DisplayRate, display.FrameCap);

        var seen = new List<int>();
        // As many presses as there are choices lead once around: from the display rate over 60,
        // 120, 144 and unlimited back to the display rate.
        for (int i = 0; i < GameSettings.FrameCaps.Length; i++)
        {
            Click("Settings Panel/Rows/Frame Cap/Up Button");
            seen.Add(display.FrameCap);
        }
        Assert.Equal([60, 120, 144, DisplaySettings.Unlimited, DisplaySettings.DisplayRate], seen);
        // Stepping down from the first choice wraps around to the last one.
        Click("Settings Panel/Rows/Frame Cap/Down Button");
        Assert.Equal(DisplaySettings.Unlimited, display.FrameCap);
        session.World.Tick(Frame);
        Assert.Equal("unlimited", Shown("Settings Panel/Rows/Frame Cap/Value"));

        Click("Settings Panel/Rows/Full Screen/Toggle Button");
        Assert.True(display.FullScreen);
        session.World.Tick(Frame);
        Assert.Equal("On", Shown("Settings Panel/Rows/Full Screen/Toggle Button/Text"));
    }

    [Theory]
    [InlineData(250, 100, 75)]
    [InlineData(-5, 0, 0)]
    [InlineData(null, 100, 30)]   // a text where a number belongs
    public void Kept_values_that_are_no_setting_are_mended_with_one_warning(int? musicKept, int musicRead, int frameCapKept)
    {
        // Folder and file have to exist before the session is made, since it reads its preferences
        // at the start.
        Directory.CreateDirectory(dataPath);
        var prefs = new PreferenceStore(Path.Combine(dataPath, "prefs.json"));
        if (musicKept is int m) prefs.SetInt(GameSettings.MusicVolumeKey, m);
        else prefs.SetString(GameSettings.MusicVolumeKey, "loud");
        prefs.SetInt(GameSettings.FrameCapKey, frameCapKept);

        using var session = new GameSession(3, dataPath: dataPath);
        session.Run(0.1);
        // Looked up in the offered choices and not assumed, so the expectation follows the list:
        // 75 and 30 are not in it, and 0 is judged by the list as well.
        bool capOffered = Array.IndexOf(GameSettings.FrameCaps, frameCapKept) >= 0;
        Assert.Equal(musicRead / 100f, session.World.Audio.GroupVolume(GameSettings.MusicGroup), 5);
        Assert.Equal(capOffered ? frameCapKept : DisplaySettings.DisplayRate, session.World.Display.FrameCap);
        // The mended value is also written back: a stored 250 now reads 100 and a stored -5 reads
        // 0.
        Assert.Equal(musicRead, session.World.Preferences.GetInt(GameSettings.MusicVolumeKey));
        // Null, the text case, matches neither bound and so expects a warning, just as 250 and -5
        // do.
        Assert.Equal(musicKept is >= 0 and <= 100 ? 0 : 1, session.Warnings.Count(w => w.Contains(GameSettings.MusicVolumeKey)));
        Assert.Equal(capOffered ? 0 : 1, session.Warnings.Count(w => w.Contains("frame cap")));
    }
}
