namespace Orvandel;

/// <summary>What the command line asked of the game itself, beside the host's options.</summary>
public sealed class GameOptions
{
    /// <summary>Whether the built-in player plays through the pointer.</summary>
    public bool Bot { get; init; }

    /// <summary>A folder to write a picture of the window into every <see cref="ShotEverySeconds"/>; null takes none.</summary>
    public string? ShotFolder { get; init; }

    public double ShotEverySeconds { get; init; } = 2.0;

    /// <summary>Whether the session opens straight on the game scene instead of the splash.</summary>
    public bool SkipSplash { get; init; }

    /// <summary>The level index the first run starts at, for tests and benchmarks; such a run posts no score.</summary>
    public int StartLevel { get; init; }

    /// <summary>The seed of the first run's own random source; null draws it from the game's seed.</summary>
    public int? RunSeed { get; init; }

    /// <summary>"--offline": the device counts as having no network, so every offline path can be played.</summary>
    public bool Offline { get; init; }

    /// <summary>"--no-browser": web addresses (the feed link) are written to the log instead of opened.</summary>
    public bool NoBrowser { get; init; }

    /// <summary>Whether the built-in player switches the clouds on at the menu before its first run ("--bot-clouds").</summary>
    public bool BotSwitchesCloudsOn { get; init; }

    /// <summary>"--replay FILE": a recorded run to watch in the window instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The "--Online:Key=value" deployment settings of the command line, for the online services.</summary>
    public IReadOnlyList<string> OnlineSettings { get; init; } = [];
}
