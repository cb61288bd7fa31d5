using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The frame-time readout: shown at start when the player left it shown, shown and hidden with the F key or the
/// settings panel. While shown it eases toward the frame's unscaled duration by a tenth each frame and reads as
/// "16.7 ms (60 fps)".
/// </summary>
public sealed class FramesPerSecond : Component, IUpdate
{
    public Label? txt;
    public float deltaTime;
    public float msec;
    public float fps;

    protected override void Awake()
    {
        txt = GetComponentInChildren<Label>(includeInactive: true);
        if (txt is not null) txt.Enabled = GameSettings.ShowFrameTime(SceneObject.World.Preferences);
    }

    /// <summary>Whether the readout is shown.</summary>
    public bool Shown => txt is { Enabled: true };

    /// <summary>Shows or hides the readout and keeps the choice for the next start.</summary>
    public void Show(bool shown)
    {
        if (txt is null) return;
        txt.Enabled = shown;
        GameSettings.SetShowFrameTime(SceneObject.World, shown);
    }

    public void Update()
    {
        if (txt is null) return;
        if (Input.KeyPressed(Key.F)) Show(!txt.Enabled);
        if (!txt.Enabled) return;
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        // The label is only given a new text when what it shows changes, so a steady readout allocates nothing.
        int shownTenths = (int)MathF.Round(msec * 10f, MidpointRounding.AwayFromZero);
        int shownFps = float.IsFinite(fps) ? (int)MathF.Round(fps, MidpointRounding.AwayFromZero) : int.MaxValue;
        if (shownTenths == lastTenths && shownFps == lastFps) return;
        lastTenths = shownTenths;
        lastFps = shownFps;
        txt.Text = Format(msec, fps);
    }

    private int lastTenths = -1;
    private int lastFps = -1;

    /// <summary>The readout's text for a frame time in milliseconds and a frame rate.</summary>
    public static string Format(float msec, float fps) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{msec:0.0} ms ({fps:0.} fps)");
}
