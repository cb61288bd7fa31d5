using System.Diagnostics;

namespace Orvandel.Platform.Desktop;

/// <summary>What a replay in the window shows and keeps beside the run itself.</summary>
/// <param name="Label">The line shown in the corner: "replay" with the run's score, date and player.</param>
/// <param name="ShotFolder">A folder for a picture (label included) every <paramref name="ShotEverySeconds"/> of the run's time; null takes none.</param>
public sealed record ReplayWindowOptions(string Label, string? ShotFolder = null, double ShotEverySeconds = 2.0);

/// <summary>
/// Plays a recorded run in a window of its own, as <see cref="ReplayScreen"/> shows it; when the run's frames are
/// over the last picture stays a moment and the window closes.
/// </summary>
public sealed class ReplayWindowHost(RunPlayback playback, ReplayWindowOptions replay) : IHost
{
    public int Run(World world, HostOptions options)
    {
        if (WindowHost.Open(world, options) is not { } window) return 3;
        try
        {
            var painters = new WindowHost.Painters(world);
            var stats = new FrameStats();
            try
            {
                using var screen = new ReplayScreen(painters, replay.Label) { ShotFolder = replay.ShotFolder, ShotEverySeconds = replay.ShotEverySeconds };
                world.InputSources.Clear();
                world.InputSources.Add(playback);
                screen.Play(world, playback, delta => { world.Tick(delta); return true; }, window, stats, Stopwatch.StartNew(),
                    options.QuitAfterSeconds ?? double.PositiveInfinity, options.ScreenshotPath);
            }
            finally
            {
                painters.Dispose();
            }
            Console.Out.WriteLine(stats.SummaryLine(world));
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }
}
