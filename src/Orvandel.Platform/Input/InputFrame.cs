using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// One frame of raw input as a host or a script samples it: the pointer in screen pixels (origin top left),
/// whether its primary button is down, whether it went down or up during the frame, and the keys.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerWentDown;
    public bool PointerWentUp;
    public readonly HashSet<Key> KeysDown = new();
    public readonly HashSet<Key> KeysWentDown = new();

    /// <summary>Starts a new frame from the previous one: the pointer stays where it was, edges clear.</summary>
    public void ClearEdges()
    {
        PointerWentDown = false;
        PointerWentUp = false;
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
    /// <summary>Writes this frame's input into <paramref name="frame"/>; its edges were cleared before the call.</summary>
    void Fill(InputFrame frame, World world);
}
