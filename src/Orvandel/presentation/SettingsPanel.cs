using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The settings panel, opened from the main menu and from the pause panel: the music and effects volumes in steps
/// of ten percent, sound on or muted, full screen, the frame cap and the frame-time readout. Every change takes
/// effect at once and is kept for the next start. While open it shows what is set now, also when a key (M, F,
/// F11) changes it.
/// </summary>
public sealed class SettingsPanel : Component, IUpdate
{
    /// <summary>This world's settings panel, or null when the running world has none.</summary>
    public static SettingsPanel? instance => World.CurrentOrNull?.Singleton<SettingsPanel>();

    private Label musicValue = null!;
    private Label effectsValue = null!;
    private Label frameCapValue = null!;
    private Label soundToggle = null!;
    private Label fullScreenToggle = null!;
    private Label frameTimeToggle = null!;
    private int shownMusic = -1, shownEffects = -1, shownCap = int.MinValue, shownRate = -1;
    private int shownSound = -1, shownFullScreen = -1, shownFrameTime = -1;

    /// <summary>Whether the panel is on screen.</summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        var t = Transform;
        musicValue = Value(t, "Music");
        effectsValue = Value(t, "Effects");
        frameCapValue = Value(t, "Frame Cap");
        soundToggle = ToggleCaption(t, "Sound");
        fullScreenToggle = ToggleCaption(t, "Full Screen");
        frameTimeToggle = ToggleCaption(t, "Frame Time");
        Listen(t, "Rows/Music/Down Button", () => StepVolume(GameSettings.MusicVolumeKey, -1));
        Listen(t, "Rows/Music/Up Button", () => StepVolume(GameSettings.MusicVolumeKey, 1));
        Listen(t, "Rows/Effects/Down Button", () => StepVolume(GameSettings.EffectsVolumeKey, -1));
        Listen(t, "Rows/Effects/Up Button", () => StepVolume(GameSettings.EffectsVolumeKey, 1));
        Listen(t, "Rows/Sound/Toggle Button", onSoundButtonClicked);
        Listen(t, "Rows/Full Screen/Toggle Button", onFullScreenButtonClicked);
        Listen(t, "Rows/Frame Cap/Down Button", () => StepFrameCap(false));
        Listen(t, "Rows/Frame Cap/Up Button", () => StepFrameCap(true));
        Listen(t, "Rows/Frame Time/Toggle Button", onFrameTimeButtonClicked);
        Listen(t, "Back Button", onBackButtonClicked);
        Update();
        SceneObject.SetActive(false);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Update();
    }

    public void onBackButtonClicked()
    {
        AudioController.instance?.PlayClick();
        SceneObject.SetActive(false);
    }

    public void onSoundButtonClicked()
    {
        var world = SceneObject.World;
        GameSettings.SetMuted(world, !GameSettings.Muted(world.Preferences));
        AudioController.instance?.PlayClick();
    }

    public void onFullScreenButtonClicked()
    {
        AudioController.instance?.PlayClick();
        SceneObject.World.Display.FullScreen = !SceneObject.World.Display.FullScreen;
    }

    public void onFrameTimeButtonClicked()
    {
        AudioController.instance?.PlayClick();
        if (FrameTimeReadout() is { } readout) readout.Show(!readout.Shown);
    }

    private void StepVolume(string key, int direction)
    {
        var world = SceneObject.World;
        int now = key == GameSettings.MusicVolumeKey ? GameSettings.MusicVolume(world.Preferences) : GameSettings.EffectsVolume(world.Preferences);
        // Steps land on whole tens, whatever the kept value was.
        int next = direction > 0 ? (now / GameSettings.VolumeStep + 1) * GameSettings.VolumeStep : (now + GameSettings.VolumeStep - 1) / GameSettings.VolumeStep * GameSettings.VolumeStep - GameSettings.VolumeStep;
        if (key == GameSettings.MusicVolumeKey) GameSettings.SetMusicVolume(world, next);
        else GameSettings.SetEffectsVolume(world, next);
        AudioController.instance?.PlayClick();
    }

    private void StepFrameCap(bool forward)
    {
        var world = SceneObject.World;
        GameSettings.SetFrameCap(world, GameSettings.NextFrameCap(world.Display.FrameCap, forward));
        AudioController.instance?.PlayClick();
    }

    /// <summary>Shows what is set now; a label gets a new text only when its value changed, so an open panel allocates nothing.</summary>
    public void Update()
    {
        var world = SceneObject.World;
        var prefs = world.Preferences;
        Show(musicValue, ref shownMusic, GameSettings.MusicVolume(prefs), Percent);
        Show(effectsValue, ref shownEffects, GameSettings.EffectsVolume(prefs), Percent);
        Show(soundToggle, ref shownSound, GameSettings.Muted(prefs) ? 1 : 0, v => v == 1 ? "Muted" : "On");
        Show(fullScreenToggle, ref shownFullScreen, world.Display.FullScreen ? 1 : 0, OnOff);
        Show(frameTimeToggle, ref shownFrameTime, FrameTimeReadout() is { Shown: true } ? 1 : 0, v => v == 1 ? "Shown" : "Hidden");
        int cap = world.Display.FrameCap, rate = world.Display.RefreshRate;
        if (cap != shownCap || rate != shownRate)
        {
            shownCap = cap;
            shownRate = rate;
            frameCapValue.Text = GameSettings.FrameCapText(cap, rate);
        }
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(int value) => value == 1 ? "On" : "Off";

    private static void Show(Label label, ref int shown, int value, Func<int, string> text)
    {
        if (value == shown) return;
        shown = value;
        label.Text = text(value);
    }

    private FramesPerSecond? readout;

    // The readout lives beside the panel, under the same canvas.
    private FramesPerSecond? FrameTimeReadout() =>
        readout ??= Transform.Parent?.Find("Diagnostics")?.SceneObject.GetComponent<FramesPerSecond>();

    private static Label Value(Transform t, string row) => Find<Label>(t, "Rows/" + row + "/Value");

    private static Label ToggleCaption(Transform t, string row) => Find<Label>(t, "Rows/" + row + "/Toggle Button/Text");

    private static T Find<T>(Transform parent, string path) where T : class =>
        parent.Find(path)?.SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"The settings panel has no {typeof(T).Name} at '{path}'.");

    private static void Listen(Transform parent, string path, Action handler) => Find<Button>(parent, path).OnClick.AddListener(handler);
}
