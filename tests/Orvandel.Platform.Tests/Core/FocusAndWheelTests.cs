/*
 * Feeds a hand-set input source into a World and checks what Application and Input report after
 * each tick. The world asks the source to fill the frame's input, focus changes are raised from
 * it, and then components update.
 */
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class FocusAndWheelTests
{
    /// <summary>A window as the test sets it: focused or not, and wheel notches for the next frame.</summary>
    private sealed class Window : IInputSource
    {
        public bool Focused = true;
        public float Wheel;

        /// <summary>
        /// Clears the notches once handed over, so a value left in the second frame could only come
        /// from the input state itself. Adding to WheelDelta keeps what is already in the frame.
        /// </summary>
        public void Fill(InputFrame frame, World world)
        {
            frame.Focused = Focused;
            frame.WheelDelta += Wheel;
            Wheel = 0f;
        }
    }

    [Fact]
    public void FocusChangesAreRaisedOnceEachAtTheStartOfTheFrame()
    {
        using var world = new World();
        var window = new Window();
        world.InputSources.Add(window);
        var heard = new List<(bool Focused, int UpdatesBefore)>();
        var probe = new SceneObject("p").AddComponent<UpdateCounter>();
        Application.FocusChanged += f => heard.Add((f, probe.Updates));

        world.Tick(1 / 60.0);
        Assert.Empty(heard);
        Assert.True(Application.IsFocused);

        window.Focused = false;
        world.Tick(1 / 60.0);
        // A second unfocused frame must raise nothing. The probe has then counted 3 updates, so
        // regaining focus is heard as (true, 3), before the fourth.
        world.Tick(1 / 60.0);
        Assert.False(Application.IsFocused);
        window.Focused = true;
        world.Tick(1 / 60.0);
        // Each change is heard before that frame's updates run.
        Assert.Equal([(false, 1), (true, 3)], heard);
    }

    private sealed class UpdateCounter : Component, IUpdate
    {
        public int Updates;
        public void Update() => Updates++;
    }

    [Fact]
    public void TheWheelCountsForItsOwnFrameOnly()
    {
        using var world = new World();
        var window = new Window { Wheel = 2f };
        world.InputSources.Add(window);
        world.Tick(1 / 60.0);
        Assert.Equal(2f, Input.MouseWheel);
        world.Tick(1 / 60.0);
        Assert.Equal(0f, Input.MouseWheel);
    }
}
