using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// The window's mouse (left button as the pointer, the wheel) and keyboard, sampled once per frame, and whether
/// the window has the player's attention. Every press counts, however short: a click or a key tap that begins
/// and ends within one frame is reported as a press and a release in that frame. While another source drives the
/// pointer (an input script, the built-in player), the mouse leaves the pointer alone and focus changes are not
/// reported, so the run plays as it would without a window; the keys still work.
/// </summary>
internal sealed class DeviceInput : IInputSource
{
    private static readonly (Key key, RlKey raylib)[] Keys = BuildKeyTable();
    private static readonly Dictionary<int, Key> KeyOfRaylib = BuildKeyMap();
    // Made with the tables, which the first frames' warm-up makes on a worker before the window's first frame.
    private static readonly int KeySlots = (int)Enum.GetValues<Key>().Max() + 1;
    private readonly bool[] down = new bool[KeySlots];
    private bool everFocused;
    private readonly bool[] heldOver = new bool[KeySlots];
    private bool pointerHeldOver;

    /// <summary>
    /// Picks up again after the window showed something else for a while (a recorded run): clicks made meanwhile
    /// are dropped, and a key or the button still held from there counts only once it was let go and pressed anew.
    /// </summary>
    public void Resume()
    {
        if (QuickClicks.Available) QuickClicks.Take();
        while (Raylib.GetKeyPressed() != 0) { }
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib)) heldOver[(int)key] = true;
        pointerHeldOver = Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    public void Fill(InputFrame frame, World world)
    {
        var (presses, releases) = QuickClicks.Available ? QuickClicks.Take() : (0, 0);
        if (!OtherSourceDrivesPointer(world))
        {
            FillPointer(frame, presses, releases);
            FillFocus(frame);
        }
        frame.WheelDelta += Raylib.GetMouseWheelMove();
        FillKeys(frame);
    }

    private void FillPointer(InputFrame frame, int presses, int releases)
    {
        var at = Raylib.GetMousePosition();
        frame.PointerPosition = at;
        bool isDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pointerHeldOver)
        {
            if (isDown) return;
            pointerHeldOver = false;
            presses = releases = 0;
        }
        if (QuickClicks.Available)
        {
            // The events in the order they can have come: a held button let go first, then a new press.
            if (frame.PointerDown && releases > 0) frame.Release(at);
            if (presses > 0) frame.Press(at);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.Press(at);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) frame.Release(at);
        }
        if (isDown && !frame.PointerDown) frame.Press(at);
        else if (!isDown && frame.PointerDown) frame.Release(at);
    }

    /// <summary>
    /// Focused and not minimised. A window that never had the focus (a screen with no window manager, as in a
    /// test run) counts as having it, so it is not taken for one the player left.
    /// </summary>
    private void FillFocus(InputFrame frame)
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        everFocused |= focused;
        frame.Focused = focused || !everFocused;
    }

    private void FillKeys(InputFrame frame)
    {
        // The queue keeps taps shorter than a frame, which the key states alone would miss.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyOfRaylib.TryGetValue(code, out var key)) frame.PressKey(key);

        Array.Clear(down);
        // One key of the game may be two on the keyboard (+ on the main keys and the keypad): down if either is.
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib)) down[(int)key] = true;
        for (int i = 0; i < heldOver.Length; i++)
        {
            if (!heldOver[i]) continue;
            if (down[i]) down[i] = false;
            else heldOver[i] = false;
        }
        foreach (var (key, _) in Keys)
            if (down[(int)key]) frame.PressKey(key);
            else frame.ReleaseKey(key);
    }

    private static bool OtherSourceDrivesPointer(World world)
    {
        var sources = world.InputSources;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i] is not DeviceInput && sources[i].DrivesPointer) return true;
        return false;
    }

    private static Dictionary<int, Key> BuildKeyMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, raylib) in Keys) map[(int)raylib] = key;
        return map;
    }

    private static (Key, RlKey)[] BuildKeyTable()
    {
        var table = new List<(Key, RlKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, RlKey.F1 + i));
        table.Add((Key.Space, RlKey.Space));
        table.Add((Key.Enter, RlKey.Enter));
        table.Add((Key.Enter, RlKey.KpEnter));
        table.Add((Key.Escape, RlKey.Escape));
        table.Add((Key.Backspace, RlKey.Backspace));
        table.Add((Key.Tab, RlKey.Tab));
        table.Add((Key.Left, RlKey.Left));
        table.Add((Key.Right, RlKey.Right));
        table.Add((Key.Up, RlKey.Up));
        table.Add((Key.Down, RlKey.Down));
        // + shares its key with = on the main keyboard.
        table.Add((Key.Plus, RlKey.Equal));
        table.Add((Key.Plus, RlKey.KpAdd));
        table.Add((Key.Minus, RlKey.Minus));
        table.Add((Key.Minus, RlKey.KpSubtract));
        table.Add((Key.Alt, RlKey.LeftAlt));
        table.Add((Key.Alt, RlKey.RightAlt));
        table.Add((Key.Shift, RlKey.LeftShift));
        table.Add((Key.Shift, RlKey.RightShift));
        return table.ToArray();
    }
}
