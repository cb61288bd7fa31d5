using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// The folder "pending/" in the data folder: the scores of runs that could not be posted when they ended, one file
/// each, and their later post. A kept score is posted with the same decision as a live post (so posting one twice
/// changes nothing: the higher score stays), to the day it was made on if that is today or yesterday; an older one
/// is dropped with a log line. A file is removed only once its score is posted or found not worth posting.
/// </summary>
public static class PendingScores
{
    public const string FolderName = "pending";

    /// <summary>The folder of kept scores in <paramref name="dataFolder"/>.</summary>
    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Writes <paramref name="score"/> to a file of its own (beside it first, then moved into place, so a file is
    /// whole or absent), with its run's <paramref name="replay"/> beside it when there is one. Returns the record with
    /// its file, or null when it could not be written (one error line).
    /// </summary>
    public static PendingScore? Keep(string dataFolder, PendingScore score, byte[]? replay = null)
    {
        string folder = Folder(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
            string stem = score.EndedAt.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-"
                + score.Score.ToString(CultureInfo.InvariantCulture);
            string file = Path.Combine(folder, stem + ".json");
            for (int n = 2; File.Exists(file); n++) file = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            // The replay first: a kept score is complete once its own file is there.
            if (replay is not null) File.WriteAllBytes(Path.ChangeExtension(file, RunFile.Extension), replay);
            string temporary = file + ".writing";
            File.WriteAllText(temporary, score.ToJson());
            File.Move(temporary, file);
            Log.Info($"The score {score.Score} of {score.DayText} is kept to be posted once the leaderboard can be reached.");
            return score with { File = file };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The score {score.Score} of {score.DayText} could not be kept in {folder} ({e.Message}); it is lost.");
            return null;
        }
    }

    /// <summary>Whether any score is kept in <paramref name="dataFolder"/>.</summary>
    public static bool Any(string dataFolder)
    {
        try
        {
            string folder = Folder(dataFolder);
            return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*.json").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The kept scores, oldest first. A file that is not a kept score is renamed to ".corrupt" with one warning, so
    /// it is neither lost nor read again.
    /// </summary>
    public static List<PendingScore> Read(string dataFolder)
    {
        var found = new List<PendingScore>();
        string folder = Folder(dataFolder);
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return found;
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The kept scores in {folder} cannot be listed ({e.Message}).");
            return found;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string? problem;
            PendingScore? score;
            try
            {
                // A kept score is a few dozen bytes; anything much larger is not one.
                if (new FileInfo(file).Length > 4096)
                {
                    score = null;
                    problem = "it is too large";
                }
                else score = PendingScore.Parse(File.ReadAllText(file), out problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The kept score {Path.GetFileName(file)} cannot be read ({e.Message}); it is tried again later.");
                continue;
            }
            if (score is null)
            {
                Log.Warning($"The kept score {Path.GetFileName(file)} is not readable ({problem}); it is set aside as {Path.GetFileName(file)}.corrupt.");
                try { File.Move(file, file + ".corrupt", overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                continue;
            }
            found.Add(score with { File = file });
        }
        return found;
    }

    /// <summary>Removes the file of a score that has been dealt with.</summary>
    public static void Remove(PendingScore score)
    {
        if (score.File is null) return;
        try
        {
            if (score.ReplayFile is { } replay) File.Delete(replay);
            File.Delete(score.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Posting it again later is harmless: the decision finds it already stored.
            Log.Warning($"The kept score {Path.GetFileName(score.File)} could not be removed ({e.Message}).");
        }
    }

    /// <summary>
    /// Posts the scores kept in <paramref name="dataFolder"/> for <paramref name="user"/> below the database root
    /// <paramref name="root"/>, oldest first, <paramref name="todayUtc"/> being today, each with its replay first
    /// (to <paramref name="storage"/>) when one was kept. A score kept for another player waits for them. The first
    /// read or write of a score that fails stops the round and leaves that score and the later ones kept. Returns the
    /// number of scores posted.
    /// </summary>
    public static async Task<int> PostAllAsync(string dataFolder, DatabaseReference root, AuthUser user, DateOnly todayUtc, IFileStorage? storage = null)
    {
        int posted = 0;
        foreach (var kept in Read(dataFolder))
        {
            string what = $"The kept score {kept.Score} of {kept.DayText}";
            if (kept.UserId is not null && kept.UserId != user.UserId)
            {
                Log.Info(what + " is another player's; it waits for them.");
                continue;
            }
            if (!kept.StillPostable(todayUtc))
            {
                Log.Info(what + " is older than yesterday and is dropped.");
                Remove(kept);
                continue;
            }
            var entry = ScoreBoard.Day(root, kept.Day.Year, kept.Day.Month, kept.Day.Day).Child(user.UserId);
            try
            {
                var stored = await entry.GetValueAsync().ConfigureAwait(false);
                if (ScoreBoard.Decide(stored, kept.Score, Log.Warning) == PostDecision.NotHigher)
                {
                    Log.Info(what + " is not above the stored one; nothing is posted.");
                    Remove(kept);
                    continue;
                }
                if (storage is not null && kept.ReplayFile is { } replay && File.Exists(replay))
                    await PostReplayAsync(storage, root, dataFolder, user.UserId, kept, replay).ConfigureAwait(false);
                await entry.SetRawJsonValueAsync(ScoreBoard.ToJson(new Score(user.UserId, user.DisplayName, kept.Score, user.PhotoUrl)))
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (e is ServiceException or OperationCanceledException)
            {
                Log.Warning(what + " could not be posted (" + e.Message + "); it stays kept.");
                break;
            }
            Log.Info(what + " is posted.");
            Remove(kept);
            posted++;
        }
        return posted;
    }

    /// <summary>Stores a kept score's replay before its score; one that cannot be stored leaves the score to go without it.</summary>
    private static async Task PostReplayAsync(IFileStorage storage, DatabaseReference root, string dataFolder, string userId, PendingScore kept, string replay)
    {
        try
        {
            byte[] bytes = await File.ReadAllBytesAsync(replay).ConfigureAwait(false);
            await ReplayUpload.UploadAsync(storage, root, dataFolder, userId, kept.Day, kept.Score, bytes).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ServiceException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of the kept score {kept.Score} of {kept.DayText} could not be stored ({e.Message}); the score goes without it.");
        }
    }
}
