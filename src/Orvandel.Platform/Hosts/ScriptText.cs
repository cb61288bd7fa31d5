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
        for (int i = 0; i < end; i++) LogText.Append(shown, text[i]);
        if (text.Length > end) shown.Append("… (").Append(text.Length - end).Append(" more characters)");
        return shown.ToString();
    }
}
