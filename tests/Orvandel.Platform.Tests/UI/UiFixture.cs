/*
 * Gives interface tests a world they can step by hand. The fixture registers its TestPointer as an
 * input source, so what a test queues on the pointer reaches the world when Frame ticks it.
 * Canvases and rectangles are built through the Add helpers, and Draws returns what the interface
 * would draw at that moment. Disposing the fixture disposes the world.
 */
using System.Numerics;

namespace Orvandel.Platform.Tests.UI;

/// <summary>A pointer moved, pressed and released by the test; each press or release counts for the next frame.</summary>
internal sealed class TestPointer : IInputSource
{
    private Vector2 position;
    /// <summary>
    /// Flags, not counts: two Press calls before the same frame arrive as one.
    /// </summary>
    private bool press, release;

    public void MoveTo(float x, float y) => position = new Vector2(x, y);
    public void Press() => press = true;
    public void Release() => release = true;

    public void Fill(InputFrame frame, World world)
    {
        frame.PointerPosition = position;
        // The press goes in before the release whichever was called first, so a pair in one frame
        // reads as a click.
        if (press) frame.Press(position);
        if (release) frame.Release(position);
        // Cleared once handed over, or each later frame would repeat them; the position stays
        // until the next MoveTo.
        press = release = false;
    }
}

/// <summary>A world with a screen, a pointer and helpers to build an interface.</summary>
internal sealed class UiFixture : IDisposable
{
    public World World { get; }
    public TestPointer Pointer { get; } = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        World = new World();
        World.Screen.Resize(width, height);
        World.InputSources.Add(Pointer);
    }

    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rectangle at a fixed anchor point: pivot placed at the anchor plus <paramref name="position"/>.</summary>
    public SceneObject AddRect(SceneObject parent, string name, float x, float y, float width, float height,
        float anchorX = 0.5f, float anchorY = 0.5f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(anchorX, anchorY));
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return obj;
    }

    public Image AddImage(SceneObject parent, string name, float x, float y, float width, float height)
    {
        // Leaves AddRect's anchor and pivot at 0.5, so x and y are offsets from the parent's
        // centre to the image's.
        var image = AddRect(parent, name, x, y, width, height).AddComponent<Image>();
        return image;
    }

    /// <summary>
    /// 60.0 keeps the division out of integers, where 1 / 60 would be 0 and time would stand still.
    /// </summary>
    public void Frame() => World.Tick(1 / 60.0);

    public void MoveAndFrame(float x, float y)
    {
        // Moved first, so the frame already sees the new position.
        Pointer.MoveTo(x, y);
        Frame();
    }

    public List<UiDraw> Draws()
    {
        var draws = new List<UiDraw>();
        World.Ui.BuildDraw(draws);
        return draws;
    }

    public void Dispose() => World.Dispose();
}
