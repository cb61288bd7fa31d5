namespace Orvandel.Platform;

/// <summary>
/// A piece of rich text in one style: its characters, its size in percent of the label's font size, whether it
/// is bold or raised, and its colour (null: the label's colour).
/// </summary>
public readonly record struct TextRun(string Text, float SizePercent, bool Bold, bool Superscript, Color? Color);
