/*
 * Checks the frame time readout: its text format, the F key that shows and hides it, and the
 * smoothed value behind the text. Readout builds a world with just the diagnostics object and a
 * Keys source; a test sets PressF and ticks once to toggle.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class FrameTimeReadoutTests
{
    private sealed class Keys : IInputSource
    {
        public bool PressF;
        public void Fill(InputFrame frame, World world)
        {
            // Let go and press again within the frame, so two presses in two frames are two presses.
            frame.ReleaseKey(Key.F);
            if (PressF) frame.PressKey(Key.F);
            PressF = false;
        }
    }

    /// <summary>
    /// The label is made as a child before the FramesPerSecond component is added. The caller owns
    /// the returned world and has to dispose it.
    /// </summary>
    private static (World, FramesPerSecond, Keys) Readout()
    {
        var world = new World(1);
        var keys = new Keys();
        world.InputSources.Add(keys);
        using (world.Construct())
        {
            var obj = new SceneObject("Diagnostics");
            new SceneObject("Text", obj.Transform).AddComponent<Label>();
            obj.AddComponent<FramesPerSecond>();
        }
        return (world, world.Scenes.ActiveScene.Roots.Single().GetComponent<FramesPerSecond>()!, keys);
    }

    [Theory]
    [InlineData(16.6667f, 60f, "16.7 ms (60 fps)")]
    [InlineData(1.6667f, 600f, "1.7 ms (600 fps)")]
    [InlineData(33.25f, 30.075f, "33.3 ms (30 fps)")]
    public void The_readout_reads_milliseconds_with_one_decimal_and_whole_frames_per_second(float msec, float fps, string text)
    {
        Assert.Equal(text, FramesPerSecond.Format(msec, fps));
    }

    /// <summary>
    /// Nothing is measured while hidden, so the value starts from 0 and the first shown frame adds
    /// a tenth: 16.667 × 0.1 = 1.667 ms, or 600 frames per second. After two seconds it has closed
    /// in on the true 16.7 ms.
    /// </summary>
    [Fact]
    public void Hidden_at_start_and_its_first_value_is_a_tenth_of_the_frame()
    {
        var (world, readout, keys) = Readout();
        using var _ = world;
        world.Run(0.5);
        Assert.False(readout.txt!.Enabled);
        Assert.Equal(0f, readout.deltaTime);

        keys.PressF = true;
        world.Tick(1.0 / 60.0);
        Assert.True(readout.txt.Enabled);
        Assert.Equal("1.7 ms (600 fps)", readout.txt.Text);

        world.Run(2.0);
        Assert.Equal("16.7 ms (60 fps)", readout.txt.Text);
    }

    [Fact]
    public void F_twice_in_two_frames_shows_it_for_one_frame_and_the_value_waits_while_hidden()
    {
        var (world, readout, keys) = Readout();
        using var _ = world;
        keys.PressF = true;
        world.Tick(1.0 / 60.0);
        float shown = readout.deltaTime;
        keys.PressF = true;
        world.Tick(1.0 / 60.0);
        Assert.False(readout.txt!.Enabled);
        Assert.Equal(shown, readout.deltaTime);

        world.Run(1.0);
        Assert.Equal(shown, readout.deltaTime);
        keys.PressF = true;
        world.Tick(1.0 / 60.0);
        // Greater, not equal: a value restarted from 0 would come out the same as the first time.
        Assert.True(readout.deltaTime > shown);
    }
}
