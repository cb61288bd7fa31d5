using System.CommandLine;
using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// "board [--date YYYY-MM-DD] [--data-dir DIR]": prints one day's board from the configured online provider without
/// opening a window, one line per entry (rank, name, score, tab-separated) in the order the game shows them, the
/// regulars included.
/// </summary>
public static class BoardCommand
{
    public static Command Create(IReadOnlyList<string> onlineSettings)
    {
        var date = new Option<DateOnly?>("--date")
        {
            Description = "The day to print (UTC), written YYYY-MM-DD; today by default.",
            CustomParser = r => OptionValues.Date(r),
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose leaderboard is read." };
        var command = new Command("board", "Print a day's leaderboard, as the game shows it.") { date, dataDir };
        command.SetAction(parsed =>
        {
            var day = parsed.GetValue(date) ?? DateOnly.FromDateTime(DateTime.UtcNow);
            return Run(day, parsed.GetValue(dataDir), onlineSettings, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>Prints the board of <paramref name="day"/> to <paramref name="output"/>; problems go to <paramref name="error"/>. Returns the exit code.</summary>
    public static int Run(DateOnly day, string? dataDir, IReadOnlyList<string> onlineSettings, TextWriter output, TextWriter error)
    {
        try
        {
            string folder = DataFolder.Resolve(dataDir);
            var settings = ServiceSettings.Load(AppContext.BaseDirectory, onlineSettings);
            var services = Launcher.CreateServices(settings, folder, new ServiceOptions
            {
                NoBrowser = true,
                Log = (level, message) => { if (level != ServiceLogLevel.Info) error.WriteLine(message); },
            });
            var node = ScoreBoard.Day(services.Database.Root, day.Year, day.Month, day.Day).GetValueAsync().GetAwaiter().GetResult();
            var scores = ScoreBoard.PlaceholderScores();
            ScoreBoard.AppendEntries(node, scores, error.WriteLine);
            ScoreBoard.Sort(scores);
            for (int i = 0; i < scores.Count; i++)
                output.WriteLine((i + 1).ToString(CultureInfo.InvariantCulture) + "\t" + OneLine(scores[i].username) + "\t"
                    + scores[i].score.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        catch (Exception e) when (e is ServiceException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("The board of " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " cannot be read: " + e.Message);
            return 1;
        }
    }

    /// <summary>A name as one printable line: control characters (a stored newline or tab) become spaces.</summary>
    private static string OneLine(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }
}
