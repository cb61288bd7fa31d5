using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>What verifying a recorded run found: the claim, what the replay reproduced, and the verdict.</summary>
/// <param name="Claimed">The file's header, or null when the file could not be read.</param>
/// <param name="Reproduced">The header of the run as the replay played it, or null when it was not replayed.</param>
/// <param name="Accepted">Whether the replay reproduced the claim exactly.</param>
/// <param name="Verdict">The verdict in words: "reproduced", or why the file is refused.</param>
public sealed record RunVerification(RunHeader? Claimed, RunHeader? Reproduced, bool Accepted, string Verdict)
{
    /// <summary>One line for <paramref name="name"/>: claimed score and level, reproduced score and level, verdict.</summary>
    public string Line(string name) =>
        $"{name}: claimed {Describe(Claimed)}; reproduced {Describe(Reproduced)}; {(Accepted ? "verified" : "REFUSED")}: {Verdict}";

    private static string Describe(RunHeader? h) => h is null ? "-"
        : string.Create(CultureInfo.InvariantCulture, $"score {h.Outcome.Score} level {h.Outcome.LevelReached}{(h.Finished ? "" : " (unfinished)")}");
}

/// <summary>
/// Verifies a recorded run by playing it again, headless and as fast as the processor allows: the file must be
/// whole (its frames match the header's hash), come from this build, and its replay must end exactly as the
/// header claims (score, level reached, frame of death, whether it finished, its length). Callable from anywhere:
/// the replay runs on a thread of its own, in a world of its own.
/// </summary>
public static class RunVerifier
{
    public static RunVerification Verify(byte[] file)
    {
        RunHeader header;
        byte[] frames;
        try
        {
            (header, frames) = RunFile.Read(file);
        }
        catch (RunFileException e)
        {
            RunHeader? claimed = null;
            try { claimed = RunFile.ReadHeader(file); } catch (RunFileException) { }
            return new RunVerification(claimed, null, false, e.Message);
        }
        if (header.Start.Build != BuildIdentity.Current)
            return new RunVerification(header, null, false, $"recorded by another build of the game ({header.Start.Build}; this is {BuildIdentity.Current})");

        RunHeader? reproduced = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { reproduced = Replay(header, frames); }
            catch (Exception e) { failure = e; }
        }, 16 << 20) { IsBackground = true, Name = "run verification" };
        thread.Start();
        thread.Join();
        if (failure is not null) return new RunVerification(header, null, false, "the replay failed (" + failure.Message.TrimEnd('.') + ")");
        if (reproduced is null) return new RunVerification(header, null, false, "the replay never started a run");
        string? why = Differences(header, reproduced);
        return new RunVerification(header, reproduced, why is null, why ?? "reproduced");
    }

    /// <summary>
    /// Replays a run in a fresh world on the calling thread (which must have none), calling <paramref name="afterFrame"/>
    /// after each recorded frame; the header of the run as the replay recorded it, or null when it started none.
    /// </summary>
    public static RunHeader? Replay(RunHeader header, byte[] frames, Action<World>? afterFrame = null)
    {
        using var world = RunReplay.NewWorld(header);
        world.Audio.HasListener = false;
        RunHeader? first = null;
        world.Runs.Written += run => first ??= run.Header;
        RunReplay.StartRun(world, header);
        var playback = new RunPlayback(header, frames) { Noted = RunNotes.Replay };
        world.InputSources.Clear();
        world.InputSources.Add(playback);
        while (playback.TryNext(out double delta))
        {
            world.Tick(delta);
            afterFrame?.Invoke(world);
        }
        world.Runs.Abandon();
        return first;
    }

    private static string? Differences(RunHeader claimed, RunHeader got)
    {
        var c = claimed.Outcome;
        var g = got.Outcome;
        if (c.Score != g.Score) return $"the score is {g.Score}, not {c.Score}";
        if (c.LevelReached != g.LevelReached) return $"the level reached is {g.LevelReached}, not {c.LevelReached}";
        if (c.DeathFrame != g.DeathFrame) return $"the character fell in frame {Frame(g.DeathFrame)}, not {Frame(c.DeathFrame)}";
        if (claimed.Finished != got.Finished) return got.Finished ? "the run ended though the file says it was cut short" : "the run did not end where the file says it did";
        if (claimed.FrameCount != got.FrameCount) return $"the run ended after {got.FrameCount} frames, not {claimed.FrameCount}";
        if (claimed.FramesHash != got.FramesHash) return "the replayed frames differ from the recorded ones";
        return null;
    }

    private static string Frame(int? frame) => frame?.ToString(CultureInfo.InvariantCulture) ?? "none";
}
