using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// The root of a user interface: lays its rectangles out for the screen, scaled from a reference resolution,
/// and is drawn over the world in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>The factor from interface units to pixels for the current screen.</summary>
    public float ScaleFactor => throw new NotImplementedException();
}

/// <summary>
/// A rectangle of the interface, placed in its parent's rectangle by anchors (fractions of the parent), a pivot,
/// an anchored position and a size delta, in interface units (y up).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle on screen in pixels (origin top left): x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) ScreenRect => throw new NotImplementedException();

    /// <summary>Whether a screen point (pixels, origin top left) lies inside.</summary>
    public bool Contains(Vector2 screenPoint) => throw new NotImplementedException();
}

/// <summary>Something drawn in the interface; it catches the pointer when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A coloured rectangle, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A rich-text label: tags &lt;size=N%&gt;, &lt;sup&gt;, &lt;b&gt; and &lt;color=#rrggbb&gt;; others are drawn as text.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";

    /// <summary>Font size in interface units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }

    public Label() => RaycastTarget = false;
}

/// <summary>A list of listeners called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A press-and-release on the same object, while it is interactable, calls <see cref="OnClick"/>.</summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
}

/// <summary>Pointer enter and exit events of the rectangle of its object (and its children), for bindings made in the scene.</summary>
public sealed class PointerEvents : Component
{
    public UiEvent OnPointerEnter { get; } = new();
    public UiEvent OnPointerExit { get; } = new();
}

/// <summary>Receives pointer enter and exit events of its object's rectangle.</summary>
public interface IPointerHoverReceiver
{
    void OnPointerEnter() { }
    void OnPointerExit() { }
}
