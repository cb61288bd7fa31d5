using System.Globalization;
using System.Text;

namespace Orvandel.Platform;

/// <summary>
/// Text that someone else wrote (another player's name, a line of an input script) as a log line or the terminal
/// may show it: a control character could move the cursor or start a line of its own, a line separator could break
/// the line, and a bidirectional override could turn what follows around, so each is written as an escape.
/// </summary>
public static class LogText
{
    /// <summary><paramref name="text"/> with every character that <see cref="NeedsEscape"/> written as "\xNN" or "\uNNNN".</summary>
    public static string Escaped(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var shown = new StringBuilder(text.Length + 16);
        shown.Append(text, 0, i);
        for (; i < text.Length; i++) Append(shown, text[i]);
        return shown.ToString();
    }

    /// <summary>Whether <paramref name="c"/> is a control character, a line or paragraph separator, or a bidirectional embedding, override or isolate.</summary>
    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069')
        || c is '\u200E' or '\u200F' or '\u061C';

    /// <summary>Appends <paramref name="c"/>, escaped when it must be.</summary>
    internal static void Append(StringBuilder shown, char c)
    {
        if (!NeedsEscape(c)) shown.Append(c);
        else shown.Append(c < 0x100 ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
    }
}
