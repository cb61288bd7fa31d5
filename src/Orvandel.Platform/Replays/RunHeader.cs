namespace Orvandel.Platform;

/// <summary>How a run began: what the game hands the recorder when a run starts.</summary>
/// <param name="Build">The game's build identity; a run replays only on the build that played it.</param>
/// <param name="Seed">The run's own random seed.</param>
/// <param name="StartLevel">The level index the run started at.</param>
/// <param name="StartedUtc">When the run started, in UTC.</param>
/// <param name="UserId">The signed-in player's id, or null.</param>
/// <param name="PlayerName">The signed-in player's display name, or null; shown when the run is watched.</param>
public sealed record RunStart(string Build, int Seed, int StartLevel, DateTime StartedUtc, string? UserId = null, string? PlayerName = null);

/// <summary>Where a run ended: its score, the level it reached and the run frame the character fell in (null if it did not).</summary>
public readonly record struct RunOutcome(int Score, int LevelReached, int? DeathFrame);

/// <summary>The header of a recorded run: how it began, how it ended, and what its frames must hash to.</summary>
public sealed record RunHeader
{
    public required int FormatVersion { get; init; }
    public required RunStart Start { get; init; }
    public required RunOutcome Outcome { get; init; }

    /// <summary>Whether the run ended as runs end; false when a quit or a signal cut it short.</summary>
    public required bool Finished { get; init; }

    public required int FrameCount { get; init; }

    /// <summary>SHA-256 of the encoded frames, lower-case hex.</summary>
    public required string FramesHash { get; init; }
}
