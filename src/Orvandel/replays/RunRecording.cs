using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Hands the world's recorder the facts of each run the game controller starts and ends: its seed and start
/// level, when and by whom it was played, its score, the level it reached and the frame of the fall. A run that
/// ends by a fall is kept recording for the moment the fallen character stays on screen; one left for the menu
/// is written unfinished.
/// </summary>
public static class RunRecording
{
    /// <summary>The folder under the data folder that keeps recorded runs.</summary>
    public const string FolderName = "replays";

    /// <summary>
    /// Seconds of game time recorded after the fall: the fallen character's whole moment on screen. The recording
    /// ends in the frame the score goes to the board, just before it does (this wait starts before the character's
    /// own), so a coin picked up at the last moment is in the claimed score as it is in the posted one.
    /// </summary>
    public const float FallSeconds = PlayerController.FallenSeconds;

    public static void Attach(GameController game)
    {
        // The build's digest loads the system's hashing library the first time, which takes a good part of a
        // frame: it is worked out beside the game while the menu shows, not in the frame in which Play is pressed.
        ThreadPool.QueueUserWorkItem(static _ => _ = BuildIdentity.Current);
        game.RunStarted += run => Begin(game, run);
        game.RunEnded += run => End(game, run);
    }

    private static void Begin(GameController game, RunInfo run)
    {
        var runs = game.SceneObject.World.Runs;
        var online = AuthenticationScript.instance;
        var now = (online?.timeProvider ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        runs.OutcomeSoFar = () => new RunOutcome(game.score, game.levelIndex, null);
        runs.Begin(new RunStart(BuildIdentity.Current, run.seed, run.startLevel, now, online?.user?.UserId, online?.user?.DisplayName));
        // An interstitial still up takes the run's first presses: a replay must begin with it on screen too.
        if (HouseInterstitialScript.instance?.OnScreen is { } up) runs.Note(new FrameNote(RunNotes.InterstitialUp, up.Number, up.SecondsLeft));
    }

    private static void End(GameController game, RunInfo run)
    {
        var runs = game.SceneObject.World.Runs;
        if (!runs.Recording) return;
        if (!run.died)
        {
            runs.Abandon();
            return;
        }
        var outcome = new RunOutcome(run.score, run.levelReached, runs.Frame);
        runs.Conclude(outcome);
        var recorded = runs.Current;
        game.StartRoutine(StopAfterFallIE(game, runs, recorded, outcome));
    }

    private static IEnumerator<Wait> StopAfterFallIE(GameController game, RunRecorder runs, RunStart? recorded, RunOutcome outcome)
    {
        yield return Wait.Seconds(FallSeconds);
        // A run begun since (a quick restart) has already written this one.
        if (runs.Current != recorded) yield break;
        // Coins that reach the fallen character still count: the board is handed the score as it is now.
        runs.Restate(outcome with { Score = game.score });
        runs.Abandon();
    }
}
