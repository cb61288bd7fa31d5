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
}
