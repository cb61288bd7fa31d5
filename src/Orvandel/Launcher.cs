using Orvandel.Platform;
using Orvandel.Platform.Desktop;
using Orvandel.Services;
using Orvandel.Services.Cloud;
using Orvandel.Services.Local;

namespace Orvandel;

/// <summary>Sets up the data folder, the log, the world and its scenes, then runs the chosen host.</summary>
public static class Launcher
{
    /// <summary>The data folder a session uses; <see cref="Warning"/> is set when it is a temporary stand-in.</summary>
    public sealed record DataFolderChoice(string Path, string? Warning)
    {
        /// <summary>Whether the folder is a temporary one, made for this session and removed at its end.</summary>
        public bool Temporary => Warning is not null;
    }

    public static int Run(HostOptions options, GameOptions? game = null)
    {
        game ??= new GameOptions();
        // For a game to play, whether a display answers (which the window asks first) is found out beside the rest
        // from the start; so are the online settings file and the local database's library, which need nothing else
        // and take a while. A watched replay has no services and opens its window its own way.
        Task<ServiceSettings>? settings = null;
        if (game.ReplayPath is null)
        {
            if (!options.Headless) DisplayCheck.BeginChecking();
            var onlineSettings = game.OnlineSettings;
            settings = Task.Run(() => ServiceSettings.Load(AppContext.BaseDirectory, onlineSettings));
            _ = Task.Run(SqliteDatabase.Prepare);
        }
        var data = ChooseDataFolder(options.DataDir);
        try
        {
            using var signals = new QuitSignals();
            using var logFile = Log.AddFile(System.IO.Path.Combine(data.Path, "orvandel.log"));
            // Said once the log is open, so the stand-in folder's own log explains why it exists.
            if (data.Warning is not null) Log.Warning(data.Warning);
            Log.Info($"Orvandel starting: seed {options.Seed}, data in {data.Path}, {(options.Headless ? "headless" : "window")}{(game.Bot ? ", bot playing" : "")}.");
            int code = game.ReplayPath is string replay ? ReplayWatch.Run(replay, options, game) : RunWorld(options, game, data.Path, signals, settings!);
            if (signals.Received is { } signal)
            {
                Log.Info($"Orvandel stopped by {signal}.");
                return signals.ExitCode ?? code;
            }
            return code;
        }
        finally
        {
            if (data.Temporary) RemoveTemporaryFolder(data.Path);
        }
    }

