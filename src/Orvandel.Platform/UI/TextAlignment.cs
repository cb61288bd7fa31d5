namespace Orvandel.Platform;

/// <summary>Where the lines of a label sit horizontally in its rectangle.</summary>
public enum TextAlignment { Left, Center, Right }
