namespace Orvandel.Platform;

/// <summary>
/// How the game asks the window to show its frames: full screen or not, and the frame cap. The window host reads
/// these every frame and follows a change at once; it reports the display's own refresh rate back. A headless run
/// ignores them.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The <see cref="FrameCap"/> that follows the display's own refresh rate (the default).</summary>
    public const int DisplayRate = 0;

    /// <summary>The <see cref="FrameCap"/> that lets frames come as fast as they can be made.</summary>
    public const int Unlimited = -1;

    /// <summary>The refresh rate assumed when the display does not tell its own.</summary>
    public const int FallbackRefreshRate = 60;

    /// <summary>
    /// Frames per second the window holds: <see cref="DisplayRate"/>, <see cref="Unlimited"/>, or a rate of at
    /// least 10 (a smaller positive value is taken as 10).
    /// </summary>
    public int FrameCap
    {
        get => frameCap;
        set => frameCap = value < 0 ? Unlimited : value == 0 ? DisplayRate : Math.Max(10, value);
    }

    private int frameCap = DisplayRate;

    /// <summary>Whether the game fills the screen (borderless); the window host also flips it on F11 and Alt+Enter.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The picture the window shows as its icon (in the title bar and the task bar); null keeps the system's.</summary>
    public Texture2D? Icon { get; set; }

    /// <summary>The display's refresh rate in hertz as the window host reports it; 0 while unknown.</summary>
    public int RefreshRate { get; set; }

    /// <summary>The frame rate the cap comes to now; 0 for no cap.</summary>
    public int TargetFramesPerSecond => frameCap switch
    {
        Unlimited => 0,
        DisplayRate => RefreshRate > 0 ? RefreshRate : FallbackRefreshRate,
        _ => frameCap,
    };
}
