using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// One frame of raw input as a host or a script samples it: the pointer in screen pixels (origin top left),
/// whether its primary button is down, whether it went down or up during the frame, the wheel, the keys, and
/// whether the window has the player's attention. A press and a release in the same frame leave both edges set
/// and the pointer up: one whole click.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerWentDown;
    public bool PointerWentUp;

    /// <summary>Wheel notches turned this frame: positive away from the player (up), negative toward.</summary>
    public float WheelDelta;

    /// <summary>Whether the window has the keyboard focus and is not minimised; a headless run always has it.</summary>
    public bool Focused = true;

    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysWentDown = new();

    /// <summary>Starts a new frame from the previous one: the pointer stays where it was, edges and the wheel clear.</summary>
    public void ClearEdges()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        WheelDelta = 0f;
        KeysWentDown.Clear();
    }

    /// <summary>Presses the pointer at a point (a press held from now on).</summary>
    public void Press(Vector2 at)
    {
        PointerPosition = at;
        if (!PointerDown) PointerWentDown = true;
        PointerDown = true;
    }

    /// <summary>Releases the pointer at a point.</summary>
    public void Release(Vector2 at)
    {
        PointerPosition = at;
        if (PointerDown) PointerWentUp = true;
        PointerDown = false;
    }

    public void PressKey(Key key)
    {
        if (KeysDown.Add(key)) KeysWentDown.Add(key);
    }

    public void ReleaseKey(Key key) => KeysDown.Remove(key);
}

/// <summary>A source of input for a frame: the window's devices, a script, or the built-in player.</summary>
public interface IInputSource
{
    /// <summary>
    /// Whether this source moves and presses the pointer itself (a script, a built-in player); while one does,
    /// the window's own mouse leaves the pointer alone, so it neither moves it nor lets its presses go.
    /// </summary>
    bool DrivesPointer => false;

    /// <summary>Writes this frame's input into <paramref name="frame"/>; its edges were cleared before the call.</summary>
    void Fill(InputFrame frame, World world);
}
