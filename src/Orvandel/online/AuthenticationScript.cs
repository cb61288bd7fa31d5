using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// The online side of the game: whether the network is used this run, the sign-in panel, the daily leaderboard and
/// sharing. Service replies arrive on service threads and only store one value and raise one flag; <see cref="Update"/>
/// turns the flags into panel changes on the game's own thread. Without network (or without services) the run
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
        handOver = HandOverReplies;
        OnlineConnection.AtFrameStart(SceneObject.World, handOver);
        StartRoutine(AwakeIE());
    }

    protected override void OnDestroy()
    {
        if (handOver is not null) OnlineConnection.StopAtFrameStart(SceneObject.World, handOver);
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

    /// <summary>The replies of the services, as they arrive on service threads.</summary>
    [Flags]
    private enum Reply
    {
        None = 0,
        AuthSuccess = 1 << 0,
        AuthError = 1 << 1,
        AuthCancel = 1 << 2,
        SignedIn = 1 << 3,
        UploadScreenshotSuccess = 1 << 4,
        UploadScreenshotFailed = 1 << 5,
        GetUrlSuccess = 1 << 6,
        GetUrlFailed = 1 << 7,
        CheckUserScoreError = 1 << 8,
        CheckUserScoreCompleted = 1 << 9,
        GetScoreError = 1 << 10,
        GetScoreCompleted = 1 << 11,
        PostScoreReplied = 1 << 12,
        FBInitComplete = 1 << 13,
        FBLoginResult = 1 << 14,
        DevicePrompt = 1 << 15,
    }

    private int arrived;
    private AuthUser? arrivedUser;
    private Action? handOver;

    /// <summary>
    /// On a service thread, after storing the reply's one value: marks the reply as arrived. The interlocked write
    /// publishes the value with it; the game sees both at the start of the next frame (<see cref="HandOverReplies"/>).
    /// </summary>
    private void Arrive(Reply reply) => Interlocked.Or(ref arrived, (int)reply);

    /// <summary>
    /// At the start of a frame, on the game's thread: raises the flag of every reply that has arrived since the last
    /// frame began, with its value. Replies arriving later in the frame wait for the next one, so a reply is always
    /// handled on the same frame of a headless run, however fast the service was.
    /// </summary>
    private void HandOverReplies()
    {
        var replies = (Reply)Interlocked.Exchange(ref arrived, 0);
        if (replies == Reply.None) return;
        if (Has(replies, Reply.SignedIn)) user = arrivedUser;
        if (Has(replies, Reply.CheckUserScoreCompleted)) snapshot = arrivedSnapshot;
        if (Has(replies, Reply.GetScoreCompleted)) dayTop = arrivedDayTop;
        if (Has(replies, Reply.GetUrlSuccess)) pictureURI = arrivedPictureURI;
        if (Has(replies, Reply.AuthSuccess)) Raise(ref onAuthSuccess);
        if (Has(replies, Reply.AuthError)) Raise(ref onAuthError);
        if (Has(replies, Reply.AuthCancel)) Raise(ref onAuthCancel);
        if (Has(replies, Reply.UploadScreenshotSuccess)) Raise(ref onUploadScreenshotSuccess);
        if (Has(replies, Reply.UploadScreenshotFailed)) Raise(ref onUploadScreenshotFailed);
        if (Has(replies, Reply.GetUrlSuccess)) Raise(ref onGetUrlSuccess);
        if (Has(replies, Reply.GetUrlFailed)) Raise(ref OnGetUrlFailed);
        if (Has(replies, Reply.CheckUserScoreError)) Raise(ref onCheckUserScoreError);
        if (Has(replies, Reply.CheckUserScoreCompleted)) Raise(ref onCheckUserScoreCompleted);
        if (Has(replies, Reply.GetScoreError)) Raise(ref onGetScoreError);
        if (Has(replies, Reply.GetScoreCompleted)) Raise(ref onGetScoreCompleted);
        if (Has(replies, Reply.PostScoreReplied)) Raise(ref onPostScoreReplied);
        if (Has(replies, Reply.FBInitComplete)) Raise(ref onFBInitReply);
        if (Has(replies, Reply.FBLoginResult)) Raise(ref onFBLoginReply);
        if (Has(replies, Reply.DevicePrompt)) Raise(ref onDevicePrompt);
    }

    private static bool Has(Reply replies, Reply one) => (replies & one) != 0;

    /// <summary>Raises a reply flag for the frame's pump.</summary>
    private static void Raise(ref bool flag) => Volatile.Write(ref flag, true);

    /// <summary>Reads and clears a reply flag.</summary>
    private static bool Take(ref bool flag)
    {
        if (!Volatile.Read(ref flag)) return false;
        Volatile.Write(ref flag, false);
        return true;
    }

    /// <summary>The text of a failed or cancelled call, for a log line.</summary>
    private static string Failure(Task call) =>
        call.IsCanceled ? "cancelled" : call.Exception?.GetBaseException().Message ?? "failed";
}
