using BenchmarkDotNet.Attributes;

namespace Orvandel.Benchmarks;

/// <summary>
/// A new level of each size the difficulty draws, built over the last one in a single frame as the game does at a
/// level change, with the content and enemies of that size: the frame pays for the build and for the old level's
/// teardown.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBenchmarks
{
    private GameWorld game = null!;
    private GridManager grid = null!;
    private int levelIndex;

    [Params("05x05", "18x18", "35x35", "39x36", "41x41")]
    public string Size { get; set; } = "05x05";

    private int x, z;

    [GlobalSetup]
    public void Setup()
    {
        var parts = Size.Split('x');
        x = int.Parse(parts[0]);
        z = int.Parse(parts[1]);
        game = new GameWorld(seed: 7, bot: false);
        game.Seconds(1);
        grid = GridManager.instance ?? throw new InvalidOperationException("The game scene has no grid manager.");
        // Settle on a level of this size first, so every measured build also tears one of the same size down.
        BuildAndTearDown();
        game.Seconds(1.5);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void BuildAndTearDown()
    {
        // The difficulty's mix for this size: content on x + z − 4 cells, x + z − 5 enemies.
        int content = x + z - 4, enemies = Math.Max(x + z - 5, 1);
        int trees = content / 2, waters = content * 3 / 10, traps = content - trees - waters;
        int footmen = enemies * 4 / 10, knights = enemies * 2 / 10, archers = enemies * 3 / 10;
        int horsemen = enemies - footmen - knights - archers;
        grid.GenerateLevel(new LevelRecipe(++levelIndex, x, z, Cell.StyleType.forest, trees, waters, traps, archers, horsemen, knights, footmen));
        // The end of the frame is where the old level's objects really go.
        game.Frames(1);
    }
}
