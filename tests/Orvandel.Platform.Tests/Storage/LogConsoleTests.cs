namespace Orvandel.Platform.Tests;

public class LogConsoleTests
{
    /// <summary>Which character set the log's console lines are written in, from the locale's variables.</summary>
    [Theory]
    [InlineData(null, null, "C.UTF-8", "UTF-8", true)]
    [InlineData(null, null, "C", null, true)]                                   // no set named: the console's default
    [InlineData(null, null, null, null, true)]
    [InlineData("de_DE.utf8@euro", null, "en_US.ISO-8859-1", "utf8", true)]     // LC_ALL first, the modifier dropped
    [InlineData(" ", "fr_FR.ISO-8859-15@euro", "C.UTF-8", "ISO-8859-15", false)] // a blank variable is passed over
    [InlineData(null, null, "en_US.ISO-8859-1", "ISO-8859-1", false)]
    [InlineData(null, null, "ja_JP.eucJP", "eucJP", false)]
    public void Lines_go_out_as_utf8_bytes_only_where_the_console_would_write_utf8(string? all, string? messages, string? lang, string? charset, bool utf8)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        string? found = LogConsole.Charset(name => variables[name]);

        Assert.Equal(charset, found);
        Assert.Equal(utf8, LogConsole.IsUtf8(found));
    }
}
