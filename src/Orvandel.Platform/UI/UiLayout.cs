using System.Numerics;

namespace Orvandel.Platform;

/// <summary>A rectangle in interface units with y up: its lower-left corner and size.</summary>
internal readonly record struct UiRect(float X, float Y, float Width, float Height);

/// <summary>A rectangle in screen pixels, origin top left.</summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Whether the point lies inside; left and top edges included, right and bottom excluded.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>The placing of interface rectangles: anchors in the parent's rectangle, and interface units to pixels.</summary>
internal static class UiLayout
{
    /// <summary>The rectangle of <paramref name="rt"/> in its parent's; an object without one fills its parent.</summary>
    internal static UiRect Place(RectTransform? rt, UiRect parent)
    {
        if (rt is null) return parent;
        Vector2 aMin = rt.AnchorMin, aMax = rt.AnchorMax, pivot = rt.Pivot, size = rt.SizeDelta, offset = rt.AnchoredPosition;
        float minX = parent.X + aMin.X * parent.Width, maxX = parent.X + aMax.X * parent.Width;
        float minY = parent.Y + aMin.Y * parent.Height, maxY = parent.Y + aMax.Y * parent.Height;
        float width = maxX - minX + size.X;
        float height = maxY - minY + size.Y;
        float pivotX = minX + (maxX - minX) * pivot.X + offset.X;
        float pivotY = minY + (maxY - minY) * pivot.Y + offset.Y;
        return new UiRect(pivotX - width * pivot.X, pivotY - height * pivot.Y, width, height);
    }

    /// <summary>The screen in interface units at <paramref name="scale"/>.</summary>
    internal static UiRect ScreenRect(ScreenInfo screen, float scale) => new(0f, 0f, screen.Width / scale, screen.Height / scale);

    internal static PixelRect ToPixels(UiRect r, float scale, int screenHeight) =>
        new(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    /// <summary>A usable scale: a factor that is not positive or not finite counts as 1.</summary>
    internal static float Sane(float scale) => float.IsFinite(scale) && scale > 0f ? scale : 1f;

    /// <summary>The outermost canvas on <paramref name="obj"/> or above it, or null.</summary>
    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null) root = canvas;
        }
        return root;
    }

    /// <summary>Whether a canvas sits on a parent of <paramref name="obj"/>.</summary>
    internal static bool HasCanvasAbove(SceneObject obj)
    {
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>
    /// The rectangle of any object in pixels. Under a canvas it is laid out in the canvas; an object under no
    /// canvas is laid out in the screen at one pixel per unit.
    /// </summary>
    internal static PixelRect ScreenRectOf(SceneObject obj)
    {
        var screen = obj.World.Screen;
        var root = RootCanvasOf(obj);
        float scale = Sane(root?.OwnScaleFactor(screen) ?? 1f);
        return ToPixels(RectIn(obj, root, scale, screen), scale, screen.Height);
    }

    private static UiRect RectIn(SceneObject obj, Canvas? root, float scale, ScreenInfo screen)
    {
        if (root is not null && obj == root.SceneObject) return ScreenRect(screen, scale);
        var parent = obj.Transform.Parent;
        var parentRect = parent is null ? ScreenRect(screen, scale) : RectIn(parent.SceneObject, root, scale, screen);
        return Place(obj.GetComponent<RectTransform>(), parentRect);
    }
}
