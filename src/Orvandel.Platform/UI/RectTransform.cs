using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A rectangle of the interface, placed in its parent's rectangle by anchors (fractions of the parent), a pivot,
/// an anchored position and a size delta, in interface units (y up). With both anchors at one point the rectangle
/// is <see cref="SizeDelta"/> large and its pivot sits at that point plus <see cref="AnchoredPosition"/>; with
/// anchors apart it spans the anchored area grown by <see cref="SizeDelta"/>. An object under a canvas without a
/// rectangle of its own fills its parent's.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as fractions of its size, that the anchored position places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor reference point, in interface units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size, in interface units, by which the rectangle is larger than the area between its anchors.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Places both anchors at one point, keeping the rest.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches the rectangle over its whole parent: anchors at the corners, no size delta or offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle on screen in pixels (origin top left): x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) ScreenRect
    {
        get
        {
            var rect = UiLayout.ScreenRectOf(SceneObject);
            return (rect.X, rect.Y, rect.Width, rect.Height);
        }
    }

    /// <summary>Whether a screen point (pixels, origin top left) lies inside; the left and top edges count, the right and bottom do not.</summary>
    public bool Contains(Vector2 screenPoint) => UiLayout.ScreenRectOf(SceneObject).Contains(screenPoint);
}
