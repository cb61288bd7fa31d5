using Orvandel.Platform;
using Orvandel.Platform.Desktop;

namespace Orvandel;

/// <summary>Sets up the data folder, the log, the world and its scenes, then runs the chosen host.</summary>
public static class Launcher
{
    public static int Run(HostOptions options)
    {
        string dataPath;
        try
        {
            dataPath = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Cannot use the data folder: {e.Message}");
            return 2;
        }

        using var logFile = Log.AddFile(Path.Combine(dataPath, "orvandel.log"));
        Log.Info($"Orvandel starting: seed {options.Seed}, data in {dataPath}, {(options.Headless ? "headless" : "window")}.");
        using var world = new World(options.Seed);
        try
        {
            world.UseDataFolder(dataPath);
            GameScenes.Register(world);
            if (options.InputScriptPath is not null) world.InputSources.Add(ScriptedInput.FromFile(options.InputScriptPath));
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
}
