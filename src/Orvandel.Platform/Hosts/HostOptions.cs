namespace Orvandel.Platform;

/// <summary>What the command line asked of a host.</summary>
public sealed class HostOptions
{
    /// <summary>Whether to run without a window, at fixed 1/60 s frames, as fast as the processor allows.</summary>
    public bool Headless { get; init; }

    public int Seed { get; init; }

    /// <summary>Seconds of unscaled time after which the host quits (real in a window, simulated headless); null runs on.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>A PNG file to write the last frame to before quitting (window host).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The data folder; null uses the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>A script of timed input to play.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>Seconds the clocks read at the start, as if the game had been running that long; for long-run checks.</summary>
    public double ClockOffsetSeconds { get; init; }

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
}

/// <summary>Runs a world frame after frame until the game quits or the time is up.</summary>
public interface IHost
{
    /// <summary>Runs the world; returns the process exit code.</summary>
    int Run(World world, HostOptions options);
}
