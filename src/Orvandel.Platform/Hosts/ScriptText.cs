using System.Globalization;
using System.Text;

namespace Orvandel.Platform;

/// <summary>Text from a script file as it may be shown in the log and on the terminal.</summary>
internal static class ScriptText
{
    /// <summary>Most characters of one piece of script text a log line repeats.</summary>
    public const int MaxShown = 80;

    /// <summary>
    /// <paramref name="text"/> with control characters written as escapes (a NUL or an escape sequence must not
    /// reach the terminal) and cut after <see cref="MaxShown"/> characters, saying how many were left out.
    /// </summary>
    public static string Printable(string text)
    {
        var shown = new StringBuilder(Math.Min(text.Length, MaxShown) + 16);
        int end = Math.Min(text.Length, MaxShown);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069'))
                shown.Append(c < 0x100 ? "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else shown.Append(c);
        }
        if (text.Length > end) shown.Append("… (").Append(text.Length - end).Append(" more characters)");
        return shown.ToString();
    }
}
