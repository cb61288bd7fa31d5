using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class AStarTests
{
    /// <summary>
    /// A grid from rows of characters: row r holds the cells with first index x = r, column c the second index
    /// z = c. '.' walkable, '#' not walkable.
    /// </summary>
    private static Cell[,] Grid(params string[] rows)
    {
        var cells = new Cell[rows.Length, rows[0].Length];
        for (int x = 0; x < rows.Length; x++)
            for (int z = 0; z < rows[x].Length; z++)
            {
                var cell = new SceneObject($"{x}-{z}").AddComponent<Cell>();
                cell.x = x;
                cell.z = z;
                cell.coordinates = new Vector2(x, z);
                cell.IsWalkable = rows[x][z] != '#';
                cells[x, z] = cell;
            }
        return cells;
    }

    private static string Route(List<Cell> cells) => string.Join(" ", cells.Select(c => $"{c.x},{c.z}"));

    [Theory]
    // Open ground: the first side tried (second index − 1, then + 1, then first index − 1, + 1) wins every tie.
    [InlineData(new[] { "...", "...", "..." }, 0, 0, 2, 2, "0,1 1,1 1,2 2,2")]
    [InlineData(new[] { "...", "...", "..." }, 2, 2, 0, 0, "2,1 1,1 1,0 0,0")]
    [InlineData(new[] { "...", "...", "..." }, 0, 2, 2, 0, "0,1 1,1 1,0 2,0")]
    // Round a wall, always stepping to the open cell nearest the goal; the earlier of two equals wins.
    [InlineData(new[] { "....", "##..", "....", "...." }, 0, 0, 3, 0, "0,1 0,2 1,2 2,2 2,1 2,0 3,0")]
    [InlineData(new[] { ".#.", ".#.", "..." }, 0, 0, 0, 2, "1,0 2,0 2,1 2,2 1,2 0,2")]
    // Walled grids: the routes the levels of every seed were built with, which must never change.
    [InlineData(new[] { "..#.###..", "#...#...#", "#....#.##", ".##......", ".##..#.#.", ".#......#", "......##.", "........." }, 0, 0, 7, 8, "0,1 1,1 1,2 1,3 2,3 2,4 3,4 3,5 3,6 4,6 5,6 5,5 6,5 7,5 7,6 7,7 7,8")]
    [InlineData(new[] { "......#.", "##....##", "...#.#..", ".....##.", "..#...#.", "........" }, 0, 0, 5, 7, "0,1 0,2 0,3 1,3 1,4 2,4 3,4 4,4 4,5 5,5 5,6 5,7")]
    [InlineData(new[] { ".##..#", ".....#", ".#....", "....##", "..#...", ".###.." }, 0, 0, 5, 5, "1,0 1,1 1,2 2,2 2,3 3,3 4,3 4,4 4,5 5,5")]
    [InlineData(new[] { ".#....#", "###....", ".#...#.", ".......", "##.....", "...##.." }, 0, 0, 5, 6, "")]
    // Neighbours: a single step.
    [InlineData(new[] { "..", ".." }, 0, 0, 1, 0, "1,0")]
    [InlineData(new[] { "..", ".." }, 0, 0, 0, 1, "0,1")]
    public void Routes_follow_the_tie_break_and_side_order(string[] rows, int sx, int sz, int gx, int gz, string expected)
    {
        using var world = new World(1);
        var cells = Grid(rows);
        var aStar = new AStar();

        aStar.FindPath(cells[sx, sz], cells[gx, gz], cells, true);

        Assert.Equal(expected, Route(aStar.CellsFromPath()));
    }

    [Fact]
    public void The_route_runs_goal_first_in_the_points_and_start_first_in_the_cells()
    {
        using var world = new World(1);
        var cells = Grid("...", "...");
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[1, 2], cells, true);

        Assert.Equal(new List<int> { 1, 2, 0, 2, 0, 1, 0, 0 }, aStar.PointsFromPath());
        Assert.Equal("0,1 0,2 1,2", Route(aStar.CellsFromPath()));
        Assert.Null(aStar.finalPath[^1].parent);
    }

    [Theory]
    [InlineData(false, "0,1 1,1")]
    [InlineData(true, "")]
    public void An_unwalkable_goal_is_reached_only_when_the_target_may_be_blocked(bool targetCellMustBeFree, string expected)
    {
        using var world = new World(1);
        var cells = Grid("..", ".#");
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[1, 1], cells, targetCellMustBeFree);

        Assert.Equal(expected, Route(aStar.CellsFromPath()));
    }

    [Fact]
    public void Only_the_goal_itself_may_be_unwalkable_in_the_ignore_target_mode()
    {
        using var world = new World(1);
        // The goal [0, 2] is a tree and so is the cell [0, 1] beside it: the route must go round, never through [0, 1].
        var cells = Grid(".##", "...");
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[0, 2], cells, false);

        Assert.Equal("1,0 1,1 1,2 0,2", Route(aStar.CellsFromPath()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walled_off_goal_leaves_both_results_empty(bool targetCellMustBeFree)
    {
        using var world = new World(1);
        var cells = Grid("..#.", "..#.", "###.", "....");
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[0, 3], cells, targetCellMustBeFree);

        Assert.Empty(aStar.finalPath);
        Assert.Empty(aStar.CellsFromPath());
        Assert.Empty(aStar.PointsFromPath());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_and_goal_on_one_cell_give_one_node_and_no_steps(bool targetCellMustBeFree)
    {
        using var world = new World(1);
        var cells = Grid("...", "...");
        var aStar = new AStar();

        aStar.FindPath(cells[1, 1], cells[1, 1], cells, targetCellMustBeFree);

        Assert.Single(aStar.finalPath);
        Assert.Empty(aStar.CellsFromPath());
    }

    [Fact]
    public void Water_and_traps_do_not_stop_the_search()
    {
        using var world = new World(1);
        var cells = Grid("...", "...", "...");
        // The whole middle row holds water or a trap; both leave a cell walkable.
        for (int z = 0; z < 3; z++)
        {
            cells[1, z].isWater = z != 1;
            cells[1, z].isTrap = z == 1;
        }
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[2, 0], cells, true);

        Assert.Equal("1,0 2,0", Route(aStar.CellsFromPath()));
    }

    /// <summary>A cell that costs something to enter, so the search's cost bookkeeping shows in the route.</summary>
    private sealed class MudCell : Cell
    {
        public override float MovementCost() => 5f;
    }

    [Fact]
    public void A_costly_cell_is_avoided_when_a_free_way_round_exists()
    {
        using var world = new World(1);
        var cells = Grid("...", "...");
        // Without costs the route would step straight along the first row; mud on [0, 1] sends it through the second.
        var mudObj = new SceneObject("mud");
        var mud = mudObj.AddComponent<MudCell>();
        mud.x = 0; mud.z = 1; mud.coordinates = new Vector2(0, 1); mud.IsWalkable = true;
        cells[0, 1] = mud;
        var aStar = new AStar();

        aStar.FindPath(cells[0, 0], cells[0, 2], cells, true);

        Assert.Equal("1,0 1,1 1,2 0,2", Route(aStar.CellsFromPath()));
    }

    [Fact]
    public void A_finder_used_again_forgets_the_last_route_and_what_it_reached()
    {
        using var world = new World(1);
        var small = Grid("...", "...");
        var walled = Grid("..#.", "..#.", "###.", "....");
        var aStar = new AStar();

        aStar.FindPath(small[0, 0], small[1, 2], small, true);
        aStar.FindPath(walled[0, 0], walled[0, 3], walled, true);
        Assert.Empty(aStar.CellsFromPath());
        // The walled search reached the top-left block only: a change at [0, 2] touches it, one at [3, 0] does not.
        Assert.True(aStar.ReachedBeside(0, 2));
        Assert.False(aStar.ReachedBeside(3, 0));

        aStar.FindPath(small[0, 0], small[1, 2], small, true);
        Assert.Equal("0,1 0,2 1,2", Route(aStar.CellsFromPath()));
    }
}
