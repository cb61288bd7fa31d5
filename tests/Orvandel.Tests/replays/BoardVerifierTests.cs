/*
 * Checks the verdicts BoardVerifier gives to board entries, directly and through
 * VerifyBoardCommand, which also stores them and removes entries. The OneRun fixture plays a
 * single seeded game, and two of the tests post its bytes, intact or altered, to local services in
 * a temporary folder. The remaining test plays its own online session, so that the game itself
 * does the posting. A posted replay has two halves that the tests keep in step or deliberately
 * break: the stored file, and a database record with its place, score, build and hash.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Local;
using Orvandel.Tests.Online;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Replays;

/// <summary>The operator's verifier on the local provider, over one real run of the built-in player.</summary>
public sealed class BoardVerifierTests : IClassFixture<BoardVerifierTests.OneRun>
{
    /// <summary>
    /// The command test spells this day out in a database path, without leading zeros, so the two
    /// must change together.
    /// </summary>
    private static readonly DateOnly Day = new(2021, 3, 7);
    /// <summary>
    /// xUnit creates the fixture once for the class and passes it to each test's instance, so the
    /// game is played a single time. Its bytes are shared: tests must alter copies only.
    /// </summary>
    private readonly OneRun run;

    public BoardVerifierTests(OneRun run) { this.run = run; }

    /// <summary>One run played by the built-in player: its file and the score the game held when it was written.</summary>
    public sealed class OneRun
    {
        public readonly byte[] File;
        public readonly int Score;

        public OneRun()
        {
            using var session = new GameSession(seed: 3, bot: true, options: new GameOptions { RunSeed = 5150 });
            byte[]? file = null;
            // Only the first run written is kept, and the loop below ends after the tick that
            // delivered it.
            session.World.Runs.Written += run => file ??= run.Bytes;
            // The limit is 54,000 frames, 15 minutes of game time, so a run that never ends fails
            // the fixture instead of hanging it.
            for (int frame = 0; file is null && frame < 60 * 900; frame++) session.World.Tick(1 / 60.0);
            File = file ?? throw new InvalidOperationException("the built-in player's run never ended");
            // Read before another tick can change it and while the session is still open, so it
            // belongs to the run just written.
            Score = GameController.instance!.score;
        }
    }

    /// <summary>The file with its header's JSON changed by <paramref name="edit"/>, its length mended.</summary>
    private static byte[] EditHeader(byte[] file, Func<string, string> edit)
    {
        // The header's length is a little-endian 32-bit number at byte 8, its JSON starts at byte
        // 12, and the remaining data follows directly.
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8));
        string json = edit(Encoding.UTF8.GetString(file, 12, length));
        byte[] header = Encoding.UTF8.GetBytes(json);
        // A 1000-byte file whose header grows from 300 to 302 bytes needs 12 + 302 + 688 = 1002
        // bytes. What follows the header is copied unchanged.
        var edited = new byte[12 + header.Length + file.Length - 12 - length];
        file.AsSpan(0, 12).CopyTo(edited);
        BinaryPrimitives.WriteInt32LittleEndian(edited.AsSpan(8), header.Length);
        header.CopyTo(edited, 12);
        file.AsSpan(12 + length).CopyTo(edited.AsSpan(12 + header.Length));
        return edited;
    }

    [Theory]
    // what the player posted, the verdict
    [InlineData("honest", BoardVerifier.Ok)]
    [InlineData("edited claim", BoardVerifier.Mismatch)]     // the file claims more, and the board shows that
    [InlineData("board above replay", BoardVerifier.Mismatch)]
    [InlineData("no replay", BoardVerifier.Missing)]
    [InlineData("file changed after posting", BoardVerifier.Damaged)]
    [InlineData("not a run", BoardVerifier.Damaged)]
    [InlineData("other build", BoardVerifier.OtherBuild)]
    public async Task Each_entry_gets_the_verdict_its_replay_earns(string posted, string verdict)
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-verify-").FullName;
        try
        {
            var services = LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions { NoBrowser = true });
            // The hash recorded below is taken from these altered bytes, so it fits in each of
            // these cases and the verdict has to come from the content. For the other build only
            // the header differs, since the record still names the current one.
            byte[] file = posted switch
            {
                "edited claim" => EditHeader(run.File, j => Regex.Replace(j, "\"score\":\\d+", "\"score\":" + (run.Score + 500))),
                "not a run" => [1, 2, 3, 4],
                "other build" => EditHeader(run.File, j => j.Replace(BuildIdentity.Current, "orvandel 0.0.1 0123456789abcdef")),
                _ => run.File,
            };
            // An edited claim raises file and board alike by 500, so the two agree and only
            // replaying the run exposes it. In the next case the file is honest and the board is
            // one point higher.
            int score = posted switch { "edited claim" => run.Score + 500, "board above replay" => run.Score + 1, _ => run.Score };
            var entry = new Score("p1", "Pia", score, "");
            // Without a replay, neither the stored file nor the record exists; the entry alone
            // goes to the verifier.
            if (posted != "no replay")
            {
                string local = Path.Combine(folder, "run.orvrun");
                await File.WriteAllBytesAsync(local, file);
                var place = services.Storage.Reference(ReplayUpload.ObjectName("p1", Day));
                await place.PutFileAsync(local);
                await ReplayUpload.Record(services.Database.Root, "p1", Day)
                    .SetRawJsonValueAsync(ReplayUpload.RecordJson(place.ToString(), score, BuildIdentity.Current, ReplayUpload.Hash(file)));
                // One extra byte in the stored copy, added after the hash was recorded, makes the
                // file differ from what was posted.
                if (posted == "file changed after posting")
                    await File.WriteAllBytesAsync(Path.Combine(folder, FolderStorage.FolderName, ReplayUpload.ObjectName("p1", Day)), [.. file, 0]);
            }

            var found = await BoardVerifier.VerifyAsync(services, Day, entry);

            Assert.True(found.Verdict == verdict, $"{posted}: {found.Verdict} ({found.Reason})");
            // A run from another build is not ok, yet its entry must not be removable; mismatched,
            // missing and damaged ones are.
            Assert.Equal(verdict != BoardVerifier.Ok && verdict != BoardVerifier.OtherBuild, found.Removable);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after use, which would
            // stop the folder from being deleted on Windows.
            SqliteConnection.ClearAllPools();
            OnlineScene.DeleteFolder(folder);
        }
    }

    [Fact]
    public async Task A_signed_in_players_posted_run_carries_its_replay_and_the_verifier_finds_it_ok()
    {
        using var session = new GameSession(seed: 1, bot: true, online: true);
        session.RunToMenu();
        AuthenticationScript.instance!.OnFacebookButtonClicked();
        Assert.True(session.RunUntil(() => AuthenticationScript.instance!.user is not null, 10), "the sign-in did not succeed");
        var user = AuthenticationScript.instance!.user!;
        var services = OnlineConnection.For(session.World)!;
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var day = ScoreBoard.Day(services.Database.Root, today.Year, today.Month, today.Day).Child(user.UserId);
        // The built-in player plays until its first fall is on the board, with its run beside it.
        Assert.True(session.RunUntil(() => session.World.Runs.LastHeader is not null && AuthenticationScript.instance!.dayTop is not null, 600),
            "no run reached the board");
        session.Run(1);

        var entry = await day.GetValueAsync();
        // The score comes from the database and not from the running game, so the verifier judges
        // what the board really shows.
        int score = int.Parse(entry.Child("score").ValueText!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True((await ReplayUpload.Record(services.Database.Root, user.UserId, today).GetValueAsync()).Exists, "no replay beside the score");
        var verdict = await BoardVerifier.VerifyAsync(services, today, new Score(user.UserId, user.DisplayName, score, ""));
        Assert.True(verdict.Verdict == BoardVerifier.Ok, verdict.Verdict + ": " + verdict.Reason);
    }

    [Fact]
    public async Task The_command_writes_every_verdict_and_removes_only_the_failed_entries()
    {
        string folder = Directory.CreateTempSubdirectory("orvandel-verify-").FullName;
        try
        {
            var services = LocalServices.Create(new ServiceSettings(), folder, new ServiceOptions { NoBrowser = true });
            var day = ScoreBoard.Day(services.Database.Root, Day.Year, Day.Month, Day.Day);
            string local = Path.Combine(folder, "run.orvrun");
            await File.WriteAllBytesAsync(local, run.File);
            // Three players cover a pass and two kinds of failure: the honest one matches the
            // replay, the boaster posts the same file with one point more, and the silent one has
            // a score but no replay.
            foreach (var (id, score, withReplay) in new[] { ("honest", run.Score, true), ("boaster", run.Score + 1, true), ("silent", 3, false) })
            {
                await day.Child(id).SetRawJsonValueAsync(ScoreBoard.ToJson(new Score(id, id, score, "")));
                if (!withReplay) continue;
                var place = services.Storage.Reference(ReplayUpload.ObjectName(id, Day));
                await place.PutFileAsync(local);
                await ReplayUpload.Record(services.Database.Root, id, Day)
                    .SetRawJsonValueAsync(ReplayUpload.RecordJson(place.ToString(), score, BuildIdentity.Current, ReplayUpload.Hash(run.File)));
            }
            var output = new StringWriter();
            var error = new StringWriter();

            int code = VerifyBoardCommand.Run(Day, 10, 2, removeFailed: true, folder, [], output, error);

            // Two of the three entries fail, and the command reports that with exit code 1.
            Assert.Equal(1, code);
            var verified = await services.Database.Reference("verified/2021/3/7").GetValueAsync();
            // Verdicts are kept apart from the day's board, so those of the two removed entries
            // can still be read here.
            Assert.Equal(["ok", "mismatch", "missing"], new[] { "honest", "boaster", "silent" }.Select(id => verified.Child(id).Child("verdict").ValueText));
            Assert.Equal(run.Score.ToString(), verified.Child("honest").Child("score").ValueText);
            Assert.Equal(BuildIdentity.Current, verified.Child("honest").Child("build").ValueText);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", verified.Child("honest").Child("time").ValueText);
            var left = await day.GetValueAsync();
            Assert.Equal(["honest"], left.Children.Select(c => c.Key));
            // The summary and the progress count are expected on the error writer, not on the
            // output writer.
            Assert.Contains("1 of 3 ok", error.ToString());
            Assert.Contains("] 3/3", error.ToString());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            OnlineScene.DeleteFolder(folder);
        }
    }
}
