/*
 * Checks that a pointer press, which arrives with a frame's input, is seen by exactly one fixed
 * step, whether a step spans several frames, several steps share one frame, or time stands still.
 * A scripted source feeds presses by frame number while a component counts the steps that see one.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class InputLatchTests
{
    /// <summary>Presses the pointer on chosen frames.</summary>
    private sealed class Presser : IInputSource
    {
        public readonly HashSet<int> PressFrames = new();
        private int frame;

        public void Fill(InputFrame f, World world)
        {
            // Counting comes before the lookup, so the first call is frame 1. The pointer stays
            // down until the next frame not listed: 3 is released on 4, while 10 holds through 11
            // until 12.
            frame++;
            if (PressFrames.Contains(frame)) f.Press(new Vector2(10, 10));
            else if (f.PointerDown) f.Release(new Vector2(10, 10));
        }
    }

    private sealed class StepCounter : Component, IFixedUpdate
    {
        public int Seen;
        public int Steps;
        public void FixedUpdate()
        {
            Steps++;
            if (Input.PointerPressedInStep) Seen++;
        }
    }

    [Theory]
    [InlineData(1.0 / 240)] // four frames per step: most frames have no step
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 15)] // several steps per frame
    [InlineData(0.25)]
    public void EachPressReachesExactlyOneFixedStep(double frameSeconds)
    {
        using var world = new World();
        var presser = new Presser();
        foreach (int f in new[] { 3, 10, 11, 30 }) presser.PressFrames.Add(f);
        world.InputSources.Add(presser);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        for (int i = 0; i < 120; i++) world.Tick(frameSeconds);
        Assert.True(counter.Steps > 0);
        // Frame 11 presses while the pointer is still held from frame 10, which is no new press: three in all.
        Assert.Equal(3, counter.Seen);
    }

    [Fact]
    public void PressDuringAPauseWaitsForTheNextStep()
    {
        using var world = new World();
        var presser = new Presser();
        presser.PressFrames.Add(2);
        world.InputSources.Add(presser);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // The press on frame 2 and its release on frame 3 both fall in these ten frames without
        // steps, so the press must be kept though the pointer is up again.
        world.Time.TimeScale = 0;
        for (int i = 0; i < 10; i++) world.Tick(1.0 / 60);
        Assert.Equal(0, counter.Seen);
        world.Time.TimeScale = 1;
        for (int i = 0; i < 10; i++) world.Tick(1.0 / 60);
        Assert.Equal(1, counter.Seen);
    }
}
