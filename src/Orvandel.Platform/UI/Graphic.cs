namespace Orvandel.Platform;

/// <summary>
/// Something drawn in the interface; it catches the pointer when <see cref="RaycastTarget"/> is set, even when its
/// colour is fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour, or the tint of a sprite; an alpha of 0 draws nothing.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
}
