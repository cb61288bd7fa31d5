using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Orvandel.Services;
using Orvandel.Services.Local;

namespace Orvandel.Tests.Online;

/// <summary>
/// The board built from the day's best entries and the player's own entry is the board built from the whole day:
/// the same rows, names, scores, photos, tints, rank label and share text, over days of every size and shape.
/// </summary>
public sealed class DayTopTests : IDisposable
{
    /// <summary>
    /// Handed to BoardLayout.Lay as the number of rows; places 7, 8 and 9 in Players straddle this
    /// edge.
    /// </summary>
    private const int Rows = 8;
    private readonly string folder = Directory.CreateTempSubdirectory("orvandel-daytop-").FullName;
    private readonly SqliteDatabase database;
    private readonly List<string> warnings = new();

    public DayTopTests()
    {
        database = new SqliteDatabase(Path.Combine(folder, SqliteDatabase.FileName));
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open, and on Windows an open file cannot
        // be deleted. DeleteFolder swallows that failure, so without this step the folder would
        // quietly stay behind.
        SqliteConnection.ClearAllPools();
        OnlineScene.DeleteFolder(folder);
    }

    /// <summary>A day of <paramref name="size"/> entries whose scores are drawn from 0 to <paramref name="spread"/>, so that small spreads tie a lot.</summary>
    private static List<(string key, string json)> RandomDay(Random random, int size, int spread)
    {
        var day = new List<(string, string)>(size);
        var used = new HashSet<string>();
        // Counts accepted entries rather than attempts, so a repeated id is drawn again and the
        // day has exactly the requested size, which the theory asserts after the import.
        while (day.Count < size)
        {
            // Mostly ids of the sign-in service, some that order as numbers, some with letters beyond ASCII.
            string id = random.Next(10) switch
            {
                0 => random.Next(0, 100_000).ToString(CultureInfo.InvariantCulture),
                1 => "Ö" + random.Next(1000),
                _ => "u" + random.Next(1 << 30).ToString("x", CultureInfo.InvariantCulture),
            };
            if (!used.Add(id)) continue;
            // The upper bound of Next is exclusive, hence the + 1: a spread of 2 gives 0, 1 or 2,
            // and a spread of 0 ties everyone at 0.
            int score = random.Next(spread + 1);
            day.Add((id, Record(id, "p" + id, score, "https://photos.example.org/" + id + ".png")));
        }
        return day;
    }

    private static string Record(string id, string name, int score, string photo) =>
        ScoreBoard.ToJson(new Score(id, name, score, photo));

    /// <summary>The entries as the whole day gives them: every entry read, the regulars mixed in, sorted.</summary>
    private static List<Score> WholeDay(DataSnapshot day)
    {
        // The regulars go in before the entries, here and in TopBoard alike. The sort keeps the
        // order of equal scores, so a regular stays ahead of a player who ties with it; another
        // order of adding would change the board.
        var scores = ScoreBoard.PlaceholderScores();
        foreach (var entry in day.Children) if (ScoreBoard.ParseEntry(entry, _ => { }) is { } score) scores.Add(score);
        ScoreBoard.Sort(scores);
        return scores;
    }

    private static async Task<(List<string> rows, string quote)> TopBoard(DatabaseReference day, (string id, string, string)? own, List<string> warnings)
    {
        // Only the viewer's id goes into the read. If their entry is not among the best ones, it
        // comes back apart as ownBelow, which the layout needs for their row and rank.
        var top = await DayTop.ReadAsync(day, DayTop.BoardPlaces, own?.id);
        warnings.AddRange(top.warnings);
        var scores = ScoreBoard.PlaceholderScores();
        scores.AddRange(top.entries);
        ScoreBoard.Sort(scores);
        return Shown(scores, own, top.ownBelow);
    }

    private static (List<string>, string) Shown(List<Score> sorted, (string, string, string)? own, Score? ownBelow)
    {
        // A marker that Lay may overwrite through the ref parameter; if one way of building sets
        // the share text and the other leaves it alone, the comparison shows it.
        string quote = "before";
        var rows = BoardLayout.Lay(sorted, Rows, own, ownBelow, ref quote);
        return (rows.Select(r => $"{r.index} {r.username} {r.score} {r.photoUri} {r.mine} rank {(r.rank == -1 ? "none" : r.RankLabel)}").ToList(), quote);
    }

