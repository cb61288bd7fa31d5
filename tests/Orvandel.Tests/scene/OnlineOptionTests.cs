/*
 * Drives the command line from argument list to exit code. The first test splits off the online
 * settings and follows the rest into the options the game handler receives; the others run the
 * board command on a date and read what it prints. The handler passed to Create stands for
 * starting the game, and its return value becomes the exit code, so a test can tell a game start
 * from a board run.
 */
using System.CommandLine;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class OnlineOptionTests
{
    [Fact]
    public void OnlineSettingsAreSetApartAndTheSwitchesReachTheGame()
    {
        // Covers both spellings of a setting: "--Online:PlayerName=Zed" is one argument, while
        // "--Online:AdsGameId" must take the following "42" with it, or the game's parser would be
        // left with a stray value.
        var (game, online) = OptionValues.SplitOnlineSettings(
            ["--headless", "--Online:PlayerName=Zed", "--offline", "--Online:AdsGameId", "42", "--no-browser"]);
        Assert.Equal(["--headless", "--offline", "--no-browser"], game);
        Assert.Equal(["--Online:PlayerName=Zed", "--Online:AdsGameId", "42"], online);

        GameOptions? options = null;
        int code = GameCommandLine.Create((_, g) => { options = g; return 0; }, online).Parse(game).Invoke();
        Assert.Equal(0, code);
        Assert.True(options!.Offline);
        Assert.True(options.NoBrowser);
        Assert.Equal(online, options.OnlineSettings);
    }

    /// <summary>
    /// The rows fail in different ways: a day February does not have, another order with dots, and
    /// a month and day without leading zeros.
    /// </summary>
    [Theory]
    [InlineData("2021-02-30")]
    [InlineData("7.3.2021")]
    [InlineData("2021-3-7")]
    public void TheBoardRefusesADateThatIsNotADay(string date)
    {
        // Output and errors share one writer, so the message is found whichever stream it goes to.
        var output = new StringWriter();
        int code = GameCommandLine.Create((_, _) => 0).Parse(["board", "--date", date])
            .Invoke(new InvocationConfiguration { Output = output, Error = output });
        Assert.Equal(1, code);
        Assert.Contains("YYYY-MM-DD", output.ToString());
    }

    [Fact]
    public void TheBoardOfAnEmptyDayPrintsTheRegularsAndExitsZero()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-board-").FullName;
        try
        {
            var output = new StringWriter();
            // The game handler would return 2, so exit code 0 shows that the board command ran
            // instead.
            int code = GameCommandLine.Create((_, _) => 2).Parse(["board", "--date", "2024-02-29", "--data-dir", folder])
                .Invoke(new InvocationConfiguration { Output = output, Error = output });
            Assert.Equal(0, code);
            Assert.Equal(["1\tVornak\t100", "2\tSelvio\t75", "3\tBrumma\t50", "4\tTavinet\t25", "5\tForest\t10", "6\tFerrun\t5"],
                output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("--top 2", 0, "2\tSelvio\t75")]
    [InlineData("--top 1 --json", 0, "\"username\": \"Vornak\"")]
    [InlineData("--top 0", 1, "out of range")]
    [InlineData("--top many", 1, "not a whole number")]
    public void TheBoardPrintsAsManyPlacesAsAskedForInTheFormAskedFor(string options, int exitCode, string said)
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-board-").FullName;
        try
        {
            var output = new StringWriter();
            // The options are split at spaces and spread into the list, so "--top 1 --json"
            // arrives as three arguments.
            int code = GameCommandLine.Create((_, _) => 2).Parse(["board", "--date", "2024-02-29", "--data-dir", folder, .. options.Split(' ')])
                .Invoke(new InvocationConfiguration { Output = output, Error = output });
            Assert.Equal(exitCode, code);
            Assert.Contains(said, output.ToString());
            // Finding the second place would also succeed on a longer board; the line count shows
            // that the list stops there.
            if (options == "--top 2") Assert.Equal(2, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
