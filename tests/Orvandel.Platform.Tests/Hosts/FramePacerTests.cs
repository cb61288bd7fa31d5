using Orvandel.Platform.Desktop;

namespace Orvandel.Platform.Tests;

/// <summary>The window's frame cap on a fake clock: frames of given work, sleeps that may wake late.</summary>
public class FramePacerTests
{
    /// <summary>A clock that moves only when the game works, sleeps (waking <see cref="Oversleep"/> late) or yields.</summary>
    private sealed class FakeClock : IPacingClock
    {
        public double Now { get; private set; }
        public double Oversleep;
        public double YieldStep = 0.00002;
        public double Slept;
        public int Yields;

        public void Work(double seconds) => Now += seconds;

        public void Sleep(double seconds)
        {
            Slept += seconds;
            Now += seconds + Oversleep;
        }

        public void Yield()
        {
            Yields++;
            Now += YieldStep;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of the given work each; returns the start time of each frame.</summary>
    private static List<double> Run(FakeClock clock, FramePacer pacer, int rate, int frames, Func<int, double> work)
    {
        var starts = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            starts.Add(clock.Now);
            clock.Work(work(i));
            pacer.EndFrame(rate);
        }
        return starts;
    }

    [Theory]
    [InlineData(60, 0.002, 0.0)]
    [InlineData(60, 0.012, 0.001)]     // heavy frames, and a sleep that wakes a millisecond late
    [InlineData(144, 0.004, 0.0012)]
    [InlineData(120, 0.0005, 0.003)]   // a sleep that overshoots by more than the yielding margin
    public void Frames_come_at_the_cap_on_average_and_none_early(int rate, double work, double oversleep)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = new FramePacer(clock);
        var starts = Run(clock, pacer, rate, 601, _ => work);

        double period = 1.0 / rate;
        double measured = (starts[^1] - starts[0]) / (starts.Count - 1);
        Assert.InRange(measured, period * 0.99, period * 1.05);
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= period * 0.75, $"frame {i} came after {(starts[i] - starts[i - 1]) * 1000:0.00} ms");
        // A wait is slept, but for at most the yielding margin at its end.
        double spunPerFrame = clock.Yields * clock.YieldStep / 600;
        Assert.True(spunPerFrame <= FramePacer.YieldSeconds + clock.YieldStep, $"spun {spunPerFrame * 1000:0.00} ms a frame");
        Assert.True(clock.Slept > 0);
    }

    [Fact]
    public void A_frame_late_by_less_than_a_slot_is_made_up_by_the_next_wait()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        // Every fifth frame takes 25 ms of a 16.7 ms slot; the grid holds, so the average stays at the cap. A pacer
        // that waited a whole slot after each late frame would come to 20 ms.
        var starts = Run(clock, pacer, 60, 301, i => i % 5 == 4 ? 0.025 : 0.003);

        double measured = (starts[^1] - starts[0]) / (starts.Count - 1);
        Assert.InRange(measured, 1.0 / 60 * 0.99, 1.0 / 60 * 1.05);
    }

    [Fact]
    public void A_long_stall_starts_the_grid_anew_instead_of_rushing_frames()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        var starts = Run(clock, pacer, 60, 121, i => i == 60 ? 0.5 : 0.002);

        // After the half-second stall no frame comes early to catch up.
        for (int i = 62; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 1.0 / 60 * 0.99, $"frame {i} rushed");
    }

    [Fact]
    public void Unlimited_never_waits_and_a_new_cap_holds_from_the_next_frame()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        var free = Run(clock, pacer, 0, 100, _ => 0.001);
        Assert.Equal(0.099, free[^1] - free[0], 9);
        Assert.Equal(0, clock.Yields);
        Assert.Equal(0, clock.Slept);

        var capped = Run(clock, pacer, 30, 31, _ => 0.001);
        Assert.InRange((capped[^1] - capped[0]) / 30, 1.0 / 30 * 0.99, 1.0 / 30 * 1.01);
        var faster = Run(clock, pacer, 120, 121, _ => 0.001);
        Assert.InRange((faster[^1] - faster[1]) / 119, 1.0 / 120 * 0.99, 1.0 / 120 * 1.01);
    }
}
