namespace Orvandel;

/// <summary>
/// One run as the game knows it: what it was given (its seed and start level) and, once it is over, how it ended.
/// A run begins on the edge of a frame: <see cref="startFrame"/> is the first frame of the run. Given the same seed,
/// start level and, frame by frame, the same delta times and input, a run plays the same way in any process.
/// </summary>
public sealed class RunInfo
{
    /// <summary>The seed of the run's own random source.</summary>
    public int seed;

    /// <summary>The level index the run started at (0 for an ordinary run).</summary>
    public int startLevel;

    /// <summary>The world's frame count of the run's first frame.</summary>
    public int startFrame;

    /// <summary>Whether the run is over: the player died, or the game went back to the menu.</summary>
    public bool ended;

    /// <summary>Whether the run ended by the player's death (rather than a return to the menu).</summary>
    public bool died;

    /// <summary>The score when the run ended (and while it is on, the score so far).</summary>
    public int score;

    /// <summary>The level index the run reached.</summary>
    public int levelReached;

    /// <summary>The run's frame (0 for its first) in which the player died, or -1.</summary>
    public int deathFrame = -1;

    public RunInfo(int seed, int startLevel, int startFrame)
    {
        this.seed = seed;
        this.startLevel = startLevel;
        this.startFrame = startFrame;
        levelReached = startLevel;
    }

    public override string ToString() =>
        $"run seed {seed} from level {startLevel}: {(ended ? died ? $"died in frame {deathFrame}" : "left" : "on")}, level {levelReached}, score {score}";
}
