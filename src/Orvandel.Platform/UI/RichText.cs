using System.Globalization;
using System.Text;

namespace Orvandel.Platform;

/// <summary>
/// The small rich-text language of labels: &lt;size=N%&gt;…&lt;/size&gt; (percent of the label's font size),
/// &lt;sup&gt;…&lt;/sup&gt;, &lt;b&gt;…&lt;/b&gt; and &lt;color=#rrggbb&gt; or &lt;color=#rrggbbaa&gt;…&lt;/color&gt;.
/// Tags nest and are matched per kind; a tag left open runs to the end. A malformed or unknown tag, or a closing
/// tag with nothing open, is kept as plain text. Tag names ignore case.
/// </summary>
public static class RichText
{
    private enum TagKind { Size, Superscript, Bold, Color }

    /// <summary>The runs of <paramref name="text"/>, in order; neighbouring runs of one style are merged, empty ones left out.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        var sizes = new List<float>();
        var colors = new List<Color>();
        int bold = 0, superscript = 0;
        var pending = new StringBuilder();
        int firstNew = runs.Count;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryReadTag(text.AsSpan(i + 1, end - i - 1), out var kind, out bool closing, out float size, out var color)
                    && (!closing || Depth(kind, sizes, colors, bold, superscript) > 0))
                {
                    Flush();
                    switch (kind)
                    {
                        case TagKind.Size: if (closing) sizes.RemoveAt(sizes.Count - 1); else sizes.Add(size); break;
                        case TagKind.Color: if (closing) colors.RemoveAt(colors.Count - 1); else colors.Add(color); break;
                        case TagKind.Bold: bold += closing ? -1 : 1; break;
                        case TagKind.Superscript: superscript += closing ? -1 : 1; break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            if (pending.Length == 0) return;
            var run = new TextRun(
                pending.ToString(),
                sizes.Count > 0 ? sizes[^1] : 100f,
                bold > 0,
                superscript > 0,
                colors.Count > 0 ? colors[^1] : null);
            pending.Clear();
            if (runs.Count > firstNew && SameStyle(runs[^1], run))
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else
                runs.Add(run);
        }
    }

    /// <summary>The text without its tags, as it reads on screen.</summary>
    public static string StripTags(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new StringBuilder();
        foreach (var run in runs) sb.Append(run.Text);
        return sb.ToString();
    }

    private static bool SameStyle(TextRun a, TextRun b) =>
        a.SizePercent == b.SizePercent && a.Bold == b.Bold && a.Superscript == b.Superscript && Nullable.Equals(a.Color, b.Color);

    private static int Depth(TagKind kind, List<float> sizes, List<Color> colors, int bold, int superscript) => kind switch
    {
        TagKind.Size => sizes.Count,
        TagKind.Color => colors.Count,
        TagKind.Bold => bold,
        _ => superscript,
    };

    private static bool TryReadTag(ReadOnlySpan<char> tag, out TagKind kind, out bool closing, out float size, out Color color)
    {
        kind = default;
        size = 0f;
        color = default;
        closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];

        int equals = tag.IndexOf('=');
        var name = equals < 0 ? tag : tag[..equals];
        var value = equals < 0 ? ReadOnlySpan<char>.Empty : tag[(equals + 1)..];
        bool hasValue = equals >= 0;

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (name.Equals("sup", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Superscript;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else return false;

        // Closing tags and the plain tags carry no value.
        if (closing || kind is TagKind.Bold or TagKind.Superscript) return !hasValue;
        if (!hasValue) return false;

        if (kind == TagKind.Size)
        {
            if (value.Length < 2 || value[^1] != '%') return false;
            return float.TryParse(value[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size)
                && float.IsFinite(size);
        }

        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
        if (value.Length == 7) bits = (bits << 8) | 0xFF;
        color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
        return true;
    }
}
