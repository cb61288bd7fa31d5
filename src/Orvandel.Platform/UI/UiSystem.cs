using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Lays out and hit-tests every canvas, turns the pointer into enter, exit and click events at the start of each
/// frame, and lists the interface for drawing.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The topmost interface object under a screen point that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint) => null;

    /// <summary>The pixel centre of an interface object's rectangle (screen origin top left).</summary>
    public Vector2 ScreenCenterOf(SceneObject obj) => throw new NotImplementedException();

    internal void ProcessInput() { }

    internal void BuildDraw(List<UiDraw> draws) { }
}
