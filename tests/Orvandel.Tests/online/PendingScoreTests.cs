/*
 * Checks that a score which cannot be posted is kept as a file in the data folder and goes out
 * later, together with its replay if it has one. Most tests drive an OnlineScene: CheckHighScores
 * asks for the board, the scene then has to run for the outcome to appear, and the test reads the
 * database, the kept files or the board's rows. Other tests follow a posted replay to the board's
 * play button and a verdict to its check mark. The last two skip the scene and call PendingScores
 * directly on a temporary folder.
 */
using Microsoft.Data.Sqlite;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Local;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

public class PendingScoreTests
{
    /// <summary>
    /// Parent node of the day's entries, completed with a user id. Month and day carry no leading
    /// zeros, and the replay test trims the final slash to read the whole day at once.
    /// </summary>
    private const string Day = "score/2021/3/7/";
    /// <summary>
    /// The same day as Day, used to compare with a kept score's day and as the "today" given to
    /// PostAllAsync, so the real date plays no part.
    /// </summary>
    private static readonly DateOnly March7 = new(2021, 3, 7);

    // Ten to midnight (UTC) in a zone eight hours ahead: the local date is already the 8th.
    private static FixedClock LateMarch7() => new(new DateTimeOffset(2021, 3, 7, 23, 50, 0, TimeSpan.Zero), zoneHours: 8);

    /// <summary>
    /// Writes a score entry as JSON with the four keys a posted entry has. The values go in
    /// unescaped, so a name with a quote or a backslash would break the JSON.
    /// </summary>
    private static string Record(string id, string name, int score) =>
        $"{{\"userId\":\"{id}\",\"username\":\"{name}\",\"photoUri\":\"\",\"score\":{score}}}";

    /// <summary>The stored node, read past the services' reachability.</summary>
    private static DataSnapshot Stored(OnlineScene online, string path) =>
        online.Services.Providers.Database.Reference(path).GetValueAsync().GetAwaiter().GetResult();

    /// <summary>
    /// A folder that does not exist counts as nothing kept. Every file in it is counted, so a
    /// replay beside a score makes two.
    /// </summary>
    private static string[] Kept(string folder) =>
        Directory.Exists(PendingScores.Folder(folder)) ? Directory.GetFiles(PendingScores.Folder(folder)) : [];

