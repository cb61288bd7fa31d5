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

    /// <summary>
    /// Whether a press on this graphic still belongs to the game: it hears the pointer enter and leave, but does
    /// not take presses (an overlay over the play view). Presses on other graphics that catch the pointer, and on
    /// buttons, are the interface's alone.
    /// </summary>
    public bool LetsPressThrough { get; set; }
}
