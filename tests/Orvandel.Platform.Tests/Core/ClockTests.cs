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
}
