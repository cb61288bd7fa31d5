namespace Orvandel.Platform;

/// <summary>
/// Runs the world without a window: fixed 1/60 s frames, as fast as the processor allows, deterministic for a
/// seed and an input script. A visit the game asks for (a recorded run shown in its place) plays through at
/// once between two of its frames. Quits when the game asks or after the given seconds of simulated time.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly TextWriter output;

    /// <summary>A host that writes its summary line to <paramref name="output"/>, standard output by default.</summary>
    public HeadlessHost(TextWriter? output = null) => this.output = output ?? Console.Out;

    public int Run(World world, HostOptions options)
    {
        var stats = new FrameStats();
        double quitAfter = options.QuitAfterSeconds ?? double.PositiveInfinity;
        world.Screen.Resize(options.WindowWidth, options.WindowHeight);
        // No one hears a headless run: the mixer only keeps the clips' time.
        world.Audio.HasListener = false;
        if (options.ScreenshotPath is not null) Log.Warning("Screenshots need a window; --screenshot is ignored with --headless.");
        while (!world.QuitRequested && world.Time.UnscaledTimeSinceStart < quitAfter - 1e-6)
        {
            stats.BeginWork();
            world.Tick(FrameSeconds);
            stats.EndWork(world.Time.UnscaledTimeSinceStart);
            stats.FrameShown();
            if (world.TakeVisit() is { } visit) visit.PlayThrough(world);
        }
        output.WriteLine(stats.SummaryLine(world));
        return 0;
    }
}
