using System.Numerics;

namespace Orvandel.Platform.Tests;

public sealed class RunRecorderTests
{
    /// <summary>Moves the finger one pixel a frame and taps Space every tenth frame; starts, ends or cuts the run where told.</summary>
    private sealed class Player : IInputSource
    {
        public int Frames;

        public void Fill(InputFrame frame, World world)
        {
            Frames++;
            frame.Press(new Vector2(Frames, 2 * Frames));
            if (Frames % 10 == 0) frame.PressKey(Key.Space);
            else frame.ReleaseKey(Key.Space);
        }
    }

    /// <summary>Starts a run from its update, in the middle of a frame, as the play button does.</summary>
    private sealed class Starter : Component, IUpdate
    {
        public RunStart? Run;

        public void Update()
        {
            if (Run is null) return;
            SceneObject.World.Runs.Begin(Run);
            Run = null;
        }
    }

    [Fact]
    public void A_run_holds_the_frames_after_its_start_up_to_its_end_and_plays_back_the_same_input()
    {
        var world = new World();
        var player = new Player();
        world.InputSources.Add(player);
        world.Screen.Resize(640, 480);
        var seen = new List<(double Delta, Vector2 Pointer, bool Space, int Width)>();
        double[] deltas = [0.016, 0.0171, 1.0 / 60.0, 0.5, 0.0];
        var starter = new SceneObject("starter").AddComponent<Starter>();

        for (int i = 0; i < 20; i++)
        {
            // The run begins during frame 5 (as a button press would start it): frame 6 is its first.
            if (i == 5) starter.Run = new RunStart("b", 1, 0, DateTime.UnixEpoch);
            if (i == 12) world.Screen.Resize(800, 600);
            world.Tick(deltas[i % deltas.Length]);
            if (i >= 6) seen.Add((deltas[i % deltas.Length], world.Input.PointerPosition, world.Input.KeyHeld(Key.Space), world.Screen.Width));
            if (i == 6) Assert.Equal(0, world.Runs.Frame);
        }
        Assert.Equal(13, world.Runs.Frame);
        world.Runs.Finish(new RunOutcome(9, 2, 11));
        Assert.False(world.Runs.Recording);
        Assert.Equal(-1, world.Runs.Frame);

        var (header, frames) = RunFile.Read(world.Runs.LastFile!);
        world.Dispose();
        Assert.True(header.Finished);
        Assert.Equal(new RunOutcome(9, 2, 11), header.Outcome);
        Assert.Equal(14, header.FrameCount);

        using var replay = new World();
        var playback = new RunPlayback(header, frames);
        replay.InputSources.Add(playback);
        var replayed = new List<(double Delta, Vector2 Pointer, bool Space, int Width)>();
        while (playback.TryNext(out double delta))
        {
            replay.Tick(delta);
            replayed.Add((delta, replay.Input.PointerPosition, replay.Input.KeyHeld(Key.Space), replay.Screen.Width));
        }
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void A_run_cut_short_is_written_unfinished_with_the_outcome_so_far_and_a_new_run_cuts_the_old_one()
    {
        using var world = new World();
        var written = new List<RunHeader>();
        world.Runs.Written += run => written.Add(run.Header);
        world.Runs.OutcomeSoFar = () => new RunOutcome(world.Time.FrameCount, 1, null);
        world.Runs.Abandon();
        Assert.Empty(written);

        world.Runs.Begin(new RunStart("b", 1, 0, DateTime.UnixEpoch));
        world.Run(0.5);
        world.Runs.Begin(new RunStart("b", 2, 0, DateTime.UnixEpoch));
        world.Run(0.25);
        world.Runs.Abandon();
        world.Runs.Abandon();

        Assert.Equal([(1, 30, false), (2, 15, false)], written.Select(h => (h.Start.Seed, h.FrameCount, h.Finished)));
        Assert.Equal([30, 45], written.Select(h => h.Outcome.Score));
    }

    [Fact]
    public void The_archive_keeps_the_last_fifty_runs_and_each_days_best_and_nothing_else()
    {
        using var folder = new TempFolder();
        var archive = new RunArchive(folder.Path);
        byte[] bytes = [1, 2, 3];
        var first = new DateTime(2026, 2, 27, 22, 0, 0, DateTimeKind.Utc);
        // A run every 40 minutes from 22:00 on the 27th: the 27th's best is its third run, the 28th's best comes twice
        // (at midnight and 01:20; the earlier one is kept), both long before the last fifty.
        int[] scores = Enumerable.Range(0, 80).Select(i => i is 3 or 5 ? 500 : i % 7).ToArray();
        for (int i = 0; i < scores.Length; i++)
        {
            var header = new RunHeader
            {
                FormatVersion = 1, Start = new RunStart("b", i, 0, first.AddMinutes(40 * i)), Outcome = new RunOutcome(scores[i], 0, null),
                Finished = true, FrameCount = 0, FramesHash = new string('0', 64),
            };
            Assert.NotNull(archive.Save(header, bytes));
        }
        string stranger = Path.Combine(folder.Path, "2026-02-27", "notes.txt");
        File.WriteAllText(stranger, "mine");
        archive.Prune();

        var kept = archive.List();
        Assert.Equal(52, kept.Count);
        Assert.Contains(kept, r => r.Score == 2 && r.Day == "2026-02-27");
        Assert.Equal("2026-02-28 000000 000001", Assert.Single(kept, r => r.Score == 500).Order);
        Assert.Equal(Enumerable.Range(30, 50).Select(i => scores[i]).Reverse(), kept.Take(50).Select(r => r.Score));
        Assert.True(File.Exists(stranger));
        Assert.True(kept.Select(r => r.Day).Distinct().Count() >= 3);
    }

    [Fact]
    public void Two_runs_of_the_same_second_and_score_are_both_kept()
    {
        using var folder = new TempFolder();
        var archive = new RunArchive(folder.Path);
        var header = new RunHeader
        {
            FormatVersion = 1, Start = new RunStart("b", 1, 0, new DateTime(2026, 1, 1, 0, 0, 1, DateTimeKind.Utc)), Outcome = new RunOutcome(7, 0, null),
            Finished = true, FrameCount = 0, FramesHash = new string('0', 64),
        };

        string? a = archive.Save(header, [1]);
        string? b = archive.Save(header, [2]);

        Assert.Equal(Path.Combine(folder.Path, "2026-01-01", "000001-7.orvrun"), a);
        Assert.Equal(Path.Combine(folder.Path, "2026-01-01", "000001-7-2.orvrun"), b);
        Assert.Equal([1], File.ReadAllBytes(a!));
    }

    /// <summary>Plays <paramref name="frames"/> frames of the moving finger as one run started at <paramref name="started"/>, then cuts it.</summary>
    private static void RecordRun(World world, int seed, DateTime started, int frames)
    {
        world.Runs.Begin(new RunStart("b", seed, 0, started));
        for (int i = 0; i < frames; i++) world.Tick(i % 3 == 0 ? 0.016 : 1.0 / 60.0);
        world.Runs.Abandon();
    }

    [Fact]
    public void Archived_runs_are_saved_in_the_order_they_were_written_with_the_bytes_a_file_has_always_had()
    {
        using var folder = new TempFolder();
        var started = new DateTime(2026, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        var written = new List<RecordedRunFile>();
        using (var world = new World())
        {
            world.InputSources.Add(new Player());
            world.Screen.Resize(640, 480);
            world.Runs.Archive = new RunArchive(folder.Path);
            world.Runs.OutcomeSoFar = () => new RunOutcome(7, 1, null);
            world.Runs.Written += written.Add;
            // Three runs of the same second and score, the last one asked for at once: the names still follow the runs.
            RecordRun(world, 1, started, 600);
            RecordRun(world, 2, started, 5);
            RecordRun(world, 3, started, 40);
            Assert.Equal([1, 2, 3], written.Select(r => r.Header.Start.Seed));
            Assert.Equal(3, RunFile.ReadHeader(world.Runs.LastFile!).Start.Seed);
        }

        // Ending the world waits for every save.
        Assert.All(written, r => Assert.True(r.IsMade));
        string day = Path.Combine(folder.Path, "2026-01-01");
        Assert.Equal([Path.Combine(day, "000001-7.orvrun"), Path.Combine(day, "000001-7-2.orvrun"), Path.Combine(day, "000001-7-3.orvrun")],
            written.Select(r => r.Path));
        foreach (var run in written)
        {
            Assert.Equal(run.Bytes, File.ReadAllBytes(run.Path!));
            Assert.Equal(run.Header.FrameCount, RunFile.Read(run.Bytes).Header.FrameCount);
        }
        // The first run's file, byte for byte, as the recorder wrote it before its files were made in the background:
        // older files and their hashes on the board stay valid.
        Assert.Equal("46b80c2b4819419c0301420cd5712e8029b9bd5becfa137e182a99082bcc23e3", Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(written[0].Bytes)));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_more_than_the_frame_itself()
    {
        using var world = new World();
        world.InputSources.Add(new Player());
        world.Run(1);
        long unrecorded = Allocations.Fewest(() => world.Run(2));
        world.Runs.Begin(new RunStart("b", 1, 0, DateTime.UnixEpoch));
        world.Run(1);

        // The finger moves every frame and a key is tapped every tenth: every field but the window changes.
        Assert.Equal(unrecorded, Allocations.Fewest(() => world.Run(2)));
        Assert.True(world.Runs.Frame > 100);
    }
}
