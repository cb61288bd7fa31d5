namespace Orvandel.Platform;

/// <summary>
/// Records the run in play: from the first frame after <see cref="Begin"/> it keeps each frame's real delta and
/// sampled input, as the world was fed them, and writes the run's file when the game reports its end, or marked
/// unfinished when the run is cut short. The game supplies the header's facts; the recorder knows no rules.
/// The header is made in the frame the run is written; the file's bytes are compressed and archived on another
/// thread (see <see cref="RecordedRunFile"/>), so the game plays on meanwhile. <see cref="Complete"/> waits for them.
/// </summary>
public sealed class RunRecorder
{
    private readonly FrameEncoder frames = new();
    private RunStart? start;
    private RunOutcome? concluded;
    // The frame under way: sampled at its input, kept when it ends (or when the run is written during it).
    private RecordedFrame current;
    private bool inFrame;
    private FrameNote early;

    /// <summary>Where finished and cut-short runs are kept; null keeps only the last file in memory.</summary>
    public RunArchive? Archive { get; set; }

    /// <summary>How the run stands right now; asked for when a run is cut short. Set by the game.</summary>
    public Func<RunOutcome>? OutcomeSoFar { get; set; }

    /// <summary>Raised when a run is written, with its file (whose bytes and path are ready when asked for).</summary>
    public event Action<RecordedRunFile>? Written;

    /// <summary>Whether a run is being recorded.</summary>
    public bool Recording => start is not null;

    /// <summary>How the run being recorded began, or null.</summary>
    public RunStart? Current => start;

    /// <summary>The run frame being played: 0 in the run's first frame, -1 before it (and outside a run).</summary>
    public int Frame => start is null ? -1 : frames.FrameCount + (inFrame ? 1 : 0) - 1;

    /// <summary>The last run written, or null.</summary>
    public RecordedRunFile? LastRun { get; private set; }

    /// <summary>The header of the last run written, or null.</summary>
    public RunHeader? LastHeader => LastRun?.Header;

    /// <summary>The bytes of the last run written, or null; waits until they are made.</summary>
    public byte[]? LastFile => LastRun?.Bytes;

    // The files still being made in the background, one after the other in the order the runs were written.
    private Task making = Task.CompletedTask;

    /// <summary>
    /// Starts recording a run; its first frame is the next one the world begins. A run still being recorded is
    /// written first, marked unfinished.
    /// </summary>
    public void Begin(RunStart run)
    {
        Abandon();
        frames.Clear();
        inFrame = false;
        early = default;
        concluded = null;
        start = run;
    }

    /// <summary>
    /// The run has ended as runs end, with <paramref name="outcome"/>; its frames go on being recorded until
    /// <see cref="Abandon"/> or <see cref="Finish"/>, so that what follows (a fall, say) can be watched.
    /// </summary>
    public void Conclude(RunOutcome outcome)
    {
        if (start is not null) concluded ??= outcome;
    }

    /// <summary>
    /// Restates the outcome of the run that has concluded, when the moment recorded after its end changed it (a
    /// score that still grew, say); nothing when no run has concluded.
    /// </summary>
    public void Restate(RunOutcome outcome)
    {
        if (start is not null && concluded is not null) concluded = outcome;
    }

    /// <summary>Ends the run as runs end, with <paramref name="outcome"/> (or the one it concluded with), and writes it.</summary>
    public void Finish(RunOutcome outcome) => Write(concluded ?? outcome, finished: true);

    /// <summary>
    /// Writes the run being recorded, if any: as finished when it has concluded, else as cut short with the
    /// outcome so far.
    /// </summary>
    public void Abandon()
    {
        if (start is null) return;
        if (concluded is { } outcome) Write(outcome, finished: true);
        else Write(OutcomeSoFar?.Invoke() ?? default, finished: false);
    }

    /// <summary>
    /// Attaches a note to the frame under way (between frames, to the run's next one): something from outside the
    /// run reached it now, and a replay must bring it at the same frame. One note a frame; a second one in the
    /// same frame is left out with a warning.
    /// </summary>
    public void Note(FrameNote note)
    {
        if (start is null || note.IsEmpty) return;
        if (!inFrame)
        {
            if (early.IsEmpty) early = note;
            else Log.Warning($"A second note ({note.Kind}) in one recorded frame is not kept.");
            return;
        }
        if (!current.Note.IsEmpty)
        {
            Log.Warning($"A second note ({note.Kind}) in one recorded frame is not kept.");
            return;
        }
        current.Note = note;
    }

    internal void Capture(double realDeltaSeconds, InputFrame input, ScreenInfo screen)
    {
        if (start is null) return;
        current = RecordedFrame.Sample(realDeltaSeconds, input, screen);
        current.Note = early;
        early = default;
        inFrame = true;
    }

    internal void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        frames.Add(current);
    }

    private void Write(RunOutcome outcome, bool finished)
    {
        if (start is null) return;
        EndFrame();
        var header = new RunHeader
        {
            FormatVersion = RunFile.CurrentFormat,
            Start = start,
            Outcome = outcome,
            Finished = finished,
            FrameCount = frames.FrameCount,
            FramesHash = RunFile.HashFrames(frames.Bytes),
        };
        start = null;
        concluded = null;
        var file = new RecordedRunFile(header, frames.Bytes.ToArray(), Archive, LastRun);
        LastRun = file;
        // An archived run is saved whether or not anyone asks for its bytes: that happens off the game's thread.
        if (Archive is not null) making = making.ContinueWith(_ => MakeInBackground(file), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        Written?.Invoke(file);
    }

    /// <summary>Waits until every run written so far is made and saved (at the end of the game, and of a world).</summary>
    public void Complete() => making.Wait();

    private static void MakeInBackground(RecordedRunFile file)
    {
        try { file.Make(); }
        catch (Exception e) { Log.Exception(e, "The recorded run could not be made"); }
    }
}
