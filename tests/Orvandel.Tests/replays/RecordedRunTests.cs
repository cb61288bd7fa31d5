using System.Globalization;
using System.Text;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Replays;

/// <summary>A run as a pure function of its seed, start level and recorded frames: whatever came before it, and replayed.</summary>
public sealed class RecordedRunTests
{
    private const int RunSeed = 424242;

    /// <summary>What decides a run, after one of its frames: score, level, status, where the character and every soldier stand.</summary>
    private static string Digest()
    {
        var text = new StringBuilder();
        var game = GameController.instance!;
        text.Append(CultureInfo.InvariantCulture, $"{game.score} {game.levelIndex} {game.gameStatus}");
        if (PlayerController.instance is { } player) text.Append(CultureInfo.InvariantCulture, $" p{player.Transform.Position:F5} {player.isDead}");
        foreach (var enemy in GridManager.instance!.enemyControllers)
            if (enemy.IsAlive && enemy.SceneObject.ActiveInHierarchy) text.Append(CultureInfo.InvariantCulture, $" e{enemy.Transform.Position:F5}");
        return text.ToString();
    }

    /// <summary>Ticks the world until the run under way (or the next one) has been written; the digest of each of its frames.</summary>
    private static (RunHeader Header, byte[] File, List<string> Digests) PlayOneRun(World world, double maxSeconds = 600)
    {
        var digests = new List<string>();
        (RunHeader Header, byte[] File)? written = null;
        Action<RecordedRunFile> take = run => written ??= (run.Header, run.Bytes);
        world.Runs.Written += take;
        try
        {
            double end = world.Time.UnscaledTimeSinceStart + maxSeconds;
            while (written is null)
            {
                Assert.True(world.Time.UnscaledTimeSinceStart < end, "the run never ended");
                world.Tick(1 / 60.0);
                // The frame was one of the run's if the recorder kept it: it is recording one, or has just written the run.
                if ((world.Runs.Recording && world.Runs.Frame >= 0) || written is not null) digests.Add(Digest());
            }
        }
        finally
        {
            world.Runs.Written -= take;
        }
        return (written.Value.Header, written.Value.File, digests);
    }

    [Fact]
    public void One_run_after_two_different_histories_plays_the_same_frame_for_frame_and_the_same_again_when_replayed()
    {
        // History one: a fresh session in which the built-in player plays its first run, on the given run seed.
        RunHeader header;
        byte[] file;
        List<string> first;
        using (var session = new GameSession(seed: 1, bot: true, options: new GameOptions { RunSeed = RunSeed }))
        {
            (header, file, first) = PlayOneRun(session.World);
        }
        Assert.Equal(RunSeed, header.Start.Seed);
        Assert.True(header.Finished);
        Assert.NotNull(header.Outcome.DeathFrame);
        Assert.Equal(header.FrameCount, first.Count);

        // History two: another game seed, the clouds on, a whole other run with its board, and a return to the menu;
        // then the same run, fed the frames recorded in the first.
        List<string> second;
        using (var session = new GameSession(seed: 99))
        {
            session.RunToMenu();
            SunScript.instance!.EnableClouds();
            var bot = new BotPlayer(99);
            session.World.InputSources.Add(bot);
            var other = PlayOneRun(session.World);
            Assert.NotEqual(RunSeed, other.Header.Start.Seed);
            Assert.True(session.RunUntil(() => UIController.instance!.leaderboardPanelObj.ActiveInHierarchy, 10), "the board never showed");
            session.World.Run(2.5);
            session.World.InputSources.Remove(bot);
            var game = GameController.instance!;
            game.nextRunSeed = RunSeed;
            game.Back(false, false, false);
            session.RunToMenu();
            session.World.Run(1.3);

            game.Play();
            var (_, frames) = RunFile.Read(file);
            var playback = new RunPlayback(header, frames);
            session.World.InputSources.Add(playback);
            second = new List<string>();
            while (playback.TryNext(out double delta))
            {
                session.World.Tick(delta);
                second.Add(Digest());
            }
            Assert.Equal(header.Outcome, session.World.Runs.LastHeader!.Outcome);
        }
        Assert.Equal(first, second);

        // And once more in a world of its own, as verification replays it.
        var replayed = new List<string>();
        var reproduced = RunVerifier.Replay(RunFile.Read(file).Header, RunFile.Read(file).Frames, _ => replayed.Add(Digest()));
        Assert.Equal(first, replayed);
        Assert.Equal(header with { Start = header.Start with { StartedUtc = reproduced!.Start.StartedUtc } }, reproduced);
        Assert.True(RunVerifier.Verify(file).Accepted);
    }

