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
    private Task pendingPosts = Task.CompletedTask;

    /// <summary>At the opening of a board: whether it follows a run whose score should be kept when the post cannot happen.</summary>
    private void NoteRunScore(bool postNewScore)
    {
        keepRunScore = postNewScore;
        // Online the board's day is the UTC day already; offline it is the local one, and a kept score needs UTC.
        runScoreDay = useNetwork
            ? new DateOnly(todayYear, todayMonth, todayDay)
            : DateOnly.FromDateTime(timeProvider.GetUtcNow().UtcDateTime);
    }

    /// <summary>Keeps the run's score, once, when it could not be posted.</summary>
    private void KeepRunScore(int score)
    {
        if (!keepRunScore) return;
        keepRunScore = false;
        KeepScore(runScoreDay, score, user?.UserId);
    }

    /// <summary>Keeps <paramref name="score"/> of <paramref name="day"/> for <paramref name="userId"/> (or whoever signs in next).</summary>
    private void KeepScore(DateOnly day, int score, string? userId)
    {
        if (SceneObject.World.DataPath is not { } folder)
        {
            Log.Info("No data folder: the score " + score + " cannot be kept for later.");
            return;
        }
        PendingScores.Keep(folder, new PendingScore(day, score, userId, timeProvider.GetUtcNow()));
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
        pendingPosts = app.Calls.Run(() => PendingScores.PostAllAsync(folder, root, signedIn, today));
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
}