    private static int RunWorld(HostOptions options, GameOptions game, string dataPath, QuitSignals signals, Task<ServiceSettings> settings)
    {
        // The services' stores are opened on a worker, once their settings are read, while the world and its data
        // folder are made: neither needs the other, and the first frame waits for both.
        var online = settings.ContinueWith(read => PrepareOnline(options, game, dataPath, read.GetAwaiter().GetResult()),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        if (!options.Headless) return RunInWindow(options, game, dataPath, online, signals);
        using var world = new World(options.Seed);
        try
        {
            UseDataFolder(world, options, dataPath);
            Build(world, options, game, online, signals);
            return new HeadlessHost().Run(world, options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally
        {
            // A run still in play when the game ends (a quit, a signal, the window closed) is kept, marked unfinished.
            world.Runs.Abandon();
        }
    }

    /// <summary>
    /// Opening the window takes longer than the rest of the start: it begins as soon as the kept preferences are
    /// read (the window's place and the frame cap the kept settings will give the world), and the world is made and
    /// built beside it, on a thread of its own.
    /// </summary>
    private static int RunInWindow(HostOptions options, GameOptions game, string dataPath, Task<(ServiceSettings, OnlineServices)> online, QuitSignals signals)
    {
        // What the window makes without a display (its fonts, the sound device) begins now that the log is open, so
        // that anything those workers say comes after the start's first lines.
        WindowHost.BeginPreparing();
        var preferences = World.OpenPreferences(dataPath);
        var display = new DisplaySettings { FrameCap = GameSettings.FrameCap(preferences) };
        World? world = null;
        var built = BuildAside(() =>
        {
            world = new World(options.Seed);
            UseDataFolder(world, options, dataPath, preferences);
            Build(world, options, game, online, signals);
            return world;
        });
        try
        {
            return new WindowHost().Run(built, preferences, display, options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally
        {
            // The build is over by now unless the window failed first; the world is not let go while it runs.
            try { built.Wait(); }
            catch (AggregateException) { }
            // A run still in play when the game ends (a quit, a signal, the window closed) is kept, marked unfinished.
            world?.Runs.Abandon();
            world?.Dispose();
        }
    }

    /// <summary>Gives the world its clock offset and its data folder (with the preference store already open there, if any).</summary>
    private static void UseDataFolder(World world, HostOptions options, string dataPath, PreferenceStore? preferences = null)
    {
        world.Time.StartOffsetSeconds = options.ClockOffsetSeconds;
        world.UseDataFolder(dataPath, preferences);
        world.Runs.Archive = new RunArchive(System.IO.Path.Combine(dataPath, RunRecording.FolderName));
    }

    /// <summary>Connects the world to its services, gives it its scenes and inputs, and loads its first scene.</summary>
    private static void Build(World world, HostOptions options, GameOptions game, Task<(ServiceSettings, OnlineServices)> online, QuitSignals signals)
    {
        ConnectOnline(world, options, game, online, signals.Stopping);
        GameScenes.Register(world, game);
        world.InputSources.Add(signals);
        if (options.InputScriptPath is not null) world.InputSources.Add(ScriptedInput.FromFile(options.InputScriptPath));
        if (game.Bot) world.InputSources.Add(new BotPlayer(options.Seed) { SwitchesCloudsOn = game.BotSwitchesCloudsOn });
        if (game.ShotFolder is not null) AddPeriodicScreenshots(world, options, game);
        if (!options.Headless) world.Display.Icon = GameIcon.Draw(64);
        world.Scenes.LoadNow(GameScenes.FirstScene(game));
    }

    /// <summary>
    /// Runs <paramref name="build"/> on a thread of its own, which makes the world (current there while it is
    /// built), and leaves the world current on no thread; the task ends when the build does, with the world, or
    /// with its error if it fails.
    /// </summary>
    private static Task<World> BuildAside(Func<World> build)
    {
        var done = new TaskCompletionSource<World>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The scene build runs on this thread's stack as it would on the main thread's.
        var thread = new Thread(() =>
        {
            try
            {
                var world = build();
                world.StepAside();
                done.SetResult(world);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, maxStackSize: 8 * 1024 * 1024) { Name = "World build", IsBackground = true };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Connects the world to the online services the settings choose. Settings that cannot be used leave the
    /// world without services, so the run plays offline, with one error line saying why.
    /// </summary>
    private static void ConnectOnline(World world, HostOptions options, GameOptions game, Task<(ServiceSettings, OnlineServices)> prepared, CancellationToken stopping)
    {
        try
        {
            var (settings, services) = prepared.GetAwaiter().GetResult();
            // Headless frames wait for the replies under way, so that a seed plays the same way every time.
            OnlineConnection.Attach(world, services, settleEachFrame: options.Headless, stopping);
            Log.Info($"Online services: {settings.Provider.ToString().ToLowerInvariant()}{(game.Offline ? ", offline" : "")}{(game.NoBrowser ? ", links logged" : "")}.");
        }
        catch (ServiceException e)
        {
            Log.Error("The online services cannot be used (" + e.Message + "); this run plays offline.");
        }
    }

    /// <summary>The services the settings choose, with the settings as this run uses them; throws <see cref="ServiceException"/> as <see cref="CreateServices"/> does.</summary>
    private static (ServiceSettings, OnlineServices) PrepareOnline(HostOptions options, GameOptions game, string dataPath, ServiceSettings settings)
    {
        // A headless run simulates its frames as fast as it can: the house ad's warm-up would only stall one
        // frame in real time, so it is ready by the next frame there.
        if (options.Headless) settings = settings with { HouseAdInitSeconds = 0 };
        var services = CreateServices(settings, dataPath, new ServiceOptions
        {
            Offline = game.Offline,
            NoBrowser = game.NoBrowser,
            Log = OnlineConnection.ServiceLogLine,
        });
        return (settings, services);
    }

    /// <summary>
    /// The online services that "Online:Provider" chooses, keeping their files in <paramref name="dataFolder"/>:
    /// the embedded local ones or the hosted cloud. Touches no file and sends nothing yet. Throws
    /// <see cref="ServiceException"/> when the cloud's settings are missing.
    /// </summary>
    public static OnlineServices CreateServices(ServiceSettings settings, string dataFolder, ServiceOptions options) =>
        settings.Provider == OnlineProvider.Cloud
            ? CloudServices.Create(settings, dataFolder, options)
            : LocalServices.Create(settings, dataFolder, options);

    private static void AddPeriodicScreenshots(World world, HostOptions options, GameOptions game)
    {
        if (options.Headless)
        {
            Log.Warning("Pictures need a window; --shots is ignored with --headless.");
            return;
        }
        try
        {
            world.InputSources.Add(new PeriodicScreenshots(game.ShotFolder!, game.ShotEverySeconds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot make the picture folder '{game.ShotFolder}' ({e.Message.TrimEnd('.')}); no pictures are taken.");
        }
    }

    /// <summary>
    /// The data folder asked for, or the per-user one; when it cannot be made or written, a fresh temporary
    /// folder with the warning that explains it, so the game still runs (it just forgets its preferences at the end).
    /// </summary>
    public static DataFolderChoice ChooseDataFolder(string? requested)
    {
        try
        {
            var path = DataFolder.Resolve(requested);
            ProbeWritable(path);
            return new DataFolderChoice(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvandel-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(fallback);
            return new DataFolderChoice(fallback, $"Cannot use the data folder ({e.Message}); using {fallback} for this session.");
        }
    }

    private static void ProbeWritable(string path)
    {
        var probe = System.IO.Path.Combine(path, ".write-test");
        File.WriteAllText(probe, "");
        File.Delete(probe);
    }

    private static void RemoveTemporaryFolder(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] The session's temporary folder {path} could not be removed ({e.Message}).");
        }
    }
}
