using System.Globalization;
using Microsoft.Data.Sqlite;
using Orvandel.Services;
using Orvandel.Services.Local;

namespace Orvandel.Benchmarks;

/// <summary>
/// Days of the board in the game's own shape (the four keys, ids of the sign-in service's length, photo
/// addresses), with scores as runs give them: most low, a few high, ties all the way up. A day's data folder is
/// made once per size and kept in the temporary folder for the next run.
/// </summary>
public static class BoardDays
{
    public const int Year = 2026, Month = 12, Day = 24;

    /// <summary>The id of a player well below the top, whose own row the board reads by its path.</summary>
    public const string PlayerBelow = "player-below-the-top-000000";

    /// <summary>The entries of a day of <paramref name="count"/> players, the same for every run.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Entries(int count)
    {
        var random = new Random(count);
        for (int i = 0; i < count; i++)
        {
            // Scores fall off as runs get longer: about 60 on average, a few past 800.
            int score = (int)(-Math.Log(1 - random.NextDouble()) * 60);
            string id = i == 0 ? PlayerBelow : "u" + i.ToString("x", CultureInfo.InvariantCulture).PadLeft(27, '0');
            if (i == 0) score = 3;
            yield return KeyValuePair.Create(id, ScoreBoard.ToJson(new Score(id, "Player " + i.ToString(CultureInfo.InvariantCulture), score,
                "https://graph.example.org/" + (100_000_000_000 + i).ToString(CultureInfo.InvariantCulture) + "/picture?type=large")));
        }
    }

    /// <summary>A data folder whose leaderboard holds one day of <paramref name="count"/> players.</summary>
    public static string LocalFolder(int count)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orvandel-bench-board-v1-" + count.ToString(CultureInfo.InvariantCulture));
        string done = Path.Combine(folder, "complete");
        if (File.Exists(done)) return folder;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var database = new SqliteDatabase(Path.Combine(folder, SqliteDatabase.FileName));
        var day = ScoreBoard.Day(database.Root, Year, Month, Day);
        database.ImportChildrenAsync(day, Entries(count)).GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        File.WriteAllText(done, "");
        return folder;
    }

    /// <summary>The local services on <paramref name="folder"/>.</summary>
    public static OnlineServices Local(string folder) => LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions { NoBrowser = true });

    /// <summary>The board as the game lays it from the day's top: the regulars mixed in, sorted, eight rows.</summary>
    public static List<BoardRow> Lay(DayTop top, string? ownId)
    {
        var scores = ScoreBoard.PlaceholderScores();
        scores.AddRange(top.entries);
        ScoreBoard.Sort(scores);
        string quote = "";
        return BoardLayout.Lay(scores, 8, ownId is null ? null : (ownId, "Me", ""), top.ownBelow, ref quote);
    }
}
