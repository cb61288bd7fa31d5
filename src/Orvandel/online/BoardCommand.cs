using System.CommandLine;
using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// "board [--date YYYY-MM-DD] [--top N] [--json] [--data-dir DIR]": prints the first places of one day's board
/// from the configured online provider without opening a window, one line per place (rank, name, score,
/// tab-separated) in the order the game shows them, the regulars included; with --json one JSON document. It reads
/// the day as the game does: the best entries only, never the whole day.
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
        var top = new Option<int>("--top")
        {
            Description = "How many places to print, the regulars included.",
            DefaultValueFactory = _ => DayTop.BoardPlaces,
            CustomParser = r => OptionValues.Integer(r, 1, MaxTop),
        };
        var json = new Option<bool>("--json") { Description = "Print one JSON document instead of lines." };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose leaderboard is read." };
        var command = new Command("board", "Print a day's leaderboard, as the game shows it.") { date, top, json, dataDir };
        command.SetAction(parsed =>
        {
            var day = parsed.GetValue(date) ?? DateOnly.FromDateTime(DateTime.UtcNow);
            return Run(day, parsed.GetValue(dataDir), onlineSettings, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error,
                parsed.GetValue(top), parsed.GetValue(json));
        });
        return command;
    }

    /// <summary>The most places one call prints.</summary>
    public const int MaxTop = 10_000;

    /// <summary>
    /// Prints the first <paramref name="top"/> places of the board of <paramref name="day"/> to
    /// <paramref name="output"/> (as JSON when <paramref name="json"/>); problems go to <paramref name="error"/>.
    /// Returns the exit code.
    /// </summary>
    public static int Run(DateOnly day, string? dataDir, IReadOnlyList<string> onlineSettings, TextWriter output, TextWriter error,
        int top = DayTop.BoardPlaces, bool json = false)
    {
        try
        {
            string folder = DataFolder.Resolve(dataDir);
            var settings = ServiceSettings.Load(AppContext.BaseDirectory, onlineSettings);
            var services = Launcher.CreateServices(settings, folder, new ServiceOptions
            {
                NoBrowser = true,
                // The board only reads: a read-only data folder is no problem.
                ReadOnly = true,
                Log = (level, message) => { if (level != ServiceLogLevel.Info) error.WriteLine(message); },
            });
            var dayNode = ScoreBoard.Day(services.Database.Root, day.Year, day.Month, day.Day);
            var read = DayTop.ReadAsync(dayNode, top, null).GetAwaiter().GetResult();
            var verified = BoardVerifier.OkScoresAsync(services.Database.Root, day).GetAwaiter().GetResult();
            foreach (string warning in read.warnings) error.WriteLine(warning);
            var scores = ScoreBoard.PlaceholderScores();
            scores.AddRange(read.entries);
            ScoreBoard.Sort(scores);
            int shown = Math.Min(top, scores.Count);
            if (json) WriteJson(output, day, scores, shown, verified);
            else
                for (int i = 0; i < shown; i++)
                    output.WriteLine((i + 1).ToString(CultureInfo.InvariantCulture) + "\t" + LogText.Escaped(scores[i].username) + "\t"
                        + scores[i].score.ToString(CultureInfo.InvariantCulture)
                        + (BoardVerifier.Marked(verified, scores[i].userId, scores[i].score) ? "\t" + BoardVerifier.CheckMark : ""));
            return 0;
        }
        catch (Exception e) when (e is ServiceException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("The board of " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " cannot be read: " + e.Message);
            return 1;
        }
    }

    /// <summary>{"date": "YYYY-MM-DD", "places": [{"rank", "userId", "username", "score", "photoUri"}, …]}, names as they are stored.</summary>
    private static void WriteJson(TextWriter output, DateOnly day, List<Score> scores, int shown, IReadOnlyDictionary<string, int> verified)
    {
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("date", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            writer.WriteStartArray("places");
            for (int i = 0; i < shown; i++)
            {
                writer.WriteStartObject();
                writer.WriteNumber("rank", i + 1);
                writer.WriteString("userId", scores[i].userId);
                writer.WriteString("username", scores[i].username);
                writer.WriteNumber("score", scores[i].score);
                writer.WriteString("photoUri", scores[i].photoUri);
                if (BoardVerifier.Marked(verified, scores[i].userId, scores[i].score)) writer.WriteBoolean("verified", true);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

}
