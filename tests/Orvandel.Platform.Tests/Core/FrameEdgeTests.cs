using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>What begins on a frame's edge: actions asked for at the next frame's start, and fixed steps counted afresh.</summary>
public class FrameEdgeTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Whatever part of a step the frames before left over, once the steps are aligned the frames that follow hold
    /// their steps exactly where they would on a fresh clock.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Aligned_fixed_steps_fall_at_the_same_frames_whatever_came_before(int framesBefore)
    {
        List<int> StepsPerFrame(int before)
        {
            using var world = new World();
            var probe = new SceneObject("o").AddComponent<Probe>();
            for (int i = 0; i < before; i++) world.Tick(Frame * 1.37);
            world.Time.AlignFixedSteps();
            var counts = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                int was = probe.Count("fixed");
                world.Tick(Frame);
                counts.Add(probe.Count("fixed") - was);
            }
            return counts;
        }

        Assert.Equal(StepsPerFrame(0), StepsPerFrame(framesBefore));
    }

    [Fact]
    public void An_action_for_the_frame_start_runs_before_the_frame_s_input_and_at_once_between_frames()
    {
        using var world = new World();
        var calls = new List<string>();
        var source = new Recording(calls);
        world.InputSources.Add(source);

        world.AtFrameStart(() => calls.Add("between frames"));
        Assert.Equal(["between frames"], calls);

        world.Tick(Frame);
        calls.Clear();
        // Asked for the next frame, it runs at that frame's start, before its input, even when asked between frames.
        world.AtNextFrameStart(() =>
        {
            calls.Add("start " + world.Time.FrameCount);
            // Asked again from there, it waits for the frame after.
            world.AtFrameStart(() => calls.Add("again " + world.Time.FrameCount));
        });
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.Equal(["start 1", "input", "again 2", "input"], calls);
    }

    private sealed class Recording(List<string> calls) : IInputSource
    {
        public void Fill(InputFrame frame, World world) => calls.Add("input");
    }
}
