using Orvandel.Platform;
using Orvandel.Platform.Desktop;

namespace Orvandel;

/// <summary>Sets up the data folder, the log, the world and its scenes, then runs the chosen host.</summary>
public static class Launcher
{
    public static int Run(HostOptions options, GameOptions? game = null)
    {
        game ??= new GameOptions();
        string dataPath = ResolveDataFolder(options.DataDir);

        using var logFile = Log.AddFile(Path.Combine(dataPath, "orvandel.log"));
        Log.Info($"Orvandel starting: seed {options.Seed}, data in {dataPath}, {(options.Headless ? "headless" : "window")}{(game.Bot ? ", bot playing" : "")}.");
        using var world = new World(options.Seed);
        try
        {
            world.UseDataFolder(dataPath);
            GameScenes.Register(world);
            if (options.InputScriptPath is not null) world.InputSources.Add(ScriptedInput.FromFile(options.InputScriptPath));
            if (game.Bot) world.InputSources.Add(new BotPlayer(options.Seed));
            if (game.ShotFolder is not null)
            {
                if (options.Headless) Log.Warning("Pictures need a window; --shots is ignored with --headless.");
                else world.InputSources.Add(new PeriodicScreenshots(game.ShotFolder, game.ShotEverySeconds));
            }
            IHost host = options.Headless ? new HeadlessHost() : new WindowHost();
            world.Scenes.LoadNow(GameScenes.FirstScene);
            return host.Run(world, options);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }

    /// <summary>
    /// The data folder asked for, or the per-user one; when it cannot be made or written, a fresh temporary
    /// folder, with a warning, so the game still runs (it just forgets its preferences at the end).
    /// </summary>
    public static string ResolveDataFolder(string? requested)
    {
        try
        {
            var path = DataFolder.Resolve(requested);
            ProbeWritable(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), "orvandel-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(fallback);
            Log.Warning($"Cannot use the data folder ({e.Message}); using {fallback} for this session.");
            return fallback;
        }
    }

    private static void ProbeWritable(string path)
    {
        var probe = Path.Combine(path, ".write-test");
        File.WriteAllText(probe, "");
        File.Delete(probe);
    }
}
