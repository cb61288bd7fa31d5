using System.Text;

namespace Orvandel.Platform;

/// <summary>
/// The log's file sink: every line appended to one file, stamped with the UTC time. Each line goes to the end of
/// the file as it is now, so two games sharing a data folder add to each other's lines instead of writing over
/// them. When the file passes <see cref="MaxBytes"/> it is moved to "NAME.1" (replacing the older one) and a
/// fresh file is begun, so the log keeps at most about twice that size on disk. A file that cannot be opened or
/// written is given up with one line on standard error and the game goes on; nothing here throws into the game.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The size at which the log is rolled over by default: a few megabytes, many weeks of play.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly TextWriter? complaints;
    private readonly byte[] buffer = new byte[4096];
    private FileStream? stream;
    private bool disposed;

    private LogFile(string path, long maxBytes, TextWriter? complaints)
    {
        Path = path;
        MaxBytes = maxBytes;
        this.complaints = complaints;
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>Size in bytes past which the file is rolled over to "NAME.1".</summary>
    public long MaxBytes { get; }

    /// <summary>Whether lines still reach the file (false once it has been given up).</summary>
    public bool Writing => stream is not null;

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it and its folder when missing. When that fails the
    /// result writes nothing; the reason goes to <paramref name="complaints"/> (standard error by default).
    /// </summary>
    public static LogFile Open(string path, long maxBytes = DefaultMaxBytes, TextWriter? complaints = null)
    {
        var file = new LogFile(System.IO.Path.GetFullPath(path), Math.Max(1, maxBytes), complaints);
        try
        {
            file.stream = file.OpenStream();
        }
        catch (Exception e)
        {
            file.GiveUp("cannot be opened", e);
        }
        return file;
    }

    /// <summary>Appends one stamped line; a failure gives the file up. Callers serialise their calls.</summary>
    public void Write(LogLevel level, string message)
    {
        if (stream is null) return;
        try
        {
            Span<char> stamp = stackalloc char[StampLength];
            WriteStamp(stamp, DateTime.UtcNow);
            string text = Log.Format(level, message);
            int count = StampLength + 1 + Encoding.UTF8.GetByteCount(text) + 1;
            var bytes = count <= buffer.Length ? buffer : new byte[count];
            for (int i = 0; i < StampLength; i++) bytes[i] = (byte)stamp[i];
            bytes[StampLength] = (byte)' ';
            Encoding.UTF8.GetBytes(text, bytes.AsSpan(StampLength + 1));
            bytes[count - 1] = (byte)'\n';
            // Another game may have added lines since ours: write after them, as one piece.
            if (stream.CanSeek)
            {
                long end = stream.Seek(0, SeekOrigin.End);
                if (end > 0 && end + count > MaxBytes)
                {
                    RollOver(end);
                    stream.Seek(0, SeekOrigin.End);
                }
            }
            stream.Write(bytes, 0, count);
            stream.Flush();
        }
        catch (Exception e)
        {
            GiveUp("cannot be written", e);
        }
    }

    /// <summary>The length of a line's stamp, "yyyy-MM-ddTHH:mm:ss.fffZ".</summary>
    internal const int StampLength = 24;

    /// <summary>
    /// Writes <paramref name="utc"/> into <paramref name="stamp"/> as the line's stamp, "yyyy-MM-ddTHH:mm:ss.fffZ"
    /// (milliseconds cut, not rounded), digit by digit: the first line is written early in the start, and the
    /// general date formatting costs it a few milliseconds the first time.
    /// </summary>
    internal static void WriteStamp(Span<char> stamp, DateTime utc)
    {
        ReadOnlySpan<int> fields = [utc.Year, utc.Month, utc.Day, utc.Hour, utc.Minute, utc.Second, utc.Millisecond];
        ReadOnlySpan<int> widths = [4, 2, 2, 2, 2, 2, 3];
        const string after = "--T::.Z";
        int at = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            Digits(stamp.Slice(at, widths[i]), fields[i]);
            at += widths[i];
            stamp[at++] = after[i];
        }
    }

    private static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--, value /= 10) into[i] = (char)('0' + value % 10);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        CloseQuietly();
    }

    private FileStream OpenStream()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
    }

    private void RollOver(long ourEnd)
    {
        CloseQuietly();
        // A file shorter than ours under the name means another game on this folder rolled it over already: our
        // lines went on into the old one, and now join its fresh file.
        var current = new FileInfo(Path);
        if (current.Exists && current.Length >= ourEnd) File.Move(Path, Path + ".1", overwrite: true);
        stream = OpenStream();
    }

    private void GiveUp(string what, Exception e)
    {
        CloseQuietly();
        try { (complaints ?? Console.Error).WriteLine($"[warning] The log file '{Path}' {what} ({e.GetType().Name}: {e.Message}); logging to standard error only."); }
        catch (Exception) { }
    }

    private void CloseQuietly()
    {
        var s = stream;
        stream = null;
        // Whatever did not reach the disk stays lost; a full disk must not fail the closing as well.
        try { s?.Dispose(); }
        catch (Exception) { }
    }
}