    [Fact]
    public void Runs_the_house_interstitial_comes_over_verify_as_played_and_not_without_it()
    {
        // The game as a player has it: the embedded services, the interstitial every third return to the menu.
        string folder = Directory.CreateTempSubdirectory("orvandel-replay-").FullName;
        var runs = new List<byte[]>();
        try
        {
            using (var world = new World(1))
            {
                world.UseDataFolder(folder);
                var settings = ServiceSettings.Load(AppContext.BaseDirectory, []) with { HouseAdInitSeconds = 0 };
                OnlineConnection.Attach(world, Orvandel.Services.Local.LocalServices.Create(settings, folder, new ServiceOptions { Log = OnlineConnection.ServiceLogLine }), settleEachFrame: true);
                GameScenes.Register(world, new GameOptions { SkipSplash = true });
                world.InputSources.Add(new BotPlayer(1));
                world.Runs.Written += run => runs.Add(run.Bytes);
                world.Scenes.LoadNow(GameScenes.Game);
                world.RunUntil(() => runs.Count >= 4, 600);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        var met = runs.Where(r => Notes(r).Any(n => n.Kind is RunNotes.Interstitial or RunNotes.InterstitialUp)).ToList();
        Assert.NotEmpty(met);
        Assert.All(runs, r => Assert.True(RunVerifier.Verify(r).Accepted, RunVerifier.Verify(r).Verdict));
        // Without the note the recorded presses meet a screen with no interstitial, and the run goes otherwise.
        var withoutNote = DropNotes(met[0]);
        Assert.False(RunVerifier.Verify(withoutNote).Accepted);
    }

    private static List<FrameNote> Notes(byte[] file)
    {
        var decoder = new FrameDecoder(RunFile.Read(file).Frames);
        var notes = new List<FrameNote>();
        while (decoder.Next(out var frame)) if (!frame.Note.IsEmpty) notes.Add(frame.Note);
        return notes;
    }

    /// <summary>The same file with its frames' notes taken out, and its hash made to fit.</summary>
    private static byte[] DropNotes(byte[] file)
    {
        var (header, frames) = RunFile.Read(file);
        var decoder = new FrameDecoder(frames);
        var encoder = new FrameEncoder();
        while (decoder.Next(out var frame)) encoder.Add(frame with { Note = default });
        return RunFile.Write(header with { FramesHash = RunFile.HashFrames(encoder.Bytes) }, encoder.Bytes);
    }

    [Fact]
    public void A_session_that_ends_in_the_middle_of_a_run_keeps_it_unfinished_beside_the_finished_ones_and_each_verifies()
    {
        string data = Directory.CreateTempSubdirectory("orvandel-quit-").FullName;
        try
        {
            // A minute of the built-in player: runs that fell, and the one under way when the session ends.
            Assert.Equal(0, Launcher.Run(new HostOptions { Headless = true, Seed = 36, QuitAfterSeconds = 60, DataDir = data },
                new GameOptions { Bot = true, SkipSplash = true }));

            var files = Directory.GetFiles(Path.Combine(data, RunRecording.FolderName), "*" + RunFile.Extension, SearchOption.AllDirectories);
            var headers = files.Select(f => RunFile.ReadHeader(File.ReadAllBytes(f))).OrderBy(h => h.Start.StartedUtc).ToList();
            Assert.True(headers.Count >= 2, $"{headers.Count} runs recorded");
            Assert.All(headers.SkipLast(1), h => Assert.True(h.Finished));
            Assert.False(headers[^1].Finished);
            Assert.Null(headers[^1].Outcome.DeathFrame);
            Assert.All(files, f => Assert.True(RunVerifier.Verify(File.ReadAllBytes(f)).Accepted, f));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
