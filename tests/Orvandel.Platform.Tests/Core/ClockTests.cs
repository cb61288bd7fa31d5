/*
 * Checks how World.Tick turns the real seconds it is given into the clock's values: a capped
 * delta, scaled and unscaled time, uncapped real time and the number of fixed steps. The remaining
 * tests cover StartOffsetSeconds, which shifts the running times, must be finite and not negative,
 * and has to be set before the first tick.
 */
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(1.0 / 60.0, 1.0 / 60.0)]
    [InlineData(0.3, 0.3)]
    [InlineData(1.0 / 3.0, 1.0 / 3.0)]
    [InlineData(0.5, 1.0 / 3.0)]      // a long hitch counts as a third of a second
    [InlineData(10.0, 1.0 / 3.0)]
    public void A_frame_delta_is_capped_at_a_third_of_a_second(double real, double expected)
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        // A scale of 2 keeps scaled and unscaled values apart. A 10 s frame gives 1/3 s unscaled
        // and 2/3 s of game time, which holds 33 steps of 0.02 s. The 1e-6 in the step count keeps
        // 0.6 / 0.02 from rounding down to 29.
        world.Time.TimeScale = 2f;
        world.Tick(real);

        Assert.Equal(expected, world.Time.UnscaledDeltaTime, 5);
        Assert.Equal(expected, world.Time.UnscaledTime, 5);
        Assert.Equal(2 * expected, world.Time.DeltaTime, 5);
        Assert.Equal(2 * expected, world.Time.Time, 5);
        Assert.Equal(real, world.Time.RealTime, 9);
        // The fixed steps only catch up the capped game time.
        Assert.Equal((int)Math.Floor(2 * expected / 0.02 + 1e-6), probe.Count("fixed"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(4e6)]      // weeks of play
    [InlineData(1e7)]
    public void A_clock_started_late_keeps_every_frame_and_step(double offset)
    {
        using var world = new World();
        world.Time.StartOffsetSeconds = offset;
        var probe = new SceneObject("o").AddComponent<Probe>();
        var steps = probe.SceneObject.AddComponent<StepClock>();

        world.Tick(1.0 / 60.0);
        world.Tick(1.0 / 60.0);

        // Two frames of 1/60 s hold one fixed step, which reads its own time; nothing of either is rounded away.
        Assert.Equal(1, probe.Count("fixed"));
        // The delta is a float, so the expected sum widens 1f / 60f instead of using 1.0 / 60. The
        // total must be kept in double: near 4e6 floats are 0.25 apart, and near 1e7 a whole
        // second, so a frame would vanish.
        Assert.Equal(offset + 2 * (double)(1f / 60f), world.Time.Time);
        Assert.Equal(2 * (double)(1f / 60f), world.Time.TimeSinceStart);
        Assert.Equal(offset + 2 * (double)(1f / 60f), world.Time.UnscaledTime);
        Assert.Equal(2 * (double)(1f / 60f), world.Time.UnscaledTimeSinceStart);
        Assert.Equal(offset + 2.0 / 60.0, world.Time.RealTime, 8);
        Assert.Equal([offset + (double)0.02f], steps.At);
    }

    /// <summary>
    /// Records the time seen inside a fixed step, which must be the step's own 0.02 s and not the
    /// frame's end at about 0.033 s.
    /// </summary>
    private sealed class StepClock : Component, IFixedUpdate
    {
        public readonly List<double> At = new();
        public void FixedUpdate() => At.Add(Clock.Time);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_start_offset_is_a_finite_number_of_seconds(double offset)
    {
        using var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.StartOffsetSeconds = offset);
        Assert.Equal(0.0, world.Time.StartOffsetSeconds);
    }

    [Fact]
    public void The_start_offset_cannot_move_once_the_clock_runs()
    {
        using var world = new World();
        world.Tick(1.0 / 60.0);
        Assert.Throws<InvalidOperationException>(() => world.Time.StartOffsetSeconds = 100);
        // The refused assignment must leave the time as it was, at one frame.
        Assert.Equal(1f / 60f, world.Time.Time, 9);
    }
}
