namespace Orvandel.Platform;

/// <summary>
/// The world's clocks. Game time advances by the frame's delta times the time scale; inside a fixed step it
/// reads the step's time. Unscaled time advances by the capped real delta; real time by the uncapped one.
/// Each clock counts from the world's start and reads that count plus <see cref="StartOffsetSeconds"/>, so a
/// world can start as if it had already been running for weeks without its steps losing precision.
/// </summary>
public sealed class GameClock
{
    private double startOffset;
    private double time;
    private double fixedTime;
    private double unscaledTime;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest unscaled delta one frame may take, in seconds.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Factor from unscaled to game time; 0 stops game time, fixed steps and game-time waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Seconds every clock reads before the first frame, as if the game had been running that long; 0 by default.
    /// Set before the first frame only.
    /// </summary>
    public double StartOffsetSeconds
    {
        get => startOffset;
        set
        {
            if (FrameCount > 0) throw new InvalidOperationException("The clocks' start offset is set before the first frame.");
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The start offset is a finite number of seconds, at least 0.");
            startOffset = value;
        }
    }

    /// <summary>Whether a fixed step is running now.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time in seconds: the step's time inside a fixed step.</summary>
    public double Time => startOffset + TimeSinceStart;

    /// <summary>Game time in seconds since the world started: the step's time inside a fixed step.</summary>
    public double TimeSinceStart => InFixedStep ? fixedTime : time;

    /// <summary>This frame's game-time delta, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled time in seconds: advances by the capped real delta, also while the game is paused.</summary>
    public double UnscaledTime => startOffset + unscaledTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTimeSinceStart => unscaledTime;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time in seconds, as the host measured it.</summary>
    public double RealTime => startOffset + realTime;

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Begins a frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        realTime += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaxDeltaTime);
        unscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        time += FrameDeltaTime;
    }

    /// <summary>Whether another fixed step fits into the game time reached; advances the step time if so.</summary>
    internal bool TryBeginFixedStep()
    {
        if (timeScale <= 0f) return false;
        if (fixedTime + FixedDeltaTime > time + 1e-7) return false;
        fixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>
    /// Starts the fixed steps afresh from the game time reached: the next step comes one step length from now,
    /// whatever part of a step the frames so far had left over.
    /// </summary>
    public void AlignFixedSteps()
    {
        if (!InFixedStep) fixedTime = time;
    }
}

/// <summary>The current world's clock.</summary>
public static class Clock
{
    public static double Time => World.Current.Time.Time;
    public static double TimeSinceStart => World.Current.Time.TimeSinceStart;
    public static float DeltaTime => World.Current.Time.DeltaTime;
    public static float FixedDeltaTime => World.Current.Time.FixedDeltaTime;
    public static double UnscaledTime => World.Current.Time.UnscaledTime;
    public static float UnscaledDeltaTime => World.Current.Time.UnscaledDeltaTime;
    public static double RealTime => World.Current.Time.RealTime;
    public static int FrameCount => World.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.Time.TimeScale = value;
    }
}
