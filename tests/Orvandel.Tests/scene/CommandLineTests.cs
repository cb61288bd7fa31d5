/*
 * Runs GameCommandLine on argument arrays and checks the exit code, the printed text and the
 * options handed to the game. Invoke passes a callback in place of a real start; it stores the
 * options in host and game and returns 0. The tests read those fields afterwards: still null means
 * that nothing was started. Refused input must give exit code 1 with the error before the pointer
 * to help, while help and version give 0 without calling the callback.
 */
using System.CommandLine;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class CommandLineTests
{
    /// <summary>
    /// Both fields are set only by the callback in Invoke. xUnit makes a new instance of the class
    /// for each case, so they start as null each time.
    /// </summary>
    private HostOptions? host;
    private GameOptions? game;

    private int Invoke(string[] args, out string printed)
    {
        var output = new StringWriter();
        // Output and errors go to the same writer, so the printed text keeps the order in which
        // the lines came, whichever stream they were meant for.
        int code = GameCommandLine.Run(args, (h, g) => { host = h; game = g; return 0; }, new InvocationConfiguration { Output = output, Error = output });
        printed = output.ToString();
        return code;
    }

    /// <summary>
    /// The rows cover zero, negative, non-finite, empty and fractional values, group separators,
    /// and values beyond a limit: 99999999999 does not fit in 32 bits, and 101 is one of the start
    /// levels refused.
    /// </summary>
    [Theory]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--quit-after", "1,5")]      // not fifteen
    [InlineData("--quit-after", "")]
    [InlineData("--shot-every", "NaN")]
    [InlineData("--shot-every", "0")]
    [InlineData("--shot-every", "-2")]
    [InlineData("--seed", "1,000")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--clock-offset", "-1")]
    [InlineData("--clock-offset", "NaN")]
    [InlineData("--start-level", "-1")]
    [InlineData("--start-level", "101")]
    [InlineData("--start-level", "2.5")]
    public void A_number_out_of_range_or_not_invariant_is_an_option_error(string option, string value)
    {
        int code = Invoke(["--headless", option, value], out string printed);

        Assert.Equal(1, code);
        Assert.Null(host);
        Assert.Contains(option, printed);
        AssertErrorThenPointer(printed);
    }

    /// <summary>The error lines come first, then one line pointing to --help, and no usage.</summary>
    private static void AssertErrorThenPointer(string printed, string command = "Orvandel")
    {
        var lines = printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // At least two lines are needed, one error and the pointer. With only one, the check on
        // the lines before the last would look at an empty text and pass.
        Assert.True(lines.Length >= 2, printed);
        Assert.Equal($"Run '{command} --help' to see the options.", lines[^1]);
        Assert.DoesNotContain("Usage:", printed);
        Assert.DoesNotContain("--help", string.Join("\n", lines[..^1]));
    }

    [Theory]
    [InlineData(new[] { "--no-such-thing" }, "--no-such-thing", "Orvandel")]
    [InlineData(new[] { "--seed" }, "--seed", "Orvandel")]
    [InlineData(new[] { "board", "--date", "yesterday" }, "yesterday", "Orvandel board")]
    public void A_wrong_command_line_prints_the_error_first_and_points_to_help(string[] args, string named, string command)
    {
        Assert.Equal(1, Invoke(args, out string printed));
        Assert.Null(host);
        // Blank lines are kept in this split, so an empty line ahead of the error would fail the
        // test.
        Assert.Contains(named, printed.Split('\n')[0]);
        AssertErrorThenPointer(printed, command);
    }

    [Fact]
    public void Help_lists_the_online_settings()
    {
        Assert.Equal(0, Invoke(["--help"], out string printed));
        Assert.Null(host);
        Assert.Contains("Usage:", printed);
        Assert.Contains("--Online:KEY=VALUE", printed);
    }

    [Fact]
    public void Version_prints_the_project_version_alone_and_starts_nothing()
    {
        Assert.Equal(0, Invoke(["--version"], out string printed));
        Assert.Null(host);
        // Trim removes the line ending, and the equality then leaves no room for other text around
        // the version.
        Assert.Equal(GameVersion.Text, printed.Trim());
        // The version players see: numbers only, no build hash after it.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
    }

    [Fact]
    public void A_file_given_for_the_picture_folder_is_an_option_error()
    {
        // GetTempFileName creates the file, so the path already exists as a file when the option
        // is checked.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Equal(1, Invoke(["--shots", file], out string printed));
            Assert.Null(game);
            Assert.Contains("is a file", printed);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Good_values_reach_the_run_as_written()
    {
        // The values include a negative seed, which must be read as a value and not as another
        // option, and an offset in exponent form, 1e7.
        Assert.Equal(0, Invoke(["--headless", "--quit-after", "1.5", "--seed", "-3", "--shot-every", "0.25", "--bot", "--clock-offset", "1e7", "--skip-splash", "--start-level", "11"], out _));

        Assert.Equal(1.5, host!.QuitAfterSeconds);
        Assert.Equal(-3, host.Seed);
        Assert.True(host.Headless);
        Assert.Equal(0.25, game!.ShotEverySeconds);
        Assert.True(game.Bot);
        Assert.Equal(1e7, host.ClockOffsetSeconds);
        Assert.True(game.SkipSplash);
        Assert.Equal(11, game.StartLevel);
    }

    [Fact]
    public void Left_out_options_keep_their_defaults()
    {
        // An empty command line is valid and still reaches the callback, so both fields are set
        // before the defaults are read.
        Assert.Equal(0, Invoke([], out _));

        Assert.Null(host!.QuitAfterSeconds);
        Assert.Equal(0, host.ClockOffsetSeconds);
        Assert.Equal(2.0, game!.ShotEverySeconds);
        Assert.Null(game.ShotFolder);
        Assert.False(game.SkipSplash);
        Assert.Equal(0, game.StartLevel);
    }
}
