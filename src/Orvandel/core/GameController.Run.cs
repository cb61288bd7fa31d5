using Orvandel.Platform;

namespace Orvandel;

public sealed partial class GameController
{
    /// <summary>The run in play, or the last one; null before the first.</summary>
    public RunInfo? run;

    /// <summary>A seed given for the next run instead of one drawn from the game's seed; used once.</summary>
    public int? nextRunSeed;

    /// <summary>Raised on the first frame of each run, before anything of the run has happened.</summary>
    public event Action<RunInfo>? RunStarted;

    /// <summary>Raised once when a run ends: on the frame of the player's death, or when the game goes back to the menu.</summary>
    public event Action<RunInfo>? RunEnded;

    // Each run's seed is the next draw here, so a run's seed does not depend on what the runs before it drew.
    private RandomSource? runSeeds;
    private int preparedSeed;

    /// <summary>
    /// Seeds the run's random source for the next run, whose first level is about to be drawn: the given seed if
    /// there is one and the level is the run's (<paramref name="runsLevel"/>), else the next one of the game's seed.
    /// </summary>
    private void PrepareRunSeed(bool runsLevel)
    {
        runSeeds ??= new RandomSource(SceneObject.World.Seed);
        int seed = (int)runSeeds.NextUInt();
        if (runsLevel && nextRunSeed is { } given)
        {
            seed = given;
            nextRunSeed = null;
        }
        preparedSeed = seed;
        Rng.Seed(seed);
    }

    /// <summary>
    /// Begins a run on the edge of a frame, once its first level is built: the run before it, if still on, ends;
    /// the fixed steps start afresh, a press not yet seen is dropped and the camera settles, so nothing of the
    /// time before reaches the run; then the run is announced and played.
    /// </summary>
    private void BeginRun()
    {
        runAsked = false;
        var world = SceneObject.World;
        // A level still being finished (a very quick press after the menu came up) is waited for, frame by frame.
        if (startLevel <= 0 && GridManager.instance is { levelGenerated: false })
        {
            runAsked = true;
            world.AtNextFrameStart(beginRun ??= BeginRun);
            return;
        }
        if (run is { ended: false }) EndRun(died: false);
        int level = Math.Max(startLevel, 0);
        // A run at another level draws that level itself, so it takes its own seed now.
        if (level > 0) PrepareRunSeed(runsLevel: true);
        world.Time.AlignFixedSteps();
        world.Input.ForgetLatchedPress();
        CameraController.instance?.SettleForRun();
        // The character keeps no destination of an earlier run's last steps.
        PlayerController.instance?.agent?.Forget();
        run = new RunInfo(preparedSeed, level, world.Time.FrameCount + 1);
        runStartTime = world.Time.TimeSinceStart;
        RunStarted?.Invoke(run);
        StopRoutine(playCoroutine);
        playCoroutine = StartRoutine(PlayIE());
    }

    /// <summary>Asks for a run to begin at the next frame's edge (at once between frames); asking twice begins one.</summary>
    private void AskForRun()
    {
        if (runAsked) return;
        runAsked = true;
        SceneObject.World.AtFrameStart(beginRun ??= BeginRun);
    }

    private Action? beginRun;
    private bool runAsked;
    private double runStartTime;

    /// <summary>Seconds of game time since the run in play (or the last one) began; before the first, since the world began.</summary>
    public double RunTime => SceneObject.World.Time.TimeSinceStart - runStartTime;

    /// <summary>Closes the run in play: its score and level now; the frame of death when the player died.</summary>
    internal void EndRun(bool died)
    {
        if (run is null || run.ended) return;
        run.ended = true;
        run.died = died;
        run.score = score;
        run.levelReached = levelIndex;
        if (died) run.deathFrame = SceneObject.World.Time.FrameCount - run.startFrame;
        RunEnded?.Invoke(run);
    }
}
