using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>Seconds before each new try of a post that found the database locked by another program.</summary>
    private static readonly float[] PostRetrySeconds = [2f, 4f, 8f, 16f, 30f];

    /// <summary>
    /// Keeps the run's score when its post finds the database locked by another program: the game plays on, and the
    /// post is tried again a few times, further apart each time, unless a score at least as good is stored by then.
    /// The waits are the game's own frames, never a wait inside one, and they last wall-clock seconds. A run's score
    /// whose post fails for good is kept for a later post when <paramref name="keepDay"/> (its day) is given.
    /// </summary>
    private IEnumerator<Wait> KeepScoreIE(Task post, DatabaseReference entry, int score, string json, DateOnly? keepDay = null, RecordedRunFile? replay = null)
    {
        for (int retry = 0; ; retry++)
        {
            yield return Wait.Until(() => post.IsCompleted);
            if (!IsBusy(post))
            {
                if (!post.IsCompletedSuccessfully && keepDay is { } failedDay) KeepScore(failedDay, score, entry.Key, replay);
                if (retry > 0)
                {
                    if (post.IsCompletedSuccessfully) Log.Info($"Post Score Success on try {retry + 1}");
                    else Log.Error($"Post Score Error on try {retry + 1}: " + Failure(post));
                }
                yield break;
            }
            if (retry == PostRetrySeconds.Length)
            {
                Log.Error($"Post Score Error: the database stayed locked by another program through {retry + 1} tries"
                    + (keepDay is null ? $"; the score {score} of this run is not saved." : "."));
                if (keepDay is { } lockedDay) KeepScore(lockedDay, score, entry.Key, replay);
                yield break;
            }
            float wait = PostRetrySeconds[retry];
            Log.Warning($"Post Score: the database is locked by another program; the score {score} is kept and tried again in {wait.ToString(CultureInfo.InvariantCulture)} s (try {retry + 2} of {PostRetrySeconds.Length + 1}).");
            // The other program holds the lock in wall-clock time, which a headless run's frames outpace.
            long since = System.Diagnostics.Stopwatch.GetTimestamp();
            yield return Wait.Until(() => System.Diagnostics.Stopwatch.GetElapsedTime(since).TotalSeconds >= wait);
            var stored = entry.GetValueAsync();
            yield return Wait.Until(() => stored.IsCompleted);
            if (stored.IsCompletedSuccessfully && stored.Result.Child("score").ValueText is { } text &&
                int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int best) && best >= score)
            {
                Log.Info($"Post Score: a score of {best} is stored by now; the score {score} is not posted again.");
                yield break;
            }
            post = entry.SetRawJsonValueAsync(json);
        }
    }

    private static bool IsBusy(Task call) =>
        call.IsFaulted && call.Exception?.GetBaseException() is ServiceException { Error: ServiceError.Busy };
}
