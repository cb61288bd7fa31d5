namespace Orvandel.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: info, warning and error lines to the console (standard error) and to the sinks a host adds,
/// such as the log file in the data folder. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<Action<LogLevel, string>> sinks = new();

    /// <summary>Whether lines also go to standard error.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line with the exception's type, message and stack.</summary>
    public static void Exception(Exception e, string context = "Unhandled exception") => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (ToConsole) WriteConsole(Format(level, message));
            foreach (var sink in sinks) sink(level, message);
        }
    }

    /// <summary>
    /// Writes a line to standard error; one that cannot be written there (a full disk, a closed pipe) stops the
    /// console's share of the log, with a line in the other sinks, and the game goes on.
    /// </summary>
    private static void WriteConsole(string line)
    {
        try
        {
            LogConsole.WriteLine(line);
        }
        catch (IOException e)
        {
            ToConsole = false;
            foreach (var sink in sinks) sink(LogLevel.Warning, $"Standard error cannot be written ({e.Message}); the log goes on without it.");
        }
    }

    public static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warning] " + message,
        LogLevel.Error => "[error] " + message,
        _ => "[info] " + message,
    };

    /// <summary>Adds a sink; disposing the result removes it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
        return new Removal(sink);
    }

    /// <summary>
    /// Appends every line to a file (created with its folder when missing), rolled over at a few megabytes; a file
    /// that cannot be opened or written is given up with one line on standard error, never an exception.
    /// </summary>
    public static IDisposable AddFile(string path, long maxBytes = LogFile.DefaultMaxBytes)
    {
        var file = LogFile.Open(path, maxBytes);
        var removal = AddSink(file.Write);
        return new Both(removal, file);
    }

    private sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (gate) sinks.Remove(sink); }
    }

    private sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose() { first.Dispose(); lock (gate) second.Dispose(); }
    }
}
