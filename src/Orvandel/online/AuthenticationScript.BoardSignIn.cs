using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    // What the board's sign-in line offers to post once the player is signed in (null: nothing), whether that
    // board followed a run, and whether the sign-in under way was started from it.
    private int? boardPost;
    private bool boardAfterRun;
    private bool signInFromBoard;

    /// <summary>
    /// Keeps the day's best of a ranked run in the preferences, signed in or not, and fills the board's run line
    /// (after a run only) and its sign-in line (for a player who could sign in but has not). From the menu the
    /// sign-in line offers the day's best kept here; after a run, the run's own score, as a live post would.
    /// </summary>
    private void ShowBoardRunLines(int score, bool afterRun, bool ranked)
    {
        var prefs = SceneObject.World.Preferences;
        var today = new DateOnly(todayYear, todayMonth, todayDay);
        int? best = afterRun && ranked ? LocalBest.Record(prefs, today, score) : LocalBest.Of(prefs, today);
        boardAfterRun = afterRun;
        boardPost = afterRun ? (ranked ? score : null) : best;
        if (UIController.instance?.leaderboardPanelObj.GetComponent<BoardRunLines>() is not { } lines) return;
        int level = (GameController.instance?.run?.levelReached ?? 0) + 1;
        string? run = afterRun ? BoardRunLines.RunText(score, level, best ?? score) : null;
        string? signIn = user is null && useNetwork ? BoardRunLines.SignInText(boardPost) : null;
        lines.Show(run, signIn);
    }

    /// <summary>The board's Sign in button: signs in as the menu's button does, then posts what the line offered.</summary>
    public void OnBoardSignInClicked()
    {
        Log.Info("Sign in from the board");
        signInFromBoard = true;
        OnFacebookButtonClicked();
    }

    /// <summary>
    /// After a sign-in started from the board: opens the board again and posts what its line offered, through the
    /// same read-compare-post as the board after a run. Returns false when the sign-in was not the board's.
    /// </summary>
    private bool ReturnToBoardAfterSignIn()
    {
        if (!signInFromBoard) return false;
        signInFromBoard = false;
        if (user is null) return false;
        CheckHighScores(boardPost ?? 0, boardAfterRun, boardPost is not null);
        return true;
    }
}
