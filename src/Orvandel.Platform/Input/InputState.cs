using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// The input the game reads during a frame. "Pressed" and "released" hold for the whole frame. A press is also
/// latched for fixed steps: the first fixed step after it sees <see cref="PointerPressedInStep"/>, later steps do
/// not, and frames without a fixed step keep the latch for the next one. A press that the interface takes (one
/// that goes down on a button or a panel) is not latched at all, so it never reaches a fixed step, however long
/// the game waits for the next one (a paused game has none).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private bool pressLatched;
    private bool latchedBeforeFrame;
    private bool stepSawPress;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Whether this frame's press went down on the interface, which took it from the game.</summary>
    public bool PointerPressTakenByUi { get; private set; }

    /// <summary>Wheel notches turned this frame: positive away from the player (up), negative toward.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether the pointer went down since the previous fixed step; true in exactly one fixed step per press.</summary>
    public bool PointerPressedInStep => stepSawPress;

    public bool KeyHeld(Key key) => held.Contains(key);
    public bool KeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Takes the frame's sampled input.</summary>
    public void BeginFrame(InputFrame frame)
    {
        PointerPosition = frame.PointerPosition;
        PointerHeld = frame.PointerDown;
        PointerPressed = frame.PointerWentDown;
        PointerReleased = frame.PointerWentUp;
        PointerPressTakenByUi = false;
        WheelDelta = float.IsFinite(frame.WheelDelta) ? frame.WheelDelta : 0f;
        latchedBeforeFrame = pressLatched;
        if (frame.PointerWentDown) pressLatched = true;
        held.Clear();
        held.UnionWith(frame.KeysDown);
        pressed.Clear();
        pressed.UnionWith(frame.KeysWentDown);
    }

    /// <summary>The interface took this frame's press: the game's fixed steps will not see it.</summary>
    internal void TakePressForUi()
    {
        if (!PointerPressed) return;
        PointerPressTakenByUi = true;
        pressLatched = latchedBeforeFrame;
    }

    /// <summary>Drops a press that no fixed step has seen yet, so that it cannot reach what begins now.</summary>
    public void ForgetLatchedPress()
    {
        pressLatched = false;
        latchedBeforeFrame = false;
    }

    internal void BeginFixedStep()
    {
        stepSawPress = pressLatched;
        pressLatched = false;
    }

    internal void EndFixedStep() => stepSawPress = false;
}

/// <summary>The current world's input.</summary>
public static class Input
{
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
    public static bool PointerHeld => World.Current.Input.PointerHeld;
    public static bool PointerPressed => World.Current.Input.PointerPressed;
    public static bool PointerReleased => World.Current.Input.PointerReleased;

    /// <summary>Whether this frame's press went down on a button or a panel, so it is not the game's.</summary>
    public static bool PointerPressTakenByUi => World.Current.Input.PointerPressTakenByUi;

    /// <summary>Wheel notches turned this frame: positive away from the player (up), negative toward.</summary>
    public static float MouseWheel => World.Current.Input.WheelDelta;

    /// <summary>In a fixed step: whether the pointer went down since the previous step (once per press).</summary>
    public static bool PointerPressedInStep => World.Current.Input.PointerPressedInStep;

    public static bool KeyHeld(Key key) => World.Current.Input.KeyHeld(key);
    public static bool KeyPressed(Key key) => World.Current.Input.KeyPressed(key);
}
