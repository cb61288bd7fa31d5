namespace Orvandel.Platform.Tests;

/// <summary>
/// Collects the log lines that mention <c>filter</c> (a test's own folder), so lines from tests running at the
/// same time stay out.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly IDisposable sink;

    public LogCapture(string filter)
    {
        sink = Log.AddSink((level, message) =>
        {
            if (!message.Contains(filter, StringComparison.Ordinal)) return;
            lock (gate) lines.Add((level, message));
        });
    }

    public List<(LogLevel Level, string Message)> Lines
    {
        get { lock (gate) return new(lines); }
    }

    public List<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose() => sink.Dispose();
}

/// <summary>Collects every log line while it lives, whatever test wrote it; for checks that a text never appears.</summary>
public sealed class AllLogLines : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly IDisposable sink;

    public AllLogLines() => sink = Log.AddSink((_, message) => { lock (gate) lines.Add(message); });

    public List<string> Lines
    {
        get { lock (gate) return new(lines); }
    }

    public void Dispose() => sink.Dispose();
}
