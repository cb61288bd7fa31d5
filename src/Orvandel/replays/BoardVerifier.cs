using System.Globalization;
using System.Text.Json;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>What the verifier found for one entry of a day's board.</summary>
/// <param name="Verdict">"ok", "mismatch", "missing", "other-build" or "damaged".</param>
/// <param name="Build">The build the replay names, or empty when it has none to name.</param>
/// <param name="Reason">Why, in words, for the terminal.</param>
public sealed record EntryVerdict(Score Entry, string Verdict, string Build, string Reason)
{
    /// <summary>Whether the entry's score goes with <c>--remove-failed</c>: never for another build's replay.</summary>
    public bool Removable => Verdict is BoardVerifier.Mismatch or BoardVerifier.Missing or BoardVerifier.Damaged;
}

/// <summary>
/// The operator's check of a day's board: each entry's replay (the record beside its score, the file it names) is
/// fetched and played again headless; an entry is "ok" when the file is the one recorded, of this build, and its
/// replay ends with the posted score. The verdict is written at "verified/&lt;y&gt;/&lt;m&gt;/&lt;d&gt;/&lt;user id&gt;".
/// </summary>
public static class BoardVerifier
{
    public const string Ok = "ok", Mismatch = "mismatch", Missing = "missing", OtherBuild = "other-build", Damaged = "damaged";
    public const string VerifiedFolder = "verified";

    /// <summary>The verdict record of <paramref name="userId"/> on <paramref name="day"/> below <paramref name="root"/>.</summary>
    public static DatabaseReference Verified(DatabaseReference root, string userId, DateOnly day) =>
        root.Child(VerifiedFolder).Child(Plain(day.Year)).Child(Plain(day.Month)).Child(Plain(day.Day)).Child(userId);

    /// <summary>Fetches and judges the replay of <paramref name="entry"/> on <paramref name="day"/>.</summary>
    public static async Task<EntryVerdict> VerifyAsync(OnlineServices services, DateOnly day, Score entry, CancellationToken cancel = default)
    {
        DataSnapshot record;
        try
        {
            record = await ReplayUpload.Record(services.Database.Root, entry.userId, day).GetValueAsync(cancel).ConfigureAwait(false);
        }
        catch (ServiceException e)
        {
            return new EntryVerdict(entry, Missing, "", "its replay's record could not be read (" + e.Message + ")");
        }
        string? address = record.Child("address").ValueText;
        string? hash = record.Child("hash").ValueText;
        if (!record.Exists || string.IsNullOrEmpty(address)) return new EntryVerdict(entry, Missing, "", "no replay was posted with it");
        byte[] file;
        try
        {
            var place = await services.Storage.ReferenceFromUrl(address).GetDownloadUrlAsync(cancel).ConfigureAwait(false);
            file = await services.Images.DownloadAsync(place.AbsoluteUri, cancel).ConfigureAwait(false);
        }
        catch (ServiceException e)
        {
            return new EntryVerdict(entry, Missing, record.Child("build").ValueText ?? "", "its replay could not be fetched (" + e.Message + ")");
        }
        if (hash != ReplayUpload.Hash(file)) return new EntryVerdict(entry, Damaged, record.Child("build").ValueText ?? "", "the file is not the one posted (its hash differs)");
        RunHeader header;
        byte[] frames;
        try
        {
            // The whole file is read, so frames touched after the recording are found here.
            (header, frames) = RunFile.Read(file);
        }
        catch (RunFileException e)
        {
            return new EntryVerdict(entry, Damaged, "", "the file is not a recorded run (" + e.Message.TrimEnd('.') + ")");
        }
        string build = header.Start.Build;
        if (build != BuildIdentity.Current) return new EntryVerdict(entry, OtherBuild, build, "recorded by another build (" + build + ")");
        var (reproduced, scoreAtEnd, failure) = Replay(header, frames);
        if (failure is not null) return new EntryVerdict(entry, Mismatch, build, "the replay failed (" + failure.TrimEnd('.') + ")");
        if (reproduced is null || reproduced.Outcome != header.Outcome || reproduced.Finished != header.Finished ||
            reproduced.FrameCount != header.FrameCount || reproduced.FramesHash != header.FramesHash)
            return new EntryVerdict(entry, Mismatch, build, "the replay does not end as the file claims");
        // The board takes the score a moment after the fall, where the recording ends.
        if (scoreAtEnd != entry.score)
            return new EntryVerdict(entry, Mismatch, build, string.Create(CultureInfo.InvariantCulture, $"the replay ends with {scoreAtEnd}, the board says {entry.score}"));
        return new EntryVerdict(entry, Ok, build, "reproduced");
    }

    /// <summary>
    /// Plays the run again headless on a thread of its own, in a world of its own: the header it records and the
    /// game's score after its last frame.
    /// </summary>
    private static (RunHeader? Reproduced, int ScoreAtEnd, string? Failure) Replay(RunHeader header, byte[] frames)
    {
        RunHeader? reproduced = null;
        int score = -1;
        string? failure = null;
        var thread = new Thread(() =>
        {
            try { reproduced = RunVerifier.Replay(header, frames, _ => score = GameController.instance?.score ?? -1); }
            catch (Exception e) { failure = e.Message; }
        }, 16 << 20) { IsBackground = true, Name = "board verification" };
        thread.Start();
        thread.Join();
        return (reproduced, score, failure);
    }

    /// <summary>The mark a board row carries when its score was verified.</summary>
    public const string CheckMark = "\u2713";

    /// <summary>
    /// The scores of <paramref name="day"/> verified "ok", by user id: a row is marked only when it still shows the
    /// score that was verified. A verdict that cannot be read marks nothing.
    /// </summary>
    public static Task<Dictionary<string, int>> OkScoresAsync(DatabaseReference root, DateOnly day, CancellationToken cancel = default) =>
        OkScoresAsync(root, day.Year, day.Month, day.Day, cancel);

    /// <summary>As <see cref="OkScoresAsync(DatabaseReference, DateOnly, CancellationToken)"/>, for the day as the board keeps it.</summary>
    public static async Task<Dictionary<string, int>> OkScoresAsync(DatabaseReference root, int year, int month, int day, CancellationToken cancel = default)
    {
        var ok = new Dictionary<string, int>();
        DataSnapshot verdicts;
        try
        {
            verdicts = await root.Child(VerifiedFolder).Child(Plain(year)).Child(Plain(month)).Child(Plain(day))
                .GetValueAsync(cancel).ConfigureAwait(false);
        }
        catch (ServiceException)
        {
            return ok;
        }
        foreach (var verdict in verdicts.Children)
            if (verdict.Key is { } id && verdict.Child("verdict").ValueText == Ok &&
                int.TryParse(verdict.Child("score").ValueText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
                ok[id] = score;
        return ok;
    }

    /// <summary>Whether <paramref name="userId"/>'s row showing <paramref name="score"/> carries the check mark.</summary>
    public static bool Marked(IReadOnlyDictionary<string, int>? ok, string userId, int score) =>
        ok is not null && ok.TryGetValue(userId, out int verified) && verified == score;

    /// <summary>The verdict's record: "score", "verdict", "build", "time" (UTC, ISO 8601).</summary>
    public static string VerdictJson(EntryVerdict verdict, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("score", verdict.Entry.score);
            writer.WriteString("verdict", verdict.Verdict);
            writer.WriteString("build", verdict.Build);
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