    /// <summary>
    /// Three sessions follow each other on one data folder: one offline that keeps the score, one
    /// online that posts it, and one that must find nothing left to post.
    /// </summary>
    [Fact]
    public void A_run_ended_offline_is_posted_to_its_UTC_day_by_the_next_online_start_and_only_once()
    {
        // The test owns this folder rather than a scene, because it has to outlive the first two
        // sessions; the finally block deletes it.
        string folder = Directory.CreateTempSubdirectory("orvandel-pending-").FullName;
        try
        {
            using (var offline = new OnlineScene(offline: true, clock: LateMarch7(), folder: folder))
            {
                offline.Scene.RunSeconds(1.5);
                offline.Online.CheckHighScores(57, true, true);
                offline.Scene.RunSeconds(3);
                // The board of an offline run shows the local day; the kept score keeps the UTC one.
                Assert.Equal(8, offline.Online.currentDay);
                // Assert.Single fails on no file as well as on two, so what is parsed here is the
                // only kept score.
                var kept = PendingScore.Parse(File.ReadAllText(Assert.Single(Kept(folder))), out _)!;
                // At 23:50 UTC on the 7th the zone's clock reads 07:50 on the 8th, so the kept day
                // is the 7th although the board shows 8. The user id is null because nobody was
                // signed in.
                Assert.Equal((March7, 57, (string?)null), (kept.Day, kept.Score, kept.UserId));
            }

            string userId;
            using (var next = new OnlineScene(clock: LateMarch7(), folder: folder))
            {
                // The kept score names no owner, so it goes to whoever signs in here.
                userId = next.SignIn().UserId;
                next.Scene.RunSeconds(1);
                var entry = next.Read(Day + userId);
                Assert.Equal("57", entry.Child("score").ValueText);
                Assert.Equal(OnlineScene.PlayerName, entry.Child("username").ValueText);
                Assert.Contains("The kept score 57 of 2021-03-07 is posted.", next.AllLines);
                // The file has to go once the score is posted; a file left behind would be taken
                // up again by the next session.
                Assert.Empty(Kept(folder));
            }

            using (var later = new OnlineScene(clock: LateMarch7(), folder: folder))
            {
                // The sign-in is remembered now: this start signs in by itself.
                later.Scene.RunSeconds(3);
                Assert.Equal(userId, later.Online.user?.UserId);
                // The stored 57 would look the same after a second post, so the log is checked for
                // the absence of one.
                Assert.DoesNotContain(later.AllLines, l => l.StartsWith("The kept score"));
                Assert.Equal("57", later.Read(Day + userId).Child("score").ValueText);
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite pools its connections, and a pooled one can hold the database
            // file open, so the pools are cleared before the folder is deleted.
            SqliteConnection.ClearAllPools();
            OnlineScene.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The connection drops after the sign-in here, so the score is kept by a session that knows
    /// its player, unlike the offline start above.
    /// </summary>
    [Fact]
    public void A_board_that_cannot_read_the_stored_score_keeps_the_run_and_the_next_board_posts_it_first()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        var user = online.SignIn();
        // The local implementation has a switch, which lets the test cut and restore the
        // connection in the middle of a session.
        var reachability = (LocalReachability)online.Services.Reachability;
        reachability.Offline = true;

        online.Online.CheckHighScores(57, true, true);
        online.Scene.RunSeconds(3);
        Assert.Contains("onCheckUserScoreError", online.GameLines);
        Assert.Single(Kept(online.Folder));
        // The connection is still off at this point, so the check goes through Stored instead of
        // the scene's own Read.
        Assert.False(Stored(online, Day + user.UserId).Exists);

        reachability.Offline = false;
        // The menu's board posts nothing of its own, but what was kept goes before it reads the day.
        online.Online.CheckHighScores(0, false, false);
        online.Scene.RunSeconds(3);
        Assert.Equal("57", online.Read(Day + user.UserId).Child("score").ValueText);
        Assert.Empty(Kept(online.Folder));
        // Names and scoreText share their row index, so the row is found by name and no fixed
        // position on the board is assumed.
        int row = Array.IndexOf(online.Names(), OnlineScene.PlayerName);
        Assert.Equal("57pts", online.Ui.scoreText[row].Text);
    }

    /// <summary>Records a short run that ends with <paramref name="score"/>, as the game's recorder does.</summary>
    private static void RecordRun(World world, int score)
    {
        // The steps follow the recorder's order: begin, tick the frames to be recorded, conclude
        // with the outcome, abandon. The finished file can still be read from LastFile afterwards.
        world.Runs.Begin(new RunStart(BuildIdentity.Current, 7, 0, new DateTime(2021, 3, 7, 11, 58, 0, DateTimeKind.Utc)));
        // Ten ticks of 1/60 s make a run of a sixth of a second, enough to give the file some
        // frames.
        for (int i = 0; i < 10; i++) world.Tick(1 / 60.0);
        world.Runs.Conclude(new RunOutcome(score, 2, world.Runs.Frame));
        world.Runs.Abandon();
    }

    [Fact]
    public void A_posted_score_has_its_replay_stored_first_and_a_record_beside_it_and_keeps_its_four_keys()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        var user = online.SignIn();
        RecordRun(online.World, 57);
        // Taken before the board is asked for, as the reference for the stored bytes and for the
        // hash.
        byte[] file = online.World.Runs.LastFile!;

        online.Online.CheckHighScores(57, true, true);
        online.Scene.RunSeconds(3);

        // The object is named by player and day, again without leading zeros, so one player has
        // one replay name per day.
        string objectName = "replays/" + user.UserId + "/2021-3-7.orvrun";
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(online.Folder, FolderStorage.FolderName, objectName)));
        var record = online.Read("replay/2021/3/7/" + user.UserId);
        Assert.Equal(online.Services.Storage.BucketAddress + "/" + objectName, record.Child("address").ValueText);
        Assert.Equal("57", record.Child("score").ValueText);
        Assert.Equal(BuildIdentity.Current, record.Child("build").ValueText);
        // The hash is the SHA-256 of the whole file in lower-case hex, so a change to any byte or
        // to the letter case fails here.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file)), record.Child("hash").ValueText);
        // The keys are sorted first, so their order does not matter. The exact list shows that the
        // replay's details went to their own node and added nothing to the score entry.
        Assert.Equal(["photoUri", "score", "userId", "username"], online.Read(Day + user.UserId).Children.Select(c => c.Key).Order());
        // The file went through the data folder only for the upload.
        Assert.Empty(Directory.GetFiles(Path.Combine(online.Folder, RunRecording.FolderName), ".upload-*"));
    }

    /// <summary>
    /// Both cases post the same run. The second then alters the build named in the stored file, so
    /// the play button is still shown but pressing it only gives a message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_row_with_a_replay_has_a_play_button_that_plays_it_unless_another_build_recorded_it(bool otherBuild)
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        var user = online.SignIn();
        // A row with no replay, to show that the play button depends on the row.
        online.Write(Day + "other", Record("other", "Other", 3));
        RecordRun(online.World, 57);
        online.Online.CheckHighScores(57, true, true);
        online.Scene.RunSeconds(3);
        if (otherBuild)
        {
            string stored = Path.Combine(online.Folder, FolderStorage.FolderName, "replays", user.UserId, "2021-3-7.orvrun");
            // Same length, so the header still reads.
            string latin = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(stored));
            // Latin-1 maps each byte to one character and back, so the binary parts of the file
            // survive the text replacement unchanged.
            File.WriteAllBytes(stored, System.Text.Encoding.Latin1.GetBytes(latin.Replace(BuildIdentity.Current, "orvandel 0.0.1 0123456789abcdef")));
        }
        int mine = Array.IndexOf(online.Names(), OnlineScene.PlayerName);
        int other = Array.IndexOf(online.Names(), "Other");
        Assert.True(online.Ui.playButtons[mine].SceneObject.ActiveSelf);
        Assert.False(online.Ui.playButtons[other].SceneObject.ActiveSelf);
        online.Online.PlayRowReplay(mine);
        // The replay is not ready when PlayRowReplay returns; the visit or the refusal is looked
        // for after two frames.
        online.Scene.Frames(2);

        if (otherBuild)
        {
            Assert.Null(online.World.PendingVisit);
            Assert.Contains("another build", online.Ui.leaderboardPanelObj.GetComponent<BoardRunLines>()!.runLine!.Text);
            return;
        }
        // The host shows the row's run in the game's place: a world of its own, fed the exact recording.
        var visit = Assert.IsType<WorldVisit>(online.World.PendingVisit);
        Assert.Equal(RunFile.ReadHeader(online.World.Runs.LastFile!), visit.Playback.Header);
        // The state of the game's world is noted before the host runs, to show afterwards that the
        // replay left it alone.
        var game = GameController.instance;
        var names = online.Names();
        double time = online.World.Time.UnscaledTimeSinceStart;
        int frame = online.World.Time.FrameCount;
        string? posted = online.Read(Day.TrimEnd('/')).GetRawJsonValue();

        // The limit lies half a frame past the world's present time, so a single frame of 1/60 s
        // oversteps it and the host quits. The replay runs on its own world's time and does not
        // count towards the limit, which is why the frame count below grows by exactly one.
        new HeadlessHost(TextWriter.Null).Run(online.World, new HostOptions { QuitAfterSeconds = time + 0.5 / 60 });

        Assert.Null(online.World.PendingVisit);
        Assert.True(visit.Playback.Ended);
        Assert.Contains(online.GameLines, l => l.Contains("Back at the board after the replay"));
        // Back in the game's own world, which stood still meanwhile: the host's one frame, nothing posted again.
        Assert.Same(online.World, World.Current);
        Assert.Same(game, GameController.instance);
        Assert.Equal(frame + 1, online.World.Time.FrameCount);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        Assert.Equal(names, online.Names());
        // Ten more frames would bring out a board that closes late or a post that was only
        // delayed.
        online.Scene.Frames(10);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        Assert.Equal(posted, online.Read(Day.TrimEnd('/')).GetRawJsonValue());
    }

    [Fact]
    public void A_kept_score_keeps_its_replay_and_posts_it_with_the_score()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        var user = online.SignIn();
        var reachability = (LocalReachability)online.Services.Reachability;
        RecordRun(online.World, 44);
        reachability.Offline = true;
        online.Online.CheckHighScores(44, true, true);
        online.Scene.RunSeconds(3);
        // The predicate picks out the replay, since the kept score has a file of its own beside
        // it.
        Assert.Single(Kept(online.Folder), f => f.EndsWith(".orvrun"));

        reachability.Offline = false;
        online.Online.CheckHighScores(0, false, false);
        online.Scene.RunSeconds(3);
        Assert.Equal("44", online.Read("replay/2021/3/7/" + user.UserId).Child("score").ValueText);
        Assert.Equal("44", online.Read(Day + user.UserId).Child("score").ValueText);
        // Score and replay must both be gone; a replay left alone would still be counted.
        Assert.Empty(Kept(online.Folder));
    }

    [Fact]
    public void A_row_verified_ok_for_the_score_it_shows_carries_the_check_mark()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        online.Scene.RunSeconds(1.5);
        online.Write(Day + "a", Record("a", "Ana", 90));
        online.Write(Day + "b", Record("b", "Bo", 80));
        online.Write(Day + "c", Record("c", "Cy", 70));
        // The mark needs the verdict "ok" and a verified score equal to the one on the row. Ana
        // has 90 and 90; Bo shows 80 but was verified for 60; Cy's scores agree at 70 but the
        // verdict is a mismatch.
        online.Write("verified/2021/3/7/a", "{\"score\":90,\"verdict\":\"ok\",\"build\":\"x\",\"time\":\"t\"}");
        // Verified for a score the player has beaten since, and refused: no mark.
        online.Write("verified/2021/3/7/b", "{\"score\":60,\"verdict\":\"ok\",\"build\":\"x\",\"time\":\"t\"}");
        online.Write("verified/2021/3/7/c", "{\"score\":70,\"verdict\":\"mismatch\",\"build\":\"x\",\"time\":\"t\"}");

        online.Online.CheckHighScores(0, false, false);
        online.Scene.RunSeconds(3);

        var names = online.Names();
        // Contains compares whole names, so a marked "Bo" or "Cy" would not satisfy the two checks
        // that follow.
        Assert.Contains("Ana " + BoardVerifier.CheckMark, names);
        Assert.Contains("Bo", names);
        Assert.Contains("Cy", names);
    }

    /// <summary>
    /// Being signed out is not enough for a score to be kept: the offline run above also had no
    /// player and was kept, while this one had a connection.
    /// </summary>
    [Fact]
    public void A_run_played_online_without_signing_in_is_not_kept()
    {
        using var online = new OnlineScene();
        online.Scene.RunSeconds(1.5);
        online.Online.CheckHighScores(57, true, true);
        online.Scene.RunSeconds(3);
        Assert.Empty(Kept(online.Folder));
    }

    [Theory]
    // days before today the score was kept, the stored score (null: none), the kept score, whose it is
    // ("me", "other", null: nobody signed in), the score stored afterwards (null: none), whether the file is left
    [InlineData(0, null, 0, null, 0, false)]       // a first entry is posted whatever the score, as live
    [InlineData(1, 50, 80, "me", 80, false)]        // yesterday still counts
    [InlineData(0, 80, 50, null, 80, false)]        // not above the stored one: dropped, nothing written
    [InlineData(0, 80, 80, "me", 80, false)]        // posted twice: the second changes nothing
    [InlineData(2, null, 80, "me", null, false)]    // older than yesterday: dropped
    [InlineData(0, null, 80, "other", null, true)]  // another player's waits for them
    public async Task A_kept_score_is_posted_with_the_live_decision_to_today_or_yesterday(
        int daysAgo, int? stored, int score, string? owner, int? after, bool left)
    {
        using var folder = new Folder();
        var database = new SqliteDatabase(Path.Combine(folder.Path, SqliteDatabase.FileName));
        var me = new AuthUser("me", "Mira", "");
        // The age is counted back from 7 March: 1 gives the 6th, which is still accepted, and 2
        // gives the 5th, which is too old.
        var day = March7.AddDays(-daysAgo);
        var entry = ScoreBoard.Day(database.Root, day.Year, day.Month, day.Day).Child("me");
        if (stored is int s) await entry.SetRawJsonValueAsync(Record("me", "Mira", s));
        // Checked because several cases expect no file at the end, and a score that was never kept
        // would pass them for the wrong reason.
        Assert.NotNull(PendingScores.Keep(folder.Path, new PendingScore(day, score, owner, DateTimeOffset.UnixEpoch)));

        int posted = await PendingScores.PostAllAsync(folder.Path, database.Root, me, March7);

        // With no score expected, both sides are null: the missing number gives no text and
        // neither does the missing node.
        Assert.Equal(after?.ToString(), (await entry.GetValueAsync()).Child("score").ValueText);
        Assert.Equal(left ? 1 : 0, Kept(folder.Path).Length);
        // A post counts only when it changes the stored score. From 50 to 80 gives 1, 80 staying
        // 80 gives 0, and none to 0 gives 1 because null differs from 0.
        Assert.Equal(stored != after ? 1 : 0, posted);
    }

    [Fact]
    public async Task A_post_that_fails_leaves_the_score_kept_and_an_unreadable_file_is_set_aside()
    {
        using var folder = new Folder();
        var calls = new ServiceCallTracker();
        // The database itself works; the wrapper makes its calls fail because the reachability
        // says offline.
        var unreachable = new TrackedDatabase(new SqliteDatabase(Path.Combine(folder.Path, SqliteDatabase.FileName)), calls, new LocalReachability(offline: true));
        PendingScores.Keep(folder.Path, new PendingScore(March7, 80, null, DateTimeOffset.UnixEpoch));
        // Written after Keep, which has made the folder by then. The day is not a date, so the
        // file cannot be read as a score.
        File.WriteAllText(Path.Combine(PendingScores.Folder(folder.Path), "0-broken.json"), "{\"day\":\"yesterday\"}");

        Assert.Equal(0, await PendingScores.PostAllAsync(folder.Path, unreachable.Root, new AuthUser("me", "Mira", ""), March7));

        var files = Kept(folder.Path).Select(Path.GetFileName).ToArray();
        Assert.Contains("0-broken.json.corrupt", files);
        // The readable score stays under its own name, ready for another try, while the broken one
        // is renamed.
        Assert.Single(files, f => f!.EndsWith("-80.json"));
    }

    /// <summary>
    /// A data folder for the tests that use no scene. Disposing it clears the SQLite pools before
    /// deleting, for the same reason as in the first test.
    /// </summary>
    private sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("orvandel-pending-").FullName;

        public void Dispose()
        {
            SqliteConnection.ClearAllPools();
            OnlineScene.DeleteFolder(Path);
        }
    }
}
