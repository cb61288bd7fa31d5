using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The online side of the game: whether the network is used this run, the sign-in panel, the daily leaderboard and
/// sharing. Service replies only raise flags; <see cref="Update"/> turns them into panel changes on the game's own
/// thread. This build has no online service: the run starts offline, forgets any stored sign-in and shows the
/// main menu; a finished run shows the local board (the six regulars and "you") behind the error panel.
/// Lives on the interface's "Authentication" object, above "Authentication Panel" with its "Facebook Button" and
/// "Facebook Disconnect Button".
/// </summary>
public sealed partial class AuthenticationScript : Component, IUpdate
{
    /// <summary>This world's AuthenticationScript, or null when the running world has none.</summary>
    public static AuthenticationScript? instance => World.CurrentOrNull?.Singleton<AuthenticationScript>();

    public Button? facebookButton;
    public Button? facebookDisconnectButton;
    public SignedInUser? user;
    public bool onAuthSuccess;
    public bool onAuthError;
    public bool onAuthCancel;
    public bool onAuthLoad;
    public bool connectedWithFacebook;
    public bool onUploadScreenshotSuccess;
    public bool onUploadScreenshotFailed;
    public bool onGetUrlSuccess;
    public bool OnGetUrlFailed;
    public bool useNetwork;
    public Score? newScore;
    public Score? oldScore;
    public List<Score> scores = new();
    public int currentScore;
    public int currentYear;
    public int currentMonth;
    public int currentDay;
    public int todayYear;
    public int todayMonth;
    public int todayDay;
    public bool onCheckUserScoreError;
    public bool onCheckUserScoreCompleted;
    public bool onGetScoreError;
    public bool onGetScoreCompleted;
    public DateTime dateTime;
    public string quote = "";

    /// <summary>Where "now" comes from, so the day of a score can be set in tests.</summary>
    public TimeProvider timeProvider = TimeProvider.System;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        StartRoutine(AwakeIE());
    }

    /// <summary>Decides once whether this run uses the network, wires the sign-in buttons and lets the menu appear.</summary>
    public IEnumerator<Wait> AwakeIE()
    {
        Raise(ref onAuthLoad);
        yield return Wait.Seconds(0.1f);
        facebookButton = Transform.Find("Authentication Panel/Facebook Button")?.SceneObject.GetComponent<Button>();
        facebookDisconnectButton = Transform.Find("Authentication Panel/Facebook Disconnect Button")?.SceneObject.GetComponent<Button>();
        facebookButton?.OnClick.AddListener(OnFacebookButtonClicked);
        facebookDisconnectButton?.OnClick.AddListener(OnFacebookDisconnectButtonClicked);
        useNetwork = NetworkChecker.InternetIsReachable();
        if (useNetwork)
        {
            // No sign-in service is connected in this build; the menu comes up as after a cancelled sign-in.
            Log.Info("Use Network");
            Raise(ref onAuthCancel);
            yield break;
        }
        Log.Info("Can't use Network!");
        // A run without network forgets the sign-in, so the next launch with network asks again.
        World.Current.Preferences.DeleteAll();
        World.Current.Credentials.Delete(AuthenticationLoader.AccessTokenKey);
        Raise(ref onAuthCancel);
    }

    public void OnFacebookButtonClicked()
    {
        Log.Info("OnFacebook Button Clicked");
        Raise(ref onAuthLoad);
        if (!useNetwork) Log.Info("Can't use network!");
        else if (!NetworkChecker.InternetIsReachable()) Log.Info("internet is not reachable!");
        else Log.Info("No sign-in service in this build");
        Raise(ref onAuthError);
    }

    public void OnFacebookDisconnectButtonClicked()
    {
        Log.Info("On Disconnect Clicked");
        if (!useNetwork)
        {
            Log.Info("Can't use network!");
            return;
        }
        Log.Info(user is null ? "user is null" : "auth is null");
    }

    /// <summary>Raises a reply flag so that the frame's pump sees what was stored before it.</summary>
    private static void Raise(ref bool flag) => Volatile.Write(ref flag, true);

    /// <summary>Reads and clears a reply flag.</summary>
    private static bool Take(ref bool flag)
    {
        if (!Volatile.Read(ref flag)) return false;
        Volatile.Write(ref flag, false);
        return true;
    }
}
