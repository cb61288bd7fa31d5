namespace Orvandel;

/// <summary>What the command line asked of the game itself, beside the host's options.</summary>
public sealed class GameOptions
{
    /// <summary>Whether the built-in player plays through the pointer.</summary>
    public bool Bot { get; init; }

    /// <summary>A folder to write a picture of the window into every <see cref="ShotEverySeconds"/>; null takes none.</summary>
    public string? ShotFolder { get; init; }

    public double ShotEverySeconds { get; init; } = 2.0;
}
