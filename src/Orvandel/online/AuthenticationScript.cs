using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// The online side of the game: whether the network is used this run, the sign-in panel, the daily leaderboard and
/// sharing. Service replies arrive on service threads and are handed to the world's reply queue; at the start of the
/// next frame each sets one value and raises one flag, and <see cref="Update"/> turns the flags into panel changes. Without network (or without services) the run
/// forgets any stored sign-in and a finished run shows the local board (the six regulars and "you") behind the
/// error panel. Lives on the interface's "Authentication" object, above "Authentication Panel" with its
/// "Facebook Button" and "Facebook Disconnect Button".
/// </summary>
public sealed partial class AuthenticationScript : Component, IUpdate
{
    /// <summary>This world's AuthenticationScript, or null when the running world has none.</summary>
    public static AuthenticationScript? instance => World.CurrentOrNull?.Singleton<AuthenticationScript>();

    public Button? facebookButton;
    public Button? facebookDisconnectButton;
    public OnlineServices? app;
    public ICloudAuth? auth;
    public DatabaseReference? databaseReference;
    public AuthUser? user;
    public IRealtimeDatabase? database;
    public IFileStorage? storage;
    public StorageReference? storageReference;
    public StorageReference? currentScreenshotReference;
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
    public DataSnapshot? snapshot;
    public bool onGetScoreError;
    public bool onGetScoreCompleted;
    public DateTime dateTime;
    public string appID = "";
    public string redirectURI = "";
    public string hashtag = "#orvandel";
    public string quote = "";
    public string pictureURI = "";
    public string screenshotFilename = "";
    public string screenshotLocalFile = "";
    public string cloudFilename = "";

    /// <summary>Where "now" comes from, so the day of a score can be set in tests.</summary>
    public TimeProvider timeProvider = TimeProvider.System;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        replies = SceneObject.World.Replies;
        StartRoutine(AwakeIE());
    }

    /// <summary>Decides once whether this run uses the network, wires the sign-in buttons and connects the services.</summary>
    public IEnumerator<Wait> AwakeIE()
    {
        Raise(ref onAuthLoad);
        yield return Wait.Seconds(0.1f);
        facebookButton = Transform.Find("Authentication Panel/Facebook Button")?.SceneObject.GetComponent<Button>();
        facebookDisconnectButton = Transform.Find("Authentication Panel/Facebook Disconnect Button")?.SceneObject.GetComponent<Button>();
        facebookButton?.OnClick.AddListener(OnFacebookButtonClicked);
        facebookDisconnectButton?.OnClick.AddListener(OnFacebookDisconnectButtonClicked);
        FindDeviceLoginPanel();
        useNetwork = NetworkChecker.InternetIsReachable();
        if (useNetwork)
        {
            Log.Info("Use Network");
            if (OnlineConnection.For(SceneObject.World) is not { } services)
            {
                // Reachable, but nothing to sign in with: the menu comes up as after a cancelled sign-in, and every
                // service call fails as a service out of reach would.
                Log.Info("No online services are connected");
                Raise(ref onAuthCancel);
                yield break;
            }
            Connect(services);
            Log.Info("Init Facebook");
            InitializeSocialNetwork();
            yield break;
        }
        Log.Info("Can't use Network!");
        // A run without network forgets the sign-in, so the next launch with network asks again; the player's own
        // settings and the window's place are no part of it and stay.
        GameSettings.ForgetAllButSettings(World.Current.Preferences);
        World.Current.Credentials.Delete(AuthenticationLoader.AccessTokenKey);
        Raise(ref onAuthCancel);
    }

    private void Connect(OnlineServices services)
    {
        storage = services.Storage;
        storageReference = storage.Root().Child("images");
        database = services.Database;
        // The services were made with the deployment's database address, so the app handle is the set itself.
        app = services;
        databaseReference = database.Root;
        auth = services.Auth;
        appID = services.Settings.SocialAppId;
        redirectURI = services.Settings.FeedRedirectUri;
    }

    private ReplyQueue? replies;

    /// <summary>
    /// On a service thread, once a reply is in: hands <paramref name="action"/> to the game's thread, where it runs
    /// at the start of the next frame and sets the reply's value and flag for the pump (or makes the call that the
    /// social network's callbacks make on the game's thread). A reply is so always handled on the same frame of a
    /// headless run, however fast the service was.
    /// </summary>
    private void Arrive(Action action) => replies?.Post(action);

    /// <summary>Raises a flag for the frame's pump; only ever on the game's thread.</summary>
    private static void Raise(ref bool flag) => flag = true;

    /// <summary>Reads and clears a flag.</summary>
    private static bool Take(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        return true;
    }

    /// <summary>The text of a failed or cancelled call, for a log line.</summary>
    private static string Failure(Task call) =>
        call.IsCanceled ? "cancelled" : call.Exception?.GetBaseException().Message ?? "failed";
}