    /// <summary>The players to look at on a day: at every place around the top rows and around the hundredth, the last, one without an entry, and nobody.</summary>
    private static IEnumerable<(string id, string name, string photo)?> Players(List<Score> scores)
    {
        var places = new List<int> { 1, 2, 7, 8, 9, 98, 99, 100, 101, 102, 150, scores.Count };
        foreach (int place in places.Distinct())
        {
            // Skips places past the end and places held by regulars, whose id is -1 and who are no
            // players. The regulars also keep the list from being empty, so the last place is at
            // least 1.
            if (place > scores.Count || scores[place - 1].userId == "-1") continue;
            var entry = scores[place - 1];
            yield return (entry.userId, "Me " + entry.userId, "https://photos.example.org/me.png");
        }
        // Generated ids start with a digit, Ö or u, so this id cannot have an entry.
        yield return ("nobody-here", "New player", "");
        yield return null;
    }

    /// <summary>
    /// Six regulars join each day, so 93 entries make 99 places and 94 make exactly 100: the
    /// hundredth place is first missing, then the last.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(2, 1, 5)]
    [InlineData(3, 6, 100)]
    [InlineData(4, 93, 3)]
    [InlineData(5, 94, 3)]
    [InlineData(6, 100, 2)]
    [InlineData(7, 101, 1000)]
    [InlineData(8, 250, 0)]        // everyone tied
    [InlineData(14, 125, 2)]
    [InlineData(15, 126, 2)]
    [InlineData(16, 127, 20)]
    [InlineData(9, 500, 4)]
    [InlineData(10, 1000, 120)]
    [InlineData(11, 5000, 3)]
    [InlineData(12, 5000, 40)]
    [InlineData(13, 5000, 100_000)]
    public async Task TheTopOfTheDayLaysTheBoardTheWholeDayLays(int seed, int size, int spread)
    {
        var random = new Random(seed);
        // The seed doubles as the day of the month, so seeds here must stay within 1 to 31.
        var day = ScoreBoard.Day(database.Root, 2021, 3, seed);
        var entries = RandomDay(random, size, spread);
        await database.ImportChildrenAsync(day, entries.Select(e => KeyValuePair.Create(e.key, e.json)));
        var whole = await day.GetValueAsync();
        Assert.Equal(size, whole.ChildrenCount);

        var wholeDay = WholeDay(whole);
        foreach (var own in Players(wholeDay))
        {
            // The whole list already holds the viewer's entry if there is one, so nothing is
            // passed as lying below it.
            var expected = Shown(wholeDay, own, null);
            var actual = await TopBoard(day, own, warnings);
            Assert.Equal(expected.Item1, actual.rows);
            Assert.Equal(expected.Item2, actual.quote);
        }
        // The generated records are all well formed, so any warning from the top read means that
        // it misjudged an entry.
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task TheStandInBackendGivesTheSameBoardThroughTheCloudsOrderedQuery()
    {
        await using var fake = await CloudFake.CloudFake.StartAsync();
        var settings = ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(fake.ClientSettings()).Build());
        var services = Orvandel.Services.Cloud.CloudServices.Create(settings, folder, new ServiceOptions { NoBrowser = true }, new AlwaysReachable());
        var random = new Random(21);
        foreach (var (size, spread) in new[] { (0, 1), (60, 2), (400, 3), (2000, 50) })
        {
            var entries = RandomDay(random, size, spread);
            // Gives each size its own day, so that entries of one round do not leak into the next:
            // 0, 60, 400 and 2000 land on days 1, 5, 9 and 13.
            int dayNumber = size % 28 + 1;
            foreach (var (key, json) in entries) fake.Write($"score/2022/5/{dayNumber}/{key}", json);
            var day = ScoreBoard.Day(services.Database.Root, 2022, 5, dayNumber);
            var whole = await day.GetValueAsync();
            var wholeDay = WholeDay(whole);
            foreach (var own in Players(wholeDay))
            {
                var expected = Shown(wholeDay, own, null);
                var actual = await TopBoard(day, own, warnings);
                Assert.Equal(expected.Item1, actual.rows);
                Assert.Equal(expected.Item2, actual.quote);
            }
        }
    }

    private sealed class AlwaysReachable : IReachability
    {
        public bool IsReachable => true;
    }
}
