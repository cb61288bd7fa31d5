namespace Orvandel.Platform;

/// <summary>
/// Feeds a recorded run back to a world: <see cref="TryNext"/> moves to the next frame and gives its delta for the
/// world's tick, and as the world's input source it writes that frame's input and window size over everything
/// else. The window's own mouse stays out of the way.
/// </summary>
public sealed class RunPlayback : IInputSource
{
    private readonly FrameDecoder decoder;
    private RecordedFrame current;

    /// <summary>Playback of a file's frames, as <see cref="RunFile.Read"/> returned them.</summary>
    public RunPlayback(RunHeader header, byte[] frames)
    {
        Header = header;
        decoder = new FrameDecoder(frames);
    }

    public RunHeader Header { get; }

    public bool DrivesPointer => true;

    /// <summary>Called during a frame's input with the note recorded on it, so the game can bring back what came from outside.</summary>
    public Action<FrameNote>? Noted { get; set; }

    /// <summary>Frames handed out so far.</summary>
    public int FramesPlayed => decoder.FramesRead;

    /// <summary>Whether every recorded frame has been handed out.</summary>
    public bool Ended => decoder.FramesRead >= Header.FrameCount;

    /// <summary>Moves to the next recorded frame; false once the run's frames are over.</summary>
    public bool TryNext(out double realDeltaSeconds)
    {
        if (Ended || !decoder.Next(out current))
        {
            realDeltaSeconds = 0;
            return false;
        }
        realDeltaSeconds = current.DeltaSeconds;
        return true;
    }

    public void Fill(InputFrame frame, World world)
    {
        current.ApplyTo(frame);
        world.Screen.Resize(current.ScreenWidth, current.ScreenHeight);
        if (!current.Note.IsEmpty) Noted?.Invoke(current.Note);
    }
}
