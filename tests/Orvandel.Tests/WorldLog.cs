using Orvandel.Platform;

namespace Orvandel.Tests;

/// <summary>
/// The log lines written while one world is current on the writing thread: a test's own lines, whatever the tests
/// running beside it write at the same time.
/// </summary>
internal sealed class WorldLog : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly IDisposable sink;

    public WorldLog(World world)
    {
        sink = Log.AddSink((level, message) =>
        {
            if (World.CurrentOrNull != world) return;
            lock (lines) lines.Add((level, message));
        });
    }

    /// <summary>Every message so far, in the order written.</summary>
    public List<string> Messages
    {
        get { lock (lines) return lines.Select(l => l.Message).ToList(); }
    }

    /// <summary>The warnings and errors so far, each as "Level: message".</summary>
    public List<string> Problems
    {
        get { lock (lines) return lines.Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Message}").ToList(); }
    }

    public void Dispose() => sink.Dispose();
}
