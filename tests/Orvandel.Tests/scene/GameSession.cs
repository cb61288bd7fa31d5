using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>
/// The whole game scene in a fresh world with a seed and a temporary data folder, optionally with the built-in
/// player; remembers the warnings and errors logged while it runs.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly WorldLog log;
    private readonly string dataPath;

    public World World { get; }
    public BotPlayer? Bot { get; }

    private readonly bool ownsData;

    /// <summary>
    /// A session on its own temporary data folder, or on <paramref name="dataPath"/> (kept at the end) when given;
    /// with <paramref name="online"/>, on the embedded services as a headless game has them (board, house interstitials).
    /// </summary>
    public GameSession(int seed, bool bot = false, GameOptions? options = null, int scene = GameScenes.Game, double clockOffsetSeconds = 0, string? dataPath = null, bool online = false)
    {
        ownsData = dataPath is null;
        this.dataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "orvandel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataPath);
        World = new World(seed);
        World.Time.StartOffsetSeconds = clockOffsetSeconds;
        log = new WorldLog(World);
        World.UseDataFolder(this.dataPath);
        if (online)
        {
            var settings = new Orvandel.Services.ServiceSettings { AdsGameId = "house", HouseAdInitSeconds = 0 };
            var services = Orvandel.Services.Local.LocalServices.Create(settings, this.dataPath, new Orvandel.Services.ServiceOptions { NoBrowser = true, Log = OnlineConnection.ServiceLogLine });
            OnlineConnection.Attach(World, services, settleEachFrame: true);
        }
        GameScenes.Register(World, options);
        if (bot)
        {
            Bot = new BotPlayer(seed);
            World.InputSources.Add(Bot);
        }
        World.Scenes.LoadNow(scene);
    }

    /// <summary>The errors logged so far.</summary>
    public List<string> Errors
    {
        get { return log.Problems.Where(p => p.StartsWith("Error", StringComparison.Ordinal)).ToList(); }
    }

    /// <summary>The warnings logged so far.</summary>
    public List<string> Warnings => log.Problems.Where(p => p.StartsWith("Warning", StringComparison.Ordinal)).ToList();

    public void Run(double seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => World.RunUntil(condition, maxSeconds);

    /// <summary>Runs until the start-up has built level 0 and shown the main menu.</summary>
    public void RunToMenu()
    {
        Assert.True(RunUntil(() => UIController.instance is { } ui && ui.mainPanelObj.ActiveInHierarchy
            && GridManager.instance is { levelGenerated: true }
            && LoadingScript.instance?.loadingPanelObj is { ActiveInHierarchy: false }, 10), "The main menu never came up.");
    }

    /// <summary>Every object of the active scene, depth first.</summary>
    public List<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        foreach (var root in World.Scenes.ActiveScene.Roots) Collect(root.Transform, all);
        return all;
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    public void Dispose()
    {
        World.Dispose();
        log.Dispose();
        if (!ownsData) return;
        try { Directory.Delete(dataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
