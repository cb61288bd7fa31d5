using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Orvandel.Platform.Desktop;

/// <summary>The window's mouse (left button as the pointer) and keyboard, sampled once per frame.</summary>
internal sealed class DeviceInput : IInputSource
{
    private static readonly (Key key, RlKey raylib)[] Keys = BuildKeyTable();

    public void Fill(InputFrame frame, World world)
    {
        var at = Raylib.GetMousePosition();
        frame.PointerPosition = at;
        // Edges come from raylib so a click shorter than a frame still counts as a press and a release.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) frame.Press(at);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) frame.Release(at);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && !frame.PointerDown) frame.Press(at);
        else if (!Raylib.IsMouseButtonDown(MouseButton.Left) && frame.PointerDown) frame.Release(at);

        foreach (var (key, raylib) in Keys)
        {
            if (Raylib.IsKeyPressed(raylib)) frame.PressKey(key);
            else if (!Raylib.IsKeyDown(raylib)) frame.ReleaseKey(key);
        }
    }

    private static (Key, RlKey)[] BuildKeyTable()
    {
        var table = new List<(Key, RlKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, RlKey.F1 + i));
        table.Add((Key.Space, RlKey.Space));
        table.Add((Key.Enter, RlKey.Enter));
        table.Add((Key.Escape, RlKey.Escape));
        table.Add((Key.Backspace, RlKey.Backspace));
        table.Add((Key.Tab, RlKey.Tab));
        table.Add((Key.Left, RlKey.Left));
        table.Add((Key.Right, RlKey.Right));
        table.Add((Key.Up, RlKey.Up));
        table.Add((Key.Down, RlKey.Down));
        return table.ToArray();
    }
}
