using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Local;

namespace Orvandel;

/// <summary>
/// Draws the house interstitials over the whole game: a picture of the game with a tip, a countdown, then a close
/// button; Esc closes it at any time. The game goes on underneath (it does not pause). The advertising service asks
/// on one of its own threads; the request is handed to the game's thread and shown on the next frame.
/// Lives on the "Interstitial" canvas, above "Interstitial Panel" with its "Picture", "Tip", "Countdown" and
/// "Close Button".
/// </summary>
public sealed class HouseInterstitialScript : Component, IUpdate
{
    public SceneObject panelObj = null!;
    public Image pictureImage = null!;
    public Label tipText = null!;
    public Label countdownText = null!;
    public SceneObject closeButtonObj = null!;
    public string[] tips = [];
    public Func<int, Sprite>? pictures;

    private HouseAdvertising? ads;
    private InterstitialRequest? pending;
    private InterstitialRequest? showing;
    private (int Number, double CloseAfterSeconds)? replayed;
    private bool onScreen;
    private int shownNumber;
    private double closeAfterSeconds;
    private double shownAt;
    private int shownCountdown = -1;

    /// <summary>This world's interstitial view, or null when the running world has none.</summary>
    public static HouseInterstitialScript? instance => World.CurrentOrNull?.Singleton<HouseInterstitialScript>();

    /// <summary>The interstitial on screen now, or null.</summary>
    public InterstitialRequest? Showing => showing;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        panelObj = Transform.Find("Interstitial Panel")?.SceneObject ?? throw new InvalidOperationException("The interstitial has no 'Interstitial Panel'.");
        var panel = panelObj.Transform;
        pictureImage = panel.Find("Picture")?.SceneObject.GetComponent<Image>() ?? throw new InvalidOperationException("The interstitial has no 'Picture' image.");
        tipText = panel.Find("Tip")?.SceneObject.GetComponent<Label>() ?? throw new InvalidOperationException("The interstitial has no 'Tip' label.");
        countdownText = panel.Find("Countdown")?.SceneObject.GetComponent<Label>() ?? throw new InvalidOperationException("The interstitial has no 'Countdown' label.");
        closeButtonObj = panel.Find("Close Button")?.SceneObject ?? throw new InvalidOperationException("The interstitial has no 'Close Button'.");
        closeButtonObj.GetComponent<Button>()!.OnClick.AddListener(onCloseButtonClicked);
        panelObj.SetActive(false);
        ads = OnlineConnection.For(SceneObject.World)?.Providers.Advertising as HouseAdvertising;
        if (ads is null) return;
        replies = SceneObject.World.Replies;
        ads.Requested += OnRequested;
    }

    protected override void OnDestroy()
    {
        if (ads is not null) ads.Requested -= OnRequested;
        // Nobody is left to close them otherwise.
        pending?.Close(AdResult.Failed);
        showing?.Close(AdResult.Failed);
    }

    private ReplyQueue? replies;

    /// <summary>
    /// On a service thread: hands the request to the start of the next frame, so it shows on the same frame in every
    /// headless run. One that arrives after the view has gone is closed at once.
    /// </summary>
    private void OnRequested(InterstitialRequest request) => replies?.Post(() =>
    {
        if (IsAlive) pending = request;
        else request.Close(AdResult.Failed);
    });

    /// <summary>
    /// Shows the interstitial a recorded run met at this frame, as the service showed it then (in this frame's
    /// update, or <paramref name="now"/> when the run began with it on screen): the same picture and countdown,
    /// closed by the recorded input.
    /// </summary>
    public void ShowRecorded(int number, double closeAfterSeconds, bool now)
    {
        if (now)
        {
            Display(number, closeAfterSeconds);
            SceneObject.World.Runs.Note(new FrameNote(RunNotes.InterstitialUp, number, closeAfterSeconds));
        }
        else replayed = (number, closeAfterSeconds);
    }

    /// <summary>The interstitial on screen, with the seconds left before it can be closed; null when none is up.</summary>
    public (int Number, double SecondsLeft)? OnScreen =>
        onScreen ? (shownNumber, closeAfterSeconds - (SceneObject.World.Time.UnscaledTime - shownAt)) : null;

    public void Update()
    {
        if (pending is { } next)
        {
            pending = null;
            Show(next);
        }
        if (replayed is { } recorded)
        {
            replayed = null;
            Display(recorded.Number, recorded.CloseAfterSeconds);
            SceneObject.World.Runs.Note(new FrameNote(RunNotes.Interstitial, recorded.Number, recorded.CloseAfterSeconds));
        }
        if (!onScreen) return;
        double left = closeAfterSeconds - (SceneObject.World.Time.UnscaledTime - shownAt);
        int seconds = left > 0 ? (int)Math.Ceiling(left) : 0;
        if (seconds != shownCountdown)
        {
            shownCountdown = seconds;
            countdownText.Text = seconds > 0 ? "close in " + seconds.ToString(CultureInfo.InvariantCulture) : "";
            closeButtonObj.SetActive(seconds == 0);
        }
        if (Input.KeyPressed(Key.Escape)) Close(seconds == 0 ? AdResult.Finished : AdResult.Skipped);
    }

    public void onCloseButtonClicked() => Close(AdResult.Finished);

    private void Show(InterstitialRequest request)
    {
        Display(request.Number, request.CloseAfterSeconds);
        showing = request;
        // It came from the service, not from the run: a recorded run keeps the frame, so a replay shows it there too.
        SceneObject.World.Runs.Note(new FrameNote(RunNotes.Interstitial, request.Number, request.CloseAfterSeconds));
    }

    private void Display(int number, double closeAfter)
    {
        // A new one replaces one still up (the service shows one at a time, so this is only a safeguard).
        if (onScreen) Close(AdResult.Skipped);
        onScreen = true;
        shownNumber = number;
        closeAfterSeconds = closeAfter;
        shownAt = SceneObject.World.Time.UnscaledTime;
        shownCountdown = -1;
        if (pictures is not null) pictureImage.Sprite = pictures(number);
        if (tips.Length > 0) tipText.Text = tips[Math.Abs(number % tips.Length)];
        closeButtonObj.SetActive(false);
        panelObj.SetActive(true);
        Log.Info("House interstitial " + number.ToString(CultureInfo.InvariantCulture) + " shown");
    }

    private void Close(AdResult result)
    {
        if (!onScreen) return;
        onScreen = false;
        var closing = showing;
        showing = null;
        panelObj.SetActive(false);
        closing?.Close(result);
    }
}
