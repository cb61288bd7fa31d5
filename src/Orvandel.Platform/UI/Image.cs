namespace Orvandel.Platform;

/// <summary>A coloured rectangle, or a sprite tinted by the colour, filling its object's rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite drawn, or null for a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }
}
