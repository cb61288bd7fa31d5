using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// No score is lost offline: a run whose score cannot be posted when it ends (no network, or a post that fails)
/// keeps it in "pending/" in the data folder (<see cref="PendingScores"/>), and the next time the leaderboard can be
/// reached by a signed-in player (the sign-in of a later start, a later board) the kept scores are posted first, one
/// after the other, before the board reads or posts anything of its own.
/// </summary>
public sealed partial class AuthenticationScript
{
    // Whether the board open now follows a finished run, whose score is kept if it cannot be posted; and the day
    // that score belongs to (UTC).
    private bool keepRunScore;
    private DateOnly runScoreDay;
    // The file of the run whose score the board posts, when it was recorded; null otherwise.
    private RecordedRunFile? runReplay;
    private Task pendingPosts = Task.CompletedTask;

    /// <summary>At the opening of a board: whether it follows a run whose score should be kept when the post cannot happen.</summary>
    private void NoteRunScore(bool postNewScore, int score)
    {
        keepRunScore = postNewScore;
        runReplay = postNewScore ? RunReplayOf(score) : null;
        // Online the board's day is the UTC day already; offline it is the local one, and a kept score needs UTC.
        runScoreDay = useNetwork
            ? new DateOnly(todayYear, todayMonth, todayDay)
            : DateOnly.FromDateTime(timeProvider.GetUtcNow().UtcDateTime);
    }

    /// <summary>
    /// The recorded file of the run that just ended (the board shows <paramref name="score"/>): the recorder keeps a
    /// fallen run a moment longer for its fall, so it is written now, with the fall so far. The run is known by its own
    /// seed and start level: the scores the file and the game's record of the run hold are taken at different moments
    /// around the fall.
    /// </summary>
    private RecordedRunFile? RunReplayOf(int score)
    {
        var runs = SceneObject.World.Runs;
        var run = GameController.instance?.run;
        if (runs.Recording && run is { ended: true, died: true }) runs.Abandon();
        if (runs.LastHeader is not { Finished: true } header) return null;
        bool same = run is null ? header.Outcome.Score == score : run.died && header.Start.Seed == run.seed && header.Start.StartLevel == run.startLevel;
        return same ? runs.LastRun : null;
    }

    /// <summary>Keeps the run's score, once, when it could not be posted.</summary>
    private void KeepRunScore(int score)
    {
        if (!keepRunScore) return;
        keepRunScore = false;
        KeepScore(runScoreDay, score, user?.UserId, runReplay);
    }

    /// <summary>Keeps <paramref name="score"/> of <paramref name="day"/> for <paramref name="userId"/> (or whoever signs in next).</summary>
    private void KeepScore(DateOnly day, int score, string? userId, RecordedRunFile? replay)
    {
        if (SceneObject.World.DataPath is not { } folder)
        {
            Log.Info("No data folder: the score " + score + " cannot be kept for later.");
            return;
        }
        PendingScores.Keep(folder, new PendingScore(day, score, userId, timeProvider.GetUtcNow()), replay?.Bytes);
    }

    /// <summary>The run's score has been posted or found not worth posting: nothing to keep.</summary>
    private void RunScoreDealtWith() => keepRunScore = false;

    /// <summary>
    /// Starts posting the kept scores for the signed-in player, unless a round is already under way (it reads the
    /// folder as it goes) or there is nothing to post, nobody to post for, or no way to reach the leaderboard.
    /// </summary>
    private void PostPendingScores()
    {
        if (!pendingPosts.IsCompleted) return;
        if (user is not { } signedIn || databaseReference is not { } root || app is null) return;
        if (SceneObject.World.DataPath is not { } folder || !useNetwork || !NetworkChecker.InternetIsReachable()) return;
        if (!PendingScores.Any(folder)) return;
        var today = DateOnly.FromDateTime(timeProvider.GetUtcNow().UtcDateTime);
        Log.Info("Posting the kept scores");
        var files = storage;
        pendingPosts = app.Calls.Run(() => PendingScores.PostAllAsync(folder, root, signedIn, today, files));
    }

    /// <summary>
    /// Runs <paramref name="next"/> (the board's own read or post) once the kept scores have been posted: at once when
    /// there are none, else on the frame after their round ends, so the two never write the same entry at once.
    /// </summary>
    private void AfterPendingScores(Action next)
    {
        PostPendingScores();
        if (pendingPosts.IsCompleted)
        {
            next();
            return;
        }
        app!.Calls.OnReply(pendingPosts, done =>
        {
            if (!done.IsCompletedSuccessfully) Log.Warning("The kept scores could not all be posted: " + Failure(done));
            Arrive(next);
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>
    /// Writes the run's score record, after its replay (when the run was recorded): the file to the storage, then
    /// the replay record beside the score. A replay that cannot be stored is logged and the score goes without it.
    /// </summary>
    private Task PostWithReplay(DatabaseReference entry, string json, string userId, int score)
    {
        var replay = runReplay;
        if (replay is null || storage is null || databaseReference is not { } root || SceneObject.World.DataPath is not { } folder)
            return entry.SetRawJsonValueAsync(json);
        var files = storage;
        var day = runScoreDay;
        return app!.Calls.Run(async () =>
        {
            try
            {
                await ReplayUpload.UploadAsync(files, root, folder, userId, day, score, replay.Bytes).ConfigureAwait(false);
                Log.Info("The run's replay is stored");
            }
            catch (ServiceException e)
            {
                Log.Warning("The run's replay could not be stored (" + e.Message + "); the score goes without it.");
            }
            await entry.SetRawJsonValueAsync(json).ConfigureAwait(false);
        });
    }
}
