using System.Diagnostics;

namespace Orvandel.Platform.Desktop;

/// <summary>The time source a <see cref="FramePacer"/> waits on: the real clock in the window, a fake one in tests.</summary>
public interface IPacingClock
{
    /// <summary>Seconds since some fixed moment.</summary>
    double Now { get; }

    /// <summary>Gives the processor away for about <paramref name="seconds"/>; the system may wake us later than asked.</summary>
    void Sleep(double seconds);

    /// <summary>Gives the rest of this time slice away, for the last fraction of a millisecond of a wait.</summary>
    void Yield();
}

/// <summary>
/// Holds the window to a frame rate: after each frame it waits until that frame's slot on a fixed grid of
/// 1 / rate seconds has passed, sleeping for most of the wait and giving time slices away for the last moment
/// (a sleep can overshoot by a millisecond or more). Frames that run late keep the grid, so the rate holds on
/// average; a frame more than a whole slot late starts the grid anew instead of rushing frames to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How much of a wait is left to yielding rather than sleeping, since a sleep may overshoot.</summary>
    public const double YieldSeconds = 0.0015;

    private readonly IPacingClock clock;
    private double slotEnd = double.NaN;
    private int lastRate;

    public FramePacer(IPacingClock clock) => this.clock = clock;

    /// <summary>Ends a frame: waits until its slot at <paramref name="framesPerSecond"/> is over; 0 or less does not wait.</summary>
    public void EndFrame(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            slotEnd = double.NaN;
            lastRate = 0;
            return;
        }
        double period = 1.0 / framesPerSecond;
        double now = clock.Now;
        if (framesPerSecond != lastRate || double.IsNaN(slotEnd)) slotEnd = now + period;
        else slotEnd += period;
        lastRate = framesPerSecond;
        // More than a whole slot behind: this frame's slot starts now rather than frames being rushed to catch up.
        if (now - slotEnd > period) slotEnd = now;
        double left = slotEnd - now;
        if (left <= 0) return;
        if (left > YieldSeconds) clock.Sleep(left - YieldSeconds);
        while (clock.Now < slotEnd) clock.Yield();
    }
}

/// <summary>The real clock: a stopwatch, the system's sleep and its time-slice yield.</summary>
public sealed class SystemPacingClock : IPacingClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;

    public void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    public void Yield() => Thread.Yield();
}
