using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Bot;

public class BotRouteTests
{
    /// <summary>
    /// Row r holds the cells of first index r, column c those of second index c: '.' ground, 'T' tree, 'W' water,
    /// '^' trap, 'A' an archer's cell.
    /// </summary>
    private static Cell[,] Grid(string[] rows)
    {
        var cells = new Cell[rows.Length, rows[0].Length];
        for (int x = 0; x < rows.Length; x++)
            for (int z = 0; z < rows[x].Length; z++)
            {
                var cell = new SceneObject($"{x}-{z}").AddComponent<Cell>();
                cell.x = x;
                cell.z = z;
                cell.coordinates = new Vector2(x, z);
                char c = rows[x][z];
                cell.IsWalkable = c != 'T';
                cell.isWater = c == 'W';
                cell.isTrap = c == '^';
                cell.enemyIsAlwaysIn = c == 'A';
                cells[x, z] = cell;
            }
        return cells;
    }

    [Theory]
    [InlineData(new[] { "..", ".." }, "0,1 1,1")]
    // Around a tree, a pond and a trap in the way.
    [InlineData(new[] { ".T.", ".W.", "..." }, "1,0 2,0 2,1 2,2")]
    [InlineData(new[] { ".^.", "...", "..." }, "1,0 1,1 1,2 2,2")]
    // An archer's cell is left aside when there is room, walked through when it is the only way.
    [InlineData(new[] { ".A.", "...", "..." }, "1,0 1,1 1,2 2,2")]
    [InlineData(new[] { ".A.", "TTT" }, null)]
    [InlineData(new[] { ".A", "T." }, "0,1 1,1")]
    // Walled off by trees and water: no way.
    [InlineData(new[] { ".T", "W." }, null)]
    public void The_way_to_the_goal_steps_only_on_safe_ground(string[] rows, string? expected)
    {
        using var world = new World(1);
        var cells = Grid(rows);
        var route = new BotRoute();

        bool found = route.Find(cells, 0, 0, rows.Length - 1, rows[0].Length - 1);

        Assert.Equal(expected is not null, found);
        if (expected is not null) Assert.Equal(expected, string.Join(" ", route.Path.Select(c => $"{c.x},{c.z}")));
    }
}
