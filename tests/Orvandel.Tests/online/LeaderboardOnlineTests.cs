/*
 * Plays the online leaderboard from stored records to the labels on screen, and checks the
 * ordering and the console command that prints the same board. Most scene tests write entries
 * straight into the database, call CheckHighScores, play some seconds of frames and then read the
 * labels or the stored record. Writes must come before that call, since it starts the fetch that
 * fills the board. The command tests use no scene: they fill a temporary data folder through
 * LocalServices and let BoardCommand read it. Expected places count in the six regulars, with 100,
 * 75, 50, 25, 10 and 5 points.
 */
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

public class LeaderboardOnlineTests
{
    /// <summary>
    /// Year, month and day without leading zeros, matching the date of March7; the user id is
    /// appended as the key, so the closing slash is needed.
    /// </summary>
    private const string Day = "score/2021/3/7/";
    /// <summary>
    /// Noon UTC leaves almost twelve hours on either side, so the date stays 7 March in most time
    /// zones.
    /// </summary>
    private static FixedClock March7() => new(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Puts the name into the JSON unescaped, so it must hold no quotes, backslashes or control
    /// characters; the test of escaped names builds its records with JsonObject instead.
    /// </summary>
    private static string Record(string id, string name, int score) =>
        $"{{\"userId\":\"{id}\",\"username\":\"{name}\",\"photoUri\":\"\",\"score\":{score}}}";

    [Theory]
    // stored score (null: no entry), the run's score, the score stored afterwards, whether the run was posted
    [InlineData(80, 57, 80, false)]
    [InlineData(57, 57, 57, false)]     // a post needs a strictly higher score
    [InlineData(null, 0, 0, true)]      // a first entry is posted whatever the score
    [InlineData(57, 80, 80, true)]
    public void TheRunIsPostedOnlyWhenItBeatsTheStoredScore(int? stored, int run, int after, bool posted)
    {
        using var online = new OnlineScene(clock: March7());
        var user = online.SignIn();
        // The stored name differs from the player's, so the name reveals a post even where the
        // score cannot: with 57 stored and a run of 57, the score reads 57 either way.
        if (stored is int s) online.Write(Day + user.UserId, Record(user.UserId, "Old name", s));

        online.Online.CheckHighScores(run, true, true);
        online.Scene.RunSeconds(3);

        var entry = online.Read(Day + user.UserId);
        Assert.Equal(after.ToString(), entry.Child("score").ValueText);
        Assert.Equal(posted ? OnlineScene.PlayerName : "Old name", entry.Child("username").ValueText);
        // The fetch that follows a post starts on the game's thread, where the board is built.
        Assert.Contains("Get score", online.GameLines);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        Assert.False(online.Scene.Shown("Error Panel"));
        // A missing name gives -1, and the indexing below then throws, so the test also fails if
        // the player has no row.
        int row = Array.IndexOf(online.Names(), posted ? OnlineScene.PlayerName : "Old name");
        Assert.Equal(Tools.FormatWithPoints(after) + "pts", online.Ui.scoreText[row].Text);
        Assert.Equal(online.Ui.myColor, online.Ui.boards[row].Color);
    }

    /// <summary>
    /// Rows count from 0 and ranks from 1. A score of 3 is below the six regulars, so it takes row
    /// 6. A score of 4 with another player at 6 has seven above it, so rank 8 falls on row 7. A
    /// score of 1 has six regulars and six others above it: rank 13, pinned to row 7. The label
    /// reads "rank" while the player is within the first seven.
    /// </summary>
    [Theory]
    // the player's score, other players' scores that day, the row that shows the player, the rank label
    [InlineData(100, new int[0], 1, "rank")]                 // rank 2: a tie keeps the regular first
    [InlineData(3, new int[0], 6, "rank")]                   // rank 7 is still in the top: no own row
    [InlineData(4, new[] { 6 }, 7, "8")]                     // rank 8 goes on the last line
    [InlineData(1, new[] { 6, 7, 8, 9, 11, 12 }, 7, "13")]
    public void ThePlayersRowIsTintedAndPinnedToTheLastLineBelowTheTop(int mine, int[] others, int row, string rank)
    {
        using var online = new OnlineScene(clock: March7());
        var user = online.SignIn();
        online.Write(Day + user.UserId, Record(user.UserId, OnlineScene.PlayerName, mine));
        for (int i = 0; i < others.Length; i++) online.Write(Day + "other" + i, Record("other" + i, "Other " + i, others[i]));

        // A run of 0 does not beat any of the stored scores, so the record written above stays as
        // it is and decides the place.
        online.Online.CheckHighScores(0, true, true);
        online.Scene.RunSeconds(3);

        Assert.Equal(OnlineScene.PlayerName, online.Names()[row]);
        Assert.Equal(Tools.FormatWithPoints(mine) + "pts", online.Ui.scoreText[row].Text);
        // Checks the other rows too, so a tint on a second row fails as well as a missing one.
        for (int i = 0; i < online.Ui.boards.Length; i++)
            Assert.Equal(i == row ? online.Ui.myColor : Color.White, online.Ui.boards[i].Color);
        Assert.Equal(rank, online.Ui.lastRankText.Text);
        Assert.True(online.Scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
    }

    [Fact]
    public void EntriesWithAMissingKeyOrABrokenScoreAreLeftOutWithAWarningEach()
    {
        using var online = new OnlineScene(clock: March7());
        online.Scene.RunSeconds(1.5);
        // Entry a lacks the username, b has text for a score, c has a fraction, and only d is
        // whole.
        online.Write(Day + "a", "{\"userId\":\"a\",\"score\":40,\"photoUri\":\"\"}");
        online.Write(Day + "b", "{\"userId\":\"b\",\"username\":\"Bee\",\"score\":\"lots\",\"photoUri\":\"\"}");
        online.Write(Day + "c", "{\"userId\":\"c\",\"username\":\"Cee\",\"score\":12.5,\"photoUri\":\"\"}");
        online.Write(Day + "d", Record("d", "Dee", 30));
        // Opened after the writes and before the fetch, so that it gathers the warnings of this
        // one reading of the day.
        using var warnings = new WorldLog(online.World);

        online.Online.CheckHighScores(0, true, false);
        online.Scene.RunSeconds(3);

        // Six regulars and Dee, whose 30 falls between 50 and 25, fill seven rows; the eighth has
        // no score and shows "unknown".
        Assert.Equal(["Vornak", "Selvio", "Brumma", "Dee", "Tavinet", "Forest", "Ferrun", "unknown"], online.Names());
        // A score that is no number at all never counts among the day's best, so only the other two are read and warned of.
        Assert.Equal(2, warnings.Problems.Count);
        Assert.All(warnings.Problems, p => Assert.StartsWith("Warning: Leaderboard entry", p));
        Assert.False(online.Scene.Shown("Error Panel"));
    }

    [Fact]
    public void PagingOnlineFetchesTheOtherDayAndShowsOnlyItsEntries()
    {
        // The first of a month in a year without a leap day, so one step back must cross to 28
        // February.
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 1, 12, 0, 0, TimeSpan.Zero)));
        online.Scene.RunSeconds(1.5);
        online.Write("score/2021/2/28/x", Record("x", "Leap", 60));
        online.Online.CheckHighScores(0, false, false);
        online.Scene.RunSeconds(3);
        Assert.DoesNotContain("Leap", online.Names());

