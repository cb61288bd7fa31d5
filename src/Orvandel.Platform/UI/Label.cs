namespace Orvandel.Platform;

/// <summary>
/// A rich-text label: tags &lt;size=N%&gt;, &lt;sup&gt;, &lt;b&gt; and &lt;color=#rrggbb&gt;; others are drawn as
/// text. Lines break at "\n" and sit vertically centred in the rectangle. It does not catch the pointer unless
/// <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";

    /// <summary>The rich text shown.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Layout.Invalidate();
        }
    }

    /// <summary>Font size in interface units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Whether the whole label is bold; &lt;b&gt; makes parts of it bold.</summary>
    public bool Bold { get; set; }

    /// <summary>The parsed runs and their measures, kept until the text changes.</summary>
    internal LabelLayout Layout { get; } = new();

    public Label() => RaycastTarget = false;
}
