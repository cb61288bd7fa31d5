/*
 * Checks how InputScript.Parse treats lines it must refuse: a time that is not a finite,
 * non-negative number costs only its own line, and the logged error shows the text escaped and
 * shortened.
 */
namespace Orvandel.Platform.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// Unique to each test instance, so LogCapture meets only the errors of its own Parse call.
    /// </summary>
    private readonly string source = "script-" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("NaN press 1 2")]
    [InlineData("nan key F")]
    [InlineData("-NaN move 3 4")]
    [InlineData("Infinity press 1 2")]
    [InlineData("-0.5 press 1 2")]
    [InlineData("1e400 press 1 2")]
    public void A_line_at_a_time_that_is_no_moment_is_refused_and_the_rest_plays(string bad)
    {
        // The capture must be open before Parse runs, since the error is logged during parsing.
        using var log = new LogCapture(source);

        var events = InputScript.Parse($"0.5 press 10 20\n{bad}\n1.0 release 10 20\n", source);

        Assert.Equal([0.5, 1.0], events.Select(e => e.Seconds));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("line 2", line.Message);
    }

    [Fact]
    public void A_bad_line_is_shown_escaped_and_cut_short()
    {
        using var log = new LogCapture(source);
        string hostile = "0.5 \u001b[2J\u001b]0;owned\u0007 \0 \u202e" + new string('x', 100_000);

        InputScript.Parse(hostile + "\n", source);

        string message = Assert.Single(log.Lines).Message;
        Assert.DoesNotContain(message, char.IsControl);
        // U+202E is a format character, which char.IsControl does not report, so it needs a check
        // of its own.
        Assert.DoesNotContain('\u202e', message);
        Assert.Contains("\\x1b[2J", message);
        Assert.Contains("\\x00", message);
        Assert.InRange(message.Length, 1, 400);
        Assert.Contains("more characters", message);
    }
}
