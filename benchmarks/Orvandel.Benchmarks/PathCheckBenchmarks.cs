using BenchmarkDotNet.Attributes;

namespace Orvandel.Benchmarks;

/// <summary>
/// The path check's worst case on a 35 × 35 level: the goal walled in by two rings of trees, so search after search
/// fails while random cells are cleared, until the fewest trees that open a way are cut.
/// </summary>
[MemoryDiagnoser]
public class PathCheckBenchmarks
{
    private const int Side = 35;
    private GameWorld game = null!;
    private GridManager grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameWorld(seed: 11, bot: false);
        game.Seconds(1);
        grid = GridManager.instance ?? throw new InvalidOperationException("The game scene has no grid manager.");
        grid.GenerateLevel(new LevelRecipe(1, Side, Side, Cell.StyleType.forest, 0, 0, 0, 0, 0, 0, 0));
        game.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup]
    public void WallInTheGoal()
    {
        var cells = grid.cells;
        for (int i = 0; i < Side; i++)
            for (int j = 0; j < Side; j++)
            {
                int ring = Math.Max(Side - 1 - i, Side - 1 - j);
                cells[i, j].ChangeContent(ring is 1 or 2 ? Cell.ContentType.tree : Cell.ContentType.none);
            }
    }

    [Benchmark]
    public void WalledInGoal() => grid.CheckPath(grid.cells[0, 0], grid.cells[Side - 1, Side - 1]);
}
