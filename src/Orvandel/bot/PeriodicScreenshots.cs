using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Takes a picture of the window every few seconds into a folder (shot-0001.png, …), to look back at what a run
/// showed. It gives no input; it rides along with the input sources only to be asked once per frame.
/// </summary>
public sealed class PeriodicScreenshots : IInputSource
{
    private readonly string folder;
    private readonly double everySeconds;
    private double nextAt;
    private int count;

    public PeriodicScreenshots(string folder, double everySeconds)
    {
        this.folder = folder;
        this.everySeconds = Math.Max(0.1, everySeconds);
        nextAt = this.everySeconds;
        Directory.CreateDirectory(folder);
    }

    /// <summary>How many pictures have been asked for.</summary>
    public int Count => count;

    public void Fill(InputFrame frame, World world)
    {
        if (world.Time.UnscaledTimeSinceStart < nextAt) return;
        nextAt += everySeconds;
        count++;
        ScreenCapture.CaptureScreenshot(Path.Combine(folder, "shot-" + count.ToString("D4", CultureInfo.InvariantCulture) + ".png"));
    }
}
