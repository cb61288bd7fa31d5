namespace Orvandel.Platform;

/// <summary>
/// What a label needs to be drawn, kept between frames: its runs split into lines (parsed again only when the
/// text changes) and their measures (taken again only when the size in pixels, the weight or the measurer change).
/// </summary>
internal sealed class LabelLayout
{
    /// <summary>Size of a raised run relative to the text around it.</summary>
    internal const float SuperscriptScale = 0.6f;

    /// <summary>Space between two lines, as a fraction of the label's font size.</summary>
    internal const float LineGap = 0.15f;

    private readonly List<TextRun> parsed = new();
    private bool parseNeeded = true;

    private ITextMeasurer? measuredWith;
    private float measuredPixels = float.NaN;
    private bool measuredBold;

    /// <summary>The runs in reading order, none containing a line break.</summary>
    internal readonly List<TextRun> Pieces = new();

    /// <summary>The line of each piece.</summary>
    internal readonly List<int> PieceLine = new();

    /// <summary>Width in pixels of each piece.</summary>
    internal readonly List<float> PieceWidth = new();

    internal readonly List<float> LineWidth = new();
    internal readonly List<float> LineHeight = new();
    internal int LineCount { get; private set; }

    /// <summary>Height in pixels of all lines with the gaps between them.</summary>
    internal float TotalHeight { get; private set; }

    internal void Invalidate() => parseNeeded = true;

    /// <summary>The size in pixels a piece is drawn at.</summary>
    internal static float PieceSize(TextRun run, float basePixels) =>
        basePixels * run.SizePercent / 100f * (run.Superscript ? SuperscriptScale : 1f);

    /// <summary>Brings the pieces and measures up to date for the text, its size in pixels and its weight.</summary>
    internal void Update(string text, float basePixels, bool bold, ITextMeasurer measurer)
    {
        if (parseNeeded)
        {
            Split(text);
            parseNeeded = false;
            measuredWith = null;
        }
        if (ReferenceEquals(measuredWith, measurer) && measuredPixels == basePixels && measuredBold == bold) return;
        Measure(basePixels, bold, measurer);
        measuredWith = measurer;
        measuredPixels = basePixels;
        measuredBold = bold;
    }

    private void Split(string text)
    {
        parsed.Clear();
        Pieces.Clear();
        PieceLine.Clear();
        RichText.Parse(text, parsed);
        int line = 0;
        foreach (var run in parsed)
        {
            int start = 0;
            var s = run.Text;
            while (start <= s.Length)
            {
                int br = s.IndexOf('\n', start);
                int end = br < 0 ? s.Length : br;
                // A carriage return before the break belongs to the break, not to the text.
                int cut = end > start && s[end - 1] == '\r' && br >= 0 ? end - 1 : end;
                if (cut > start)
                {
                    Pieces.Add(run with { Text = start == 0 && cut == s.Length ? s : s[start..cut] });
                    PieceLine.Add(line);
                }
                if (br < 0) break;
                line++;
                start = br + 1;
            }
        }
        LineCount = line + 1;
    }

    private void Measure(float basePixels, bool bold, ITextMeasurer measurer)
    {
        PieceWidth.Clear();
        LineWidth.Clear();
        LineHeight.Clear();
        for (int i = 0; i < LineCount; i++)
        {
            LineWidth.Add(0f);
            // An empty line still takes the label's height.
            LineHeight.Add(0f);
        }
        for (int i = 0; i < Pieces.Count; i++)
        {
            var run = Pieces[i];
            float width = measurer.MeasureWidth(run.Text, PieceSize(run, basePixels), bold || run.Bold);
            if (!float.IsFinite(width) || width < 0f) width = 0f;
            PieceWidth.Add(width);
            int line = PieceLine[i];
            LineWidth[line] += width;
            // A raised run is as tall as the text it would be without raising; it sits at the top of that height.
            LineHeight[line] = MathF.Max(LineHeight[line], basePixels * run.SizePercent / 100f);
        }
        float total = 0f;
        for (int i = 0; i < LineCount; i++)
        {
            if (LineHeight[i] <= 0f) LineHeight[i] = basePixels;
            total += LineHeight[i];
        }
        TotalHeight = total + LineGap * basePixels * (LineCount - 1);
    }
}
