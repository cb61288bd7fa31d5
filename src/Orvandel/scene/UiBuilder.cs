using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>Small makers of interface objects: anchored rectangles, coloured panels, labels and labelled buttons.</summary>
internal static class UiBuilder
{
    public static readonly Color ButtonColor = new(0.96f, 0.76f, 0.22f);
    public static readonly Color ButtonText = new(0.22f, 0.14f, 0.06f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.2f, 0.88f);
    /// <summary>The light text of the menus.</summary>
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);

    // Points of the parent's rectangle that a child is anchored at.
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An object with a rectangle anchored at one point of its parent.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>An object whose rectangle covers its whole parent.</summary>
    public static SceneObject Fill(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent) { Layer = GameLayers.UI };
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A coloured rectangle; it lets the pointer through unless <paramref name="catchesPointer"/>.</summary>
    public static Image Paint(SceneObject obj, Color color, bool catchesPointer = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static Label Text(SceneObject obj, string text, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label in its own rectangle.</summary>
    public static Label TextAt(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        bool bold = false, TextAlignment alignment = TextAlignment.Center, Vector2? pivot = null)
        => Text(Rect(name, parent, anchor, position, size, pivot), text, fontSize, color, bold, alignment);

    /// <summary>A button: a coloured rectangle that takes presses, with its caption in a child label "Text".</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float fontSize = 30f)
    {
        var obj = Rect(name, parent, anchor, position, size);
        Paint(obj, color ?? ButtonColor, catchesPointer: true);
        var button = obj.AddComponent<Button>();
        Text(Fill("Text", obj.Transform), caption, fontSize, ButtonText, bold: true);
        return button;
    }
}
