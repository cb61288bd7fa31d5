using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Local;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

/// <summary>
/// The interface with the online component on the embedded services, in a temporary data folder, every frame
/// waiting for the replies under way as a headless run does. Also gathers every log line, from any thread.
/// </summary>
internal sealed class OnlineScene : IDisposable
{
    public const string PlayerName = "Zoë Ana";
    public readonly PresentationScene Scene;
    public readonly OnlineServices Services;
    public readonly string Folder;
    private readonly bool ownsFolder;
    private readonly List<string> allLines = new();
    private readonly IDisposable allSink;

    public OnlineScene(bool offline = false, TimeProvider? clock = null, string? folder = null, bool interstitial = false, CancellationToken stopping = default)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("orvandel-online-").FullName;
        allSink = Log.AddSink((_, message) => { lock (allLines) allLines.Add(message); });
        Scene = new PresentationScene();
        Scene.World.UseDataFolder(Folder);
        var settings = new ServiceSettings
        {
            StorageBucket = "local://orvandel",
            SocialAppId = "12345",
            SocialWebHost = "www.facebook.com",
            FeedRedirectUri = "https://www.facebook.com/",
            AdsGameId = "house",
            PlayerName = PlayerName,
            HouseAdInitSeconds = 0.05,
        };
        Services = LocalServices.Create(settings, Folder, new ServiceOptions { Offline = offline, NoBrowser = true, Log = OnlineConnection.ServiceLogLine });
        OnlineConnection.Attach(Scene.World, Services, settleEachFrame: true, stopping);
        if (interstitial) MenuCanvas.BuildInterstitial();
        Scene.WithInterface(online: true);
        Scene.WithCamera();
        Scene.WithAudio();
        if (clock is not null) Online.timeProvider = clock;
    }

    public AuthenticationScript Online => AuthenticationScript.instance!;
    public UIController Ui => Scene.Ui;
    public World World => Scene.World;

    /// <summary>Every line logged since the scene was made, by any thread (other tests' lines included).</summary>
    public List<string> AllLines { get { lock (allLines) return allLines.ToList(); } }

    /// <summary>The lines logged on this world's own thread.</summary>
    public List<string> GameLines => Scene.LogLines;

    public IReadOnlyList<string> OpenedLinks => ((LoggingBrowser)Services.Providers.Browser).Opened;

    /// <summary>Starts the game and signs in with the sign-in button, as a player would.</summary>
    public AuthUser SignIn()
    {
        Scene.RunSeconds(1.5);
        Scene.Click("Authentication/Authentication Panel/Facebook Button");
        Scene.RunSeconds(2);
        return Online.user ?? throw new InvalidOperationException("The sign-in did not succeed.");
    }

    /// <summary>
    /// Plays frames until <paramref name="done"/> holds, at most 20 s of real time: for what the frames do not wait
    /// for, such as photos, which arrive on their own time.
    /// </summary>
    public void FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Scene.Frames(1);
            Thread.Sleep(1);
        }
    }

    public void Write(string path, string json) =>
        Services.Database.Reference(path).SetRawJsonValueAsync(json).GetAwaiter().GetResult();

    public DataSnapshot Read(string path) => Services.Database.Reference(path).GetValueAsync().GetAwaiter().GetResult();

    public string[] Names() => Ui.usernameText.Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Scene.Dispose();
        allSink.Dispose();
        Services.Calls.WaitIdle(TimeSpan.FromSeconds(5));
        if (ownsFolder) DeleteFolder(Folder);
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
