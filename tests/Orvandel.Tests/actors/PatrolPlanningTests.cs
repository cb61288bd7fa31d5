/*
 * Checks the way-points that PlanPath gives each kind of enemy, and how those points are walked.
 * Plan turns a drawn grid into cells, initialises an enemy on its start cell, plans, and returns
 * the path as (x, z) pairs, which the tests compare with pairs parsed by Expected. Footmen and
 * knights have one right answer per grid. Horsemen draw at random, so they are tested over many
 * seeds, either against general rules or on grids that leave a single choice. Archers get no path
 * and are checked for their cell and facing.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>
/// Patrol way-points for each kind on small hand-drawn grids. A grid is drawn one row per z, one character per x:
/// '.' open ground, 'T' a tree, 'X' a trap, 'W' water, 'A' a cell an archer keeps, 'E' a cell another soldier was
/// placed on, 'G' the goal.
/// </summary>
public class PatrolPlanningTests
{
    /// <summary>
    /// The array is indexed [x, z] while the text is read as rows[z][x]. World positions swap the
    /// axes too: grid z runs along world X and grid x along world Z. Rows must all be as long as
    /// the first.
    /// </summary>
    private static Cell[,] BuildGrid(string[] rows)
    {
        int width = rows[0].Length, height = rows.Length;
        var cells = new Cell[width, height];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                var obj = new SceneObject($"Ground {x}-{z}");
                obj.Transform.Position = new Vector3(z, 0f, x);
                var cell = obj.AddComponent<Cell>();
                cell.x = x;
                cell.z = z;
                char c = rows[z][x];
                // Only a tree clears IsWalkable. Traps, water and archers' cells stay walkable and
                // carry flags of their own, so a planner that looked at IsWalkable alone would
                // cross them.
                cell.IsWalkable = c != 'T';
                cell.isTrap = c == 'X';
                cell.isWater = c == 'W';
                cell.enemyIsAlwaysIn = c == 'A';
                // An archer's cell sets both enemy flags and a soldier's cell only this one, which
                // is how the cases tell a blocked cell from one that may be crossed.
                cell.enemyIsIn = c is 'A' or 'E';
                cell.isGoal = c == 'G';
                cells[x, z] = cell;
            }
        return cells;
    }

    /// <summary>
    /// Init must come before PlanPath, since it gives the enemy the cell its scans start from. The
    /// seed fixes the random draws. Coordinates are copied out so that the result does not depend
    /// on the stage, which is disposed on return.
    /// </summary>
    private static List<(int, int)> Plan(EnemyController.EnemyType kind, string[] rows, int startX, int startZ, int seed = 1)
    {
        using var stage = new Stage(seed, player: false);
        var cells = BuildGrid(rows);
        var enemy = stage.AddEnemy(kind, Vector3.Zero);
        enemy.Init(cells[startX, startZ]);
        enemy.PlanPath(cells, rows[0].Length, rows.Length);
        var result = new List<(int, int)>();
        foreach (var cell in enemy.pathCells) result.Add((cell.x, cell.z));
        return result;
    }

    private static readonly string[] Open6x4 = { "......", "......", "......", "......" };

    /// <summary>
    /// The path lists the left end first, then the right. Each scan walks outward from the start
    /// until a blocked cell, the left one no further than column 1, and an empty scan yields the
    /// start itself. With water at column 5 and a start at 3, the left scan ends at 1 and the right
    /// at 4. If both scans are empty the start appears once.
    /// </summary>
    public static TheoryData<string, string[], int, int, string> FootmanCases => new()
    {
        { "both ends of the row; column 0 is never reached", Open6x4, 3, 2, "1,2 5,2" },
        { "from the first column the start stands in on the left", Open6x4, 0, 2, "0,2 5,2" },
        { "from the last column the start stands in on the right", Open6x4, 5, 2, "1,2 5,2" },
        { "next to column 0 there is nothing to scan on the left", Open6x4, 1, 2, "1,2 5,2" },
        { "trees on both sides: it never patrols", new[] { "......", "......", "..T.T.", "......" }, 3, 2, "3,2" },
        { "a trap next to it ends the left scan at once", new[] { "......", "......", "..X...", "......" }, 3, 2, "3,2 5,2" },
        { "water ends the right scan before it", new[] { "......", "......", ".....W", "......" }, 3, 2, "1,2 4,2" },
        { "an archer's cell is not crossed", new[] { "......", "......", ".A....", "......" }, 3, 2, "2,2 5,2" },
        { "another soldier's cell is crossed", new[] { "......", "......", ".E....", "......" }, 3, 2, "1,2 5,2" },
        { "the goal is a way-point like any cell", new[] { "......", "......", "......", ".....G" }, 3, 3, "1,3 5,3" },
        { "only the unbroken run counts", new[] { "......", "......", "...T..", "......" }, 1, 2, "1,2 2,2" },
    };

    [Theory]
    [MemberData(nameof(FootmanCases))]
    public void A_footman_patrols_its_row(string why, string[] rows, int x, int z, string expected)
    {
        // The comparison is ordered, so the same ends in reverse would fail. The case's
        // description serves as the failure message.
        Assert.True(Expected(expected).SequenceEqual(Plan(EnemyController.EnemyType.footman, rows, x, z)), why);
    }

    private static readonly string[] Open5x6 = { ".....", ".....", ".....", ".....", ".....", "....." };

    /// <summary>
    /// The footman's rule turned onto z: the lower end comes first, and that scan stops at row 1.
    /// "Above" in the descriptions means a higher z, which is further down in the drawn list: the
    /// tree above row 3 is in row 4.
    /// </summary>
    public static TheoryData<string, string[], int, int, string> KnightCases => new()
    {
        { "both ends of the column; row 0 is never reached", Open5x6, 2, 3, "2,1 2,5" },
        { "from the first row", Open5x6, 2, 0, "2,0 2,5" },
        { "a tree above it", new[] { ".....", ".....", ".....", ".....", "..T..", "....." }, 2, 3, "2,1 2,3" },
        { "water below it", new[] { ".....", ".....", "..W..", ".....", ".....", "....." }, 2, 3, "2,3 2,5" },
        { "it ignores its row", new[] { ".....", ".....", ".....", "TT.TT", ".....", "....." }, 2, 3, "2,1 2,5" },
    };

    [Theory]
    [MemberData(nameof(KnightCases))]
    public void A_knight_patrols_its_column(string why, string[] rows, int x, int z, string expected)
    {
        Assert.True(Expected(expected).SequenceEqual(Plan(EnemyController.EnemyType.knight, rows, x, z)), why);
    }

    /// <summary>
    /// From (1, 0) the first leg has no row to scan, so the start stands in. The leg to the right
    /// leaves the grid, the leg up finds the goal at (1, 1), and the last leg has nothing at column
    /// 1 or beyond. No leg has a choice, so the seeds must agree.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_horseman_on_the_smallest_level_rides_to_the_goal_and_back(int seed)
    {
        var path = Plan(EnemyController.EnemyType.horseman, new[] { "..", ".G" }, 1, 0, seed);
        Assert.Equal(new[] { (1, 0), (1, 1) }, path);
    }

    /// <summary>
    /// Each leg meets a tree and then the scan limit or the edge. The first leg falls back to the
    /// start and the later ones add nothing.
    /// </summary>
    [Fact]
    public void A_walled_in_horseman_keeps_only_its_start()
    {
        var path = Plan(EnemyController.EnemyType.horseman, new[] { "TTT", "T.T", "TTT" }, 1, 1);
        Assert.Equal(new[] { (1, 1) }, path);
    }

    public static TheoryData<string, string[], int, int> LoopGrids => new()
    {
        { "open ground", new[] { "......", "......", "......", "......", "......", "......" }, 2, 4 },
        { "scattered obstacles", new[] { ".T....", "..X...", ".T..W.", "...A..", "..T...", "......" }, 2, 4 },
        { "from the first row", new[] { "......", "......", "......", "......", "......", "......" }, 3, 0 },
    };

    /// <summary>
    /// Over many random draws a horseman's loop has at most four corners, every one usable, each in line with the
    /// one before, the first one in its own column at or below its start; the first row and column are only ever
    /// the horseman's own lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopGrids))]
    public void A_horseman_rides_a_loop_of_up_to_four_legs(string why, string[] rows, int sx, int sz)
    {
        int fourCorners = 0;
        for (int seed = 1; seed <= 60; seed++)
        {
            var path = Plan(EnemyController.EnemyType.horseman, rows, sx, sz, seed);
            Assert.InRange(path.Count, 1, 4);
            Assert.Equal(sx, path[0].Item1);
            // The first leg runs toward lower z; equality covers the start standing in when that
            // leg finds nothing.
            Assert.True(path[0].Item2 <= sz, why);
            for (int i = 0; i < path.Count; i++)
            {
                var (x, z) = path[i];
                Assert.True(rows[z][x] is '.' or 'E' or 'G', $"{why}: ({x}, {z}) is not usable");
                // Scans toward lower indices stop at 1; index 0 is only ever the line the horseman started on.
                Assert.True(x >= 1 || x == sx, $"{why}: ({x}, {z}) was reached by a scan");
                Assert.True(z >= 1 || z == sz, $"{why}: ({x}, {z}) was reached by a scan");
                // A leg that finds nothing is skipped, yet the next one still sets out from the
                // last corner, so neighbouring corners share a row or a column.
                if (i > 0) Assert.True(x == path[i - 1].Item1 || z == path[i - 1].Item2, $"{why}: corners out of line");
            }
            if (path.Count == 4) fourCorners++;
        }
        // Without this the test would also pass if each draw gave a shorter path, since the checks
        // above accept a single corner.
        Assert.True(fourCorners > 0, $"{why}: no draw made a full loop");
    }

    /// <summary>
    /// Grids where every leg has only one cell it can end on, so the one-in-three draws cannot change the loop:
    /// the corners show the order of the legs, which legs let the start cell stand in, and where scans stop.
    /// </summary>
    public static TheoryData<string, string[], int, int, string> HorsemanCorridors => new()
    {
        { "four legs, each past an obstacle", new[] { "....", "....", "..TT", ".T.." }, 2, 3, "2,1 3,1 3,3 2,3" },
        { "a leg with nothing to accept adds no start cell after the first leg", new[] { "....", "....", "...T", ".TT." }, 3, 3, "3,1 3,3" },
        { "the first leg stops at row 1 and the last at column 1", new[] { "...", "...", "..." }, 2, 2, "2,1 2,2 1,2" },
        { "from row 1 the first leg has nothing to scan and the start stands in", new[] { "...", "...", "..." }, 1, 1, "1,1 2,1 2,2 1,2" },
    };

    /// <summary>
    /// The legs run toward lower z, higher x, higher z and lower x. In the first grid, from (2, 3),
    /// the scan passes the tree at (2, 2) to reach (2, 1), turns to (3, 1), passes the tree at (3,
    /// 2) to (3, 3), and ends at (2, 3).
    /// </summary>
    [Theory]
    [MemberData(nameof(HorsemanCorridors))]
    public void A_horseman_loop_turns_at_each_leg_end(string why, string[] rows, int x, int z, string expected)
    {
        for (int seed = 1; seed <= 8; seed++)
            Assert.True(Expected(expected).SequenceEqual(Plan(EnemyController.EnemyType.horseman, rows, x, z, seed)), $"{why} (seed {seed})");
    }

    /// <summary>
    /// Unlike a footman or a knight, a horseman is not stopped by an obstacle. From row 4, past the
    /// tree at row 3, rows 2 and 1 are left to choose from; a corner at row 4 would mean the tree
    /// had ended the scan.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void A_horseman_rides_past_a_tree_below_it(int seed)
    {
        var rows = new[] { ".....", ".....", ".....", "..T..", ".....", "....." };
        var path = Plan(EnemyController.EnemyType.horseman, rows, 2, 4, seed);
        Assert.Equal(2, path[0].Item1);
        Assert.InRange(path[0].Item2, 1, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_archer_keeps_its_cell_and_faces_one_of_four_ways(int seed)
    {
        using var stage = new Stage(seed, player: false);
        var cells = BuildGrid(Open6x4);
        var archer = stage.AddEnemy(EnemyController.EnemyType.archer, Vector3.Zero);
        archer.Init(cells[3, 2]);

        archer.PlanPath(cells, 6, 4);

        // The path stays empty, and planning marks the cell as permanently taken, which makes it
        // unsafe for others to walk on.
        Assert.Empty(archer.pathCells);
        Assert.True(cells[3, 2].enemyIsAlwaysIn);
        Assert.False(cells[3, 2].IsWalkableSafely());
        float yaw = archer.Transform.LocalEulerAngles.Y;
        // The remainder brings the difference into -180 to 180, so a yaw of 359.995 still counts
        // as 0.
        Assert.Contains(new[] { 0f, 90f, 180f, 270f }, a => MathF.Abs(MathF.IEEERemainder(yaw - a, 360f)) < 0.01f);
    }

    [Fact]
    public void An_archer_never_turns_to_the_facing_it_had()
    {
        using var stage = new Stage(7, player: false);
        var archer = stage.AddEnemy(EnemyController.EnemyType.archer, Vector3.Zero);
        // -1 lies outside the range 0 to 3, so the first turn only sets the value that later turns
        // are compared with.
        int last = -1;
        for (int i = 0; i < 40; i++)
        {
            archer.ChangeRotationRandomly();
            Assert.InRange(archer.angleIndex, 0, 3);
            Assert.NotEqual(last, archer.angleIndex);
            last = archer.angleIndex;
        }
    }

    /// <summary>
    /// With three points the index goes 1, 2, then back 1, 0, and out again. A single point stays
    /// at 0 because there is nowhere to turn to.
    /// </summary>
    [Theory]
    [InlineData(1, "0 0 0 0")]
    [InlineData(2, "1 0 1 0 1")]
    [InlineData(3, "1 2 1 0 1 2")]
    [InlineData(4, "1 2 3 2 1 0 1 2")]
    public void Way_points_are_walked_back_and_forth_without_repeating_the_ends(int count, string expected)
    {
        // The direction lives with the caller and is updated through the ref argument, so it has
        // to be kept from one call to the next.
        bool reverse = false;
        int index = 0;
        var seen = new List<int>();
        foreach (var _ in expected.Split(' '))
        {
            index = EnemyController.NextPathIndex(index, count, ref reverse);
            seen.Add(index);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// Turns "1,2 5,2" into (1, 2), (5, 2), keeping the order, with x before z as in the paths that
    /// Plan returns.
    /// </summary>
    private static List<(int, int)> Expected(string text)
    {
        var list = new List<(int, int)>();
        foreach (var pair in text.Split(' '))
        {
            var parts = pair.Split(',');
            list.Add((int.Parse(parts[0]), int.Parse(parts[1])));
        }
        return list;
    }
}