        online.Scene.Click("Leaderboard Panel/Plan/Left Button");
        Assert.Equal("28 feb 2021", online.Ui.leaderboardDateText.Text);
        online.Scene.RunSeconds(3);
        // 60 points fall between Selvio's 75 and Brumma's 50, hence the third row.
        Assert.Equal("Leap", online.Names()[2]);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
    }

    [Fact]
    public void APassOfThePumpHandlesEveryRaisedFlagInItsOrder()
    {
        using var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        scene.RunSeconds(1);
        var online = AuthenticationScript.instance!;
        int before = scene.LogLines.Count;
        // The flags are raised in the reverse of the order expected below, so handling them in the
        // order of raising would fail. This one is lowered, yet its line is expected last, so that
        // line has to arise during the frame itself.
        online.onGetScoreError = false;
        online.onCheckUserScoreError = true;
        online.onAuthLoad = true;
        online.onAuthCancel = true;
        online.onAuthSuccess = true;
        online.onUploadScreenshotFailed = true;
        online.OnGetUrlFailed = true;
        scene.Frames();

        var order = new[] { "get url failed", "upload screenshot failed", "On Auth Success", "On Auth Cancel / ", "On Auth Load / ", "onCheckUserScoreError", "On get score error!" };
        var lines = scene.LogLines.Skip(before).ToList();
        var at = order.Select(o => lines.FindIndex(l => l.StartsWith(o, StringComparison.Ordinal))).ToArray();
        // Must be checked apart from the order: FindIndex gives -1 for a missing line, and a -1 in
        // front would still count as ascending.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
    }

    [Fact]
    public void AReplyThatArrivesDuringAFrameIsHandedOverAtTheStartOfTheNext()
    {
        using var online = new OnlineScene(clock: March7());
        online.Scene.RunSeconds(1.5);
        online.Online.GetScore();
        // Waits for the service side alone and plays no frame, so the two checks below see the
        // state between a landed reply and its handing over.
        Assert.True(online.Services.Calls.WaitIdle(TimeSpan.FromSeconds(10)));
        // The reply has landed on its service thread, but the game sees it only when a frame begins.
        Assert.False(online.Online.onGetScoreCompleted);
        Assert.Null(online.Online.dayTop);
        online.Scene.Frames();
        Assert.Contains("on get score completed!", online.GameLines);
        Assert.NotNull(online.Online.dayTop);
    }

    [Fact]
    public void SortingIsStableWithManyEntries()
    {
        var list = ScoreBoard.PlaceholderScores();
        // Scores repeat every 101 entries, so 100 points go to p100, p201 and so on. The length
        // matters: .NET's unstable List.Sort uses insertion sort on short lists and would seem
        // stable there.
        for (int i = 0; i < 5000; i++) list.Add(new Score("u" + i, "p" + i, i % 101, ""));
        // Added last with a tied score, so a stable sort must put it behind the others with 100,
        // even though it carries the regulars' id.
        list.Add(new Score("-1", "you", 100, ""));
        ScoreBoard.Sort(list);
        Assert.Equal(["Vornak", "p100", "p201"], list.Take(3).Select(s => s.username));
        Assert.Equal("you", list.Last(s => s.score == 100).username);
        for (int i = 1; i < list.Count; i++) Assert.True(list[i - 1].score >= list[i].score);
    }

    [Fact]
    public async Task TheBoardCommandPrintsTheDayInTheGamesOrder()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-board-").FullName;
        try
        {
            var services = Orvandel.Services.Local.LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions());
            await services.Database.Reference("score/2021/3/7/a").SetRawJsonValueAsync(Record("a", "Ana Zoë", 75));
            // Has no username or photo, so it must be missing from the printed places and named in
            // the error output instead.
            await services.Database.Reference("score/2021/3/7/b").SetRawJsonValueAsync("{\"userId\":\"b\",\"score\":3}");
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 7), folder, [], output, error));
            // Ana ties with Selvio at 75 and comes after, because the regular keeps the earlier
            // place.
            Assert.Equal("1\tVornak\t100\n2\tSelvio\t75\n3\tAna Zoë\t75\n4\tBrumma\t50\n5\tTavinet\t25\n6\tForest\t10\n7\tFerrun\t5\n",
                output.ToString().Replace("\r\n", "\n"));
            Assert.Contains("\"b\"", error.ToString());

            output = new StringWriter();
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 8), folder, [], output, error));
            // Nothing is stored for 8 March, so only the six regulars are printed.
            Assert.Equal(6, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

            // The first places only, and the same places as one JSON document.
            output = new StringWriter();
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 7), folder, [], output, error, top: 3));
            Assert.Equal("1\tVornak\t100\n2\tSelvio\t75\n3\tAna Zoë\t75\n", output.ToString().Replace("\r\n", "\n"));
            output = new StringWriter();
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 7), folder, [], output, error, top: 3, json: true));
            var places = System.Text.Json.Nodes.JsonNode.Parse(output.ToString())!["places"]!.AsArray();
            Assert.Equal(["1 -1 Vornak 100", "2 -1 Selvio 75", "3 a Ana Zoë 75"],
                places.Select(p => $"{p!["rank"]} {p["userId"]} {p["username"]} {p["score"]}"));
        }
        finally { OnlineScene.DeleteFolder(folder); }
    }

    [Fact]
    public async Task TheBoardCommandPrintsNamesWithTheirControlAndDirectionCharactersEscaped()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-board-").FullName;
        try
        {
            var services = Services.Local.LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions());
            string[] names = ["\u001b[2J\u001b[31mred", "two\nlines", "\u202Eevil", "a\u2028b\u2066c"];
            // Scores rise with the index, so the names print in reverse order. All are above the
            // best regular's 100, so the top four are exactly these.
            for (int i = 0; i < names.Length; i++)
                await services.Database.Reference($"score/2021/3/7/n{i}").SetRawJsonValueAsync(
                    new System.Text.Json.Nodes.JsonObject { ["userId"] = $"n{i}", ["username"] = names[i], ["photoUri"] = "", ["score"] = 200 + i }.ToJsonString());
            var output = new StringWriter();
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 7), folder, [], output, new StringWriter(), top: 4));
            Assert.Equal(["1\ta\\u2028b\\u2066c\t203", "2\t\\u202eevil\t202", "3\ttwo\\x0alines\t201", "4\t\\x1b[2J\\x1b[31mred\t200"],
                output.ToString().Replace("\r\n", "\n").TrimEnd('\n').Split('\n'));
        }
        finally { OnlineScene.DeleteFolder(folder); }
    }

    [ReadOnlyFolderFact]
    public async Task TheBoardCommandReadsADataFolderThatCannotBeWritten()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-board-").FullName;
        try
        {
            var services = Services.Local.LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions());
            await services.Database.Reference("score/2021/3/7/a").SetRawJsonValueAsync(Record("a", "Ana", 175));
            // Closes the pooled connections, so that none opened while the folder was writable is
            // left for the command to reuse.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Disposed on leaving the try block, which is before the finally block deletes the
            // folder.
            using var locked = ReadOnlyFolder.Make(folder);
            Assert.NotNull(locked);
            var output = new StringWriter();
            var error = new StringWriter();
            // The error output serves as the failure message, so a failed run tells its cause.
            Assert.True(BoardCommand.Run(new DateOnly(2021, 3, 7), folder, [], output, error, top: 1) == 0, error.ToString());
            Assert.Equal("1\tAna\t175\n", output.ToString().Replace("\r\n", "\n"));
            Assert.Equal(0, BoardCommand.Run(new DateOnly(2021, 3, 8), folder, [], output, error, top: 1));
        }
        finally { OnlineScene.DeleteFolder(folder); }
    }

    [Fact]
    public void ARunPostedWhileAnotherProgramLocksTheDatabaseIsKeptAndPostedOnceTheLockIsGone()
    {
        using var online = new OnlineScene(clock: March7());
        var user = online.SignIn();
        online.Write(Day + "someone", Record("someone", "Someone", 5));
        string file = Path.Combine(online.Folder, Services.Local.SqliteDatabase.FileName);
        // A second connection to the same file plays the other program. Pooling is off so that
        // Dispose really closes it and ends the transaction; a pooled connection could stay open.
        var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // The transaction belongs to the connection, not to the command, so the lock outlives
            // this using block until other is disposed.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }

        online.Online.CheckHighScores(44, true, true);
        online.Scene.RunSeconds(4);
        // The lock must not keep the player from the board: the panel opens while the score is
        // still unposted.
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        Assert.Contains(online.GameLines, l => l.Contains("the database is locked by another program; the score 44 is kept"));
        other.Dispose();
        // The next try waits wall-clock seconds, as the other program's lock lasts.
        online.FramesUntil(() => online.GameLines.Any(l => l.StartsWith("Post Score Success on try")));

        Assert.Equal("44", online.Read(Day + user.UserId).Child("score").ValueText);
        // FramesUntil simply returns after its time limit, so the success line has to be asserted
        // here.
        Assert.Contains(online.GameLines, l => l.StartsWith("Post Score Success on try"));
    }
}
