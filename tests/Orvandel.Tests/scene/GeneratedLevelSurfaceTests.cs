using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class GeneratedLevelSurfaceTests
{
    public static TheoryData<Cell.StyleType> AllStyles() => new(Enum.GetValues<Cell.StyleType>());

    /// <summary>
    /// On a crowded level of each style, the walking surface must agree with what the cells say: ground and traps
    /// can be walked on, trees and water cannot; and a press on any cell but water lands on its floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllStyles))]
    public void The_walking_surface_matches_every_cells_content(Cell.StyleType style)
    {
        using var session = new GameSession(11 + (int)style);
        session.RunToMenu();
        var grid = GridManager.instance!;

        grid.GenerateLevel(new LevelRecipe(5, 6, 6, style, 8, 6, 6, 1, 1, 1, 1));
        Assert.True(session.RunUntil(() => grid.levelGenerated, 3));
        // The finished level is shrunk for its reveal; let it grow back before pressing on it.
        grid.DisplayGrounds();
        session.Run(2.2);

        var surface = grid.surface!;
        int floor = GameLayers.Mask("Floor");
        int trees = 0, waters = 0, traps = 0;
        foreach (var cell in grid.cells)
        {
            var centre = cell.Transform.Position;
            bool walkable = cell.IsWalkable && !cell.isWater;
            Assert.True(walkable == surface.Contains(centre), $"cell {cell.x},{cell.z} ({(cell.isWater ? "water" : cell.IsWalkable ? cell.isTrap ? "trap" : "ground" : "tree")})");
            bool pressLands = Physics.Raycast(new Ray(centre + new System.Numerics.Vector3(0f, 3f, 0f), -System.Numerics.Vector3.UnitY), out var hit, 10f, floor)
                && hit.Point.Y > -0.01f;
            Assert.Equal(!cell.isWater, pressLands);
            if (!cell.IsWalkable) trees++;
            if (cell.isWater) waters++;
            if (cell.isTrap) traps++;
        }
        Assert.True(trees + waters + traps > 0, "The level came out empty; the test would prove nothing.");
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// The surface the grid builds from its cells must be the one a walk over the whole tree below it finds, on new
    /// cells, reused ones of another style, a smaller level that leaves cells switched off, and shrunk for the reveal.
    /// </summary>
    [Fact]
    public void The_surface_from_the_cells_is_the_surface_from_the_tree()
    {
        using var session = new GameSession(5);
        session.RunToMenu();
        var grid = GridManager.instance!;
        var surface = grid.surface!;
        var levels = new[]
        {
            new LevelRecipe(1, 9, 7, Cell.StyleType.forest, 8, 5, 5, 1, 1, 1, 1),
            new LevelRecipe(2, 5, 6, Cell.StyleType.lava, 4, 2, 5, 0, 1, 0, 1),
            new LevelRecipe(3, 10, 10, Cell.StyleType.ice, 9, 6, 4, 2, 1, 1, 2),
        };
        foreach (var recipe in levels)
        {
            grid.GenerateLevel(recipe);
            AssertSameAsWalk(surface, recipe, "built", rebuild: false);
            Assert.True(session.RunUntil(() => grid.levelGenerated, 3));
            // The surface is not built again while the grounds grow; at full size it is the one built with the level.
            grid.DisplayGrounds();
            session.Run(2.2);
            AssertSameAsWalk(surface, recipe, "grown", rebuild: false);
            // Shrunk for the reveal, the floors have no area.
            grid.HideGrounds();
            AssertSameAsWalk(surface, recipe, "shrunk", rebuild: true);
            grid.DisplayGrounds();
            session.Run(2.2);
        }

        // A level built within a second of the last: the first level's finish shrinks the second's grounds, so
        // the second's finish must see the change.
        grid.GenerateLevel(levels[0]);
        session.Run(0.5);
        grid.GenerateLevel(levels[1]);
        Assert.True(session.RunUntil(() => grid.levelGenerated, 3));
        session.Run(0.6);
        AssertSameAsWalk(surface, levels[1], "built over a level still finishing", rebuild: false);
        Assert.Empty(session.Errors);
    }

    private static void AssertSameAsWalk(NavSurface surface, LevelRecipe recipe, string when, bool rebuild)
    {
        if (rebuild) surface.Build();
        var fromCells = Probe(surface, recipe);
        int countFromCells = surface.WalkableSampleCount;
        var source = surface.Source;
        surface.Source = null;
        surface.Build();
        var fromWalk = Probe(surface, recipe);
        int countFromWalk = surface.WalkableSampleCount;
        surface.Source = source;
        surface.Build();
        Assert.True(countFromWalk == countFromCells, $"level {recipe.LevelIndex} {when}: {countFromCells} samples from the cells, {countFromWalk} from the walk");
        Assert.Equal(fromWalk, fromCells);
    }

    // The nearest surface point to every half unit over the level and a unit around it.
    private static List<System.Numerics.Vector3?> Probe(NavSurface surface, LevelRecipe recipe)
    {
        var points = new List<System.Numerics.Vector3?>();
        for (float x = -1.25f; x < recipe.Z + 1f; x += 0.5f)
            for (float z = -1.25f; z < recipe.X + 1f; z += 0.5f)
                points.Add(surface.SamplePosition(new System.Numerics.Vector3(x, 0f, z), 3f, out var p) ? p : null);
        return points;
    }
}
