using Orvandel.Platform;

namespace Orvandel.Benchmarks;

/// <summary>
/// The game as the headless host runs it, without the host's loop: the real scenes, the built-in player at the
/// controls, fixed 1/60 s frames and no one listening to the sound.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    public readonly World World;
    private readonly string dataPath;
    private readonly bool ownsFolder;

    /// <summary>
    /// The game of <paramref name="seed"/>; with <paramref name="online"/> the world plays with the services it
    /// makes from the data folder (made before the scene loads, as the launcher does), replies handed over as a
    /// window's frames take them, without waiting.
    /// </summary>
    public GameWorld(int seed, bool bot, Func<string, Orvandel.Services.OnlineServices>? online = null, string? dataFolder = null)
    {
        dataPath = dataFolder ?? Path.Combine(Path.GetTempPath(), "orvandel-bench-" + Guid.NewGuid().ToString("N"));
        ownsFolder = dataFolder is null;
        Directory.CreateDirectory(dataPath);
        World = new World(seed);
        World.UseDataFolder(dataPath);
        if (online is not null) OnlineConnection.Attach(World, online(dataPath), settleEachFrame: false);
        GameScenes.Register(World);
        if (bot) World.InputSources.Add(new BotPlayer(seed));
        World.Screen.Resize(1280, 720);
        World.Audio.HasListener = false;
        World.Scenes.LoadNow(GameScenes.Game);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Tick(FrameSeconds);
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameSeconds));

    public void Dispose()
    {
        World.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }
}
