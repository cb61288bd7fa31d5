using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>A test's finger: it moves, presses and lifts when told, and holds still otherwise.</summary>
internal sealed class PointerHand : IInputSource
{
    private Vector2 at;
    private bool down;
    private bool moved;

    public void MoveTo(Vector2 point) { at = point; moved = true; }
    public void Press(Vector2 point) { at = point; down = true; moved = true; }
    public void Lift() { down = false; moved = true; }

    public void Fill(InputFrame frame, World world)
    {
        if (!moved) return;
        moved = false;
        if (down) frame.Press(at);
        else if (frame.PointerDown) frame.Release(at);
        else frame.PointerPosition = at;
    }

    /// <summary>Presses and lifts on an interface object, a frame each, as a person taps a button.</summary>
    public void Tap(World world, SceneObject target)
    {
        var centre = world.Ui.ScreenCenterOf(target);
        Press(centre);
        world.Tick(1.0 / 60.0);
        Lift();
        world.Tick(1.0 / 60.0);
    }
}
