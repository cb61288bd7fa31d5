namespace Orvandel.Platform;

/// <summary>Measures how wide a piece of text is drawn; the window host supplies one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of <paramref name="text"/> at <paramref name="fontSizePixels"/>.</summary>
    float MeasureWidth(string text, float fontSizePixels, bool bold);
}

/// <summary>
/// A measurer without a font, for the headless host and tests: every character is 0.55 of the font size wide,
/// 0.6 when bold.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    /// <summary>The one instance; the measurer keeps no state.</summary>
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSizePixels, bool bold) =>
        (bold ? 0.6f : 0.55f) * fontSizePixels * text.Length;
}
