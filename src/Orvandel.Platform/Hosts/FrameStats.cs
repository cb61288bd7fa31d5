using System.Diagnostics;
using System.Text.Json;

namespace Orvandel.Platform;

/// <summary>
/// Measures each frame's work (update and drawing, not the wait for vsync) and the managed bytes it allocates,
/// the time from the process's start to its first frame, and writes the summary line at exit.
/// </summary>
public sealed class FrameStats
{
    private readonly List<float> workMs = new(1 << 16);
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long frameStartTicks;
    private long frameStartBytes;
    private long steadyBytes;
    private int steadyFrames;
    private long draws;
    private long triangles;
    private int drawnFrames;
    private double startMs = -1;

    public int Frames => workMs.Count;

    /// <summary>Marks the start of a frame's work.</summary>
    public void BeginWork()
    {
        frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        frameStartTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of a frame's work; <paramref name="unscaledSeconds"/> since the start tell whether the first second is over.</summary>
    public void EndWork(double unscaledSeconds)
    {
        long ticks = Stopwatch.GetTimestamp() - frameStartTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameStartBytes;
        workMs.Add((float)(ticks * 1000.0 / Stopwatch.Frequency));
        if (unscaledSeconds > 1)
        {
            steadyBytes += bytes;
            steadyFrames++;
        }
    }

    /// <summary>Adds the draws a frame made and the triangles they held (a window's world draws; nothing headless).</summary>
    public void CountDraws(int frameDraws, int frameTriangles)
    {
        draws += frameDraws;
        triangles += frameTriangles;
        drawnFrames++;
    }

    /// <summary>Marks a frame as done and shown; the first one sets how long the start took, from the process's start.</summary>
    public void FrameShown()
    {
        if (startMs >= 0) return;
        using var process = Process.GetCurrentProcess();
        startMs = (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>The summary line: "summary " followed by one JSON object.</summary>
    public string SummaryLine(World world)
    {
        var sorted = workMs.ToArray();
        Array.Sort(sorted);
        var fields = new Dictionary<string, object>
        {
            ["frames"] = workMs.Count,
            ["game_seconds"] = Math.Round(world.Time.TimeSinceStart, 3),
            ["wall_seconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            ["frame_ms_p50"] = Math.Round(Percentile(sorted, 0.50), 3),
            ["frame_ms_p99"] = Math.Round(Percentile(sorted, 0.99), 3),
            ["frame_ms_max"] = Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 3),
            ["alloc_bytes_per_frame"] = steadyFrames == 0 ? 0 : Math.Round((double)steadyBytes / steadyFrames, 1),
            ["draws"] = drawnFrames == 0 ? 0 : Math.Round((double)draws / drawnFrames, 1),
            ["triangles"] = drawnFrames == 0 ? 0 : Math.Round((double)triangles / drawnFrames),
        };
        if (startMs >= 0) fields["start_ms"] = Math.Round(startMs);
        foreach (var (key, value) in world.SummaryFields) fields[key] = value;
        return "summary " + ToJson(fields);
    }

    // Written field by field rather than by the reflecting serializer, which a trimmed release build leaves out.
    private static string ToJson(Dictionary<string, object> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case int i: writer.WriteNumber(key, i); break;
                    case long l: writer.WriteNumber(key, l); break;
                    case double d: writer.WriteNumber(key, d); break;
                    case float f: writer.WriteNumber(key, f); break;
                    case bool b: writer.WriteBoolean(key, b); break;
                    default: writer.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
