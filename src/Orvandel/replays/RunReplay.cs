using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Brings a fresh world to a recorded run's start: the game scene at its menu, then the run started with the
/// recorded seed and start level. What came before a run does not change it, so the menu's own frames are
/// plain 1/60 s frames with no input; the recorded frames follow.
/// </summary>
public static class RunReplay
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const double MenuTimeoutSeconds = 30;
    private const double MenuSettleSeconds = 3;

    /// <summary>A world for replaying <paramref name="header"/>'s run, current on the calling thread, not yet at its start.</summary>
    public static World NewWorld(RunHeader header)
    {
        var world = new World(header.Start.Seed);
        world.UseDataFolder(null);
        // The menu's level is built for the run to come, so the run's seed is given from the start.
        GameScenes.Register(world, new GameOptions { SkipSplash = true, RunSeed = header.Start.Seed });
        return world;
    }

    /// <summary>
    /// Loads the game scene, runs it to the menu and starts the recorded run; the next frame the world ticks is
    /// the run's first. Throws <see cref="InvalidOperationException"/> when the menu never comes up.
    /// </summary>
    public static void StartRun(World world, RunHeader header)
    {
        world.Scenes.LoadNow(GameScenes.Game);
        double end = world.Time.UnscaledTimeSinceStart + MenuTimeoutSeconds;
        // The start-up's panel switches overlap (the menu can show while a later switch still waits to cover it with
        // the loading overlay), so the menu must have stood a while before the run begins; a run does not depend on
        // how long the menu stood, but what the window shows of it does.
        double since = double.NaN;
        while (double.IsNaN(since) || world.Time.UnscaledTimeSinceStart - since < MenuSettleSeconds)
        {
            if (world.Time.UnscaledTimeSinceStart >= end) throw new InvalidOperationException("the game never reached its menu");
            world.Tick(FrameSeconds);
            if (!AtMenu()) since = double.NaN;
            else if (double.IsNaN(since)) since = world.Time.UnscaledTimeSinceStart;
        }
        var game = GameController.instance!;
        game.startLevel = header.Start.StartLevel;
        // A run at another level draws that level when it starts, and takes its seed then.
        if (header.Start.StartLevel > 0) game.nextRunSeed = header.Start.Seed;
        game.Play();
        if (game.run is not { } run || run.seed != header.Start.Seed || run.startLevel != header.Start.StartLevel)
            throw new InvalidOperationException($"the run could not be started with seed {header.Start.Seed} at level {header.Start.StartLevel}");
    }

    private static bool AtMenu() =>
        GameController.instance is { gameStatus: GameController.GameStatus.main }
        && UIController.instance is { } ui && ui.mainPanelObj.ActiveInHierarchy
        && GridManager.instance is { levelGenerated: true }
        && LoadingScript.instance?.loadingPanelObj is { ActiveInHierarchy: false };
}
