using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Two lines of the leaderboard panel beside the day's rows: above them, the run just ended ("Run over · 12 pts ·
/// level 4 · your best today 31"), shown only on the board that follows a run; below them, for a player who is
/// not signed in, what signing in would do ("Sign in to put your 3 pts on the board") with its own Sign in button.
/// Finds "Run Line" (label) and "Sign In Line" with "Text" (label) and "Sign In Button" under its object.
/// </summary>
public sealed class BoardRunLines : Component
{
    public Label? runLine;
    public SceneObject? signInLine;
    public Label? signInText;
    public Button? signInButton;

    // The board is made hidden, so its lines may be asked for before this component has woken.
    protected override void Awake() => Bind();

    private void Bind()
    {
        if (runLine is not null) return;
        runLine = Find<Label>("Run Line");
        signInLine = Transform.Find("Sign In Line")?.SceneObject ?? throw new InvalidOperationException("The board has no 'Sign In Line'.");
        signInText = Find<Label>("Sign In Line/Text");
        signInButton = Find<Button>("Sign In Line/Sign In Button");
        signInButton.OnClick.AddListener(() => AuthenticationScript.instance?.OnBoardSignInClicked());
        Show(null, null);
    }

    private T Find<T>(string path) where T : class =>
        Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"The board has no {typeof(T).Name} at '{path}'.");

    /// <summary>The run line: "Run over · 12 pts · level 4 · your best today 31"; <paramref name="level"/> counts from 1.</summary>
    public static string RunText(int score, int level, int bestToday) =>
        "Run over · " + Tools.FormatWithPoints(score) + " pts · level " + Tools.FormatWithPoints(level) + " · your best today " + Tools.FormatWithPoints(bestToday);

    /// <summary>The sign-in line, naming the points a sign-in would put on the board, if there are any.</summary>
    public static string SignInText(int? points) =>
        points is int p ? "Sign in to put your " + Tools.FormatWithPoints(p) + " pts on the board" : "Sign in to put your runs on the board";

    /// <summary>Shows the run line with <paramref name="run"/> and the sign-in line with <paramref name="signIn"/>; null hides a line.</summary>
    public void Show(string? run, string? signIn)
    {
        Bind();
        runLine!.Text = run ?? "";
        runLine.Enabled = run is not null;
        if (signIn is not null) signInText!.Text = signIn;
        signInLine!.SetActive(signIn is not null);
    }
}
