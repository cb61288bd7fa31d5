namespace Orvandel.Platform;

/// <summary>
/// A run's file as the recorder wrote it. The header is known at once; the file's bytes (compressed, which takes
/// a while for a long run) and the path it was saved to are made off the game's thread when the run is archived,
/// else the first time they are asked for. Asking waits until they are made. Files are made and saved in the
/// order their runs were written.
/// </summary>
public sealed class RecordedRunFile
{
    private readonly object gate = new();
    private readonly byte[] frames;
    private readonly RunArchive? archive;
    private RecordedRunFile? before;
    private byte[]? bytes;
    private string? path;

    internal RecordedRunFile(RunHeader header, byte[] encodedFrames, RunArchive? archive, RecordedRunFile? before)
    {
        Header = header;
        frames = encodedFrames;
        this.archive = archive;
        this.before = before;
    }

    public RunHeader Header { get; }

    /// <summary>The file's bytes; waits until they are made.</summary>
    public byte[] Bytes
    {
        get
        {
            Make();
            return bytes!;
        }
    }

    /// <summary>Where the archive saved the file, or null (no archive, or it could not be written); waits until then.</summary>
    public string? Path
    {
        get
        {
            Make();
            return path;
        }
    }

    /// <summary>Whether the bytes are made (and the file saved, when archived).</summary>
    public bool IsMade
    {
        get { lock (gate) return bytes is not null; }
    }

    internal void Make()
    {
        lock (gate)
        {
            if (bytes is not null) return;
            // The runs before this one take their names in the archive first.
            before?.Make();
            before = null;
            var made = RunFile.Write(Header, frames);
            path = archive?.Save(Header, made);
            bytes = made;
        }
    }
}
