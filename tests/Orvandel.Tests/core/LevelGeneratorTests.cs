/*
 * Checks the levels that GridManager.GenerateLevel builds: cell layout, start and goal, the
 * cutting of excess enemies and content, the cleared route, the reuse of old cells and enemies,
 * and the walkable surface. Build makes a seeded scene with player and grid, Generate turns named
 * counts into a LevelRecipe, and the tests then read the grid's cells, grounds and
 * enemyControllers. Placement is random, so many tests loop over seeds and assert limits instead
 * of exact results. The build itself is complete when GenerateLevel returns; only the finishing
 * step, one second later, needs the scene to run.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class LevelGeneratorTests
{
    /// <summary>
    /// The caller must dispose the returned scene. The seed fixes the random draws, so a failing
    /// seed can be run again with the same level.
    /// </summary>
    private static (CoreScene scene, GridManager grid, PlayerController player) Build(int seed, Cell.StyleType? bareStyle = null)
    {
        var scene = new CoreScene(seed);
        var player = scene.AddPlayer();
        var grid = scene.AddGridManager(bareStyle);
        return (scene, grid, player);
    }

    /// <summary>
    /// Counts left out are zero, so a test names only what it is about. The recipe takes its values
    /// by position, with horsemen and knights ahead of footmen, so a change of order there must be
    /// followed here.
    /// </summary>
    private static void Generate(GridManager grid, int x, int z, int trees = 0, int waters = 0, int traps = 0,
        int archers = 0, int horsemen = 0, int knights = 0, int footmen = 0, int levelIndex = 0,
        Cell.StyleType style = Cell.StyleType.plain) =>
        grid.GenerateLevel(new LevelRecipe(levelIndex, x, z, style, trees, waters, traps, archers, horsemen, knights, footmen));

    private static int Count(GridManager grid, Func<Cell, bool> test)
    {
        int n = 0;
        foreach (var cell in grid.cells) if (test(cell)) n++;
        return n;
    }

    /// <summary>
    /// Trees have no flag of their own in these tests: a cell that is not walkable counts as a
    /// tree. A cell is counted once, whichever of the three conditions it meets.
    /// </summary>
    private static int ContentCount(GridManager grid) => Count(grid, c => c.isTrap || c.isWater || !c.IsWalkable);

    private static int Kind(GridManager grid, EnemyController.EnemyType type) =>
        grid.enemyControllers.Count(e => e.enemyType == type);

    /// <summary>
    /// The first pair is the size asked for, the second the size expected. Each axis is raised on
    /// its own, so (-3, 5) becomes (2, 5).
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3, 4)]
    [InlineData(1, 0, 2, 2)]
    [InlineData(-3, 5, 2, 5)]
    [InlineData(6, 2, 6, 2)]
    public void The_grid_is_laid_out_cell_by_cell_with_sizes_raised_to_two(int x, int z, int ex, int ez)
    {
        var (scene, grid, _) = Build(3);
        using var _scene = scene;

        Generate(grid, x, z, levelIndex: 5);

        Assert.Equal(new Vector2(ex, ez), grid.levelSize);
        Assert.Equal(ex, grid.cells.GetLength(0));
        Assert.Equal(ez, grid.cells.GetLength(1));
        // The cells are the grid's only children after a first build; enemies and the player must
        // hang elsewhere.
        Assert.Equal(ex * ez, grid.Transform.ChildCount);
        for (int i = 0; i < ex; i++)
            for (int j = 0; j < ez; j++)
            {
                var cell = grid.cells[i, j];
                Assert.Equal((i, j), (cell.x, cell.z));
                Assert.Equal(new Vector2(i, j), cell.coordinates);
                Assert.Equal($"5 : Ground {i}-{j}", cell.Name);
                // The first index runs along the world's Z axis, the second along X.
                Assert.Equal(new Vector3(j, 0, i), cell.Transform.LocalPosition);
                Assert.Same(cell.SceneObject, grid.grounds[i][j]);
                // Each new cell went first among its siblings, so the child order is the creation order reversed.
                Assert.Equal(ex * ez - 1 - (i * ez + j), cell.Transform.GetSiblingIndex());
            }
        // The floor takes twice the raised size, not the size asked for: 1 × 0 becomes 2 × 2 and
        // gives (4, 1, 4).
        Assert.Equal(new Vector3(2 * ex, 1, 2 * ez), grid.fakeFloorTransform!.LocalScale);
    }

    [Fact]
    public void The_player_stands_on_the_start_and_the_goal_shows_only_on_the_far_corner()
    {
        var (scene, grid, player) = Build(4);
        using var _scene = scene;

        Generate(grid, 4, 3, footmen: 2);

        Assert.True(grid.cells[0, 0].isStart);
        Assert.Equal(1, Count(grid, c => c.isStart));
        Assert.True(grid.cells[3, 2].isGoal);
        Assert.Equal(1, Count(grid, c => c.isGoal));
        // The isGoal mark and the visible goal object are separate things, so the test counts
        // both; a goal shown on another cell would otherwise go unseen.
        Assert.Equal(1, Count(grid, c => c.goalObj!.ActiveInHierarchy));
        Assert.True(grid.cells[3, 2].goalObj!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(grid.cells[0, 0].Transform.Position, player.Transform.Position) < 1e-4f);
        Assert.True(player.agent!.Enabled);
        // No frame has run, so the walkable surface must already exist when GenerateLevel returns.
        Assert.True(player.agent.IsOnNavMesh);
    }

    /// <summary>
    /// Room for enemies is x × z − 2, as start and goal stay free. On 2 × 3 that is 4: of two of
    /// each kind, both archers and both horsemen go, leaving two knights and two footmen. The last
    /// row asks for exactly the 7 that 3 × 3 can hold, so nothing is cut.
    /// </summary>
    [Theory]
    // x, z, archers, horsemen, knights, footmen → the kinds left after the cut
    [InlineData(2, 2, 1, 1, 1, 1, 0, 0, 1, 1)]
    [InlineData(2, 2, 1, 1, 1, 0, 0, 1, 1, 0)]
    [InlineData(2, 2, 0, 1, 1, 1, 0, 0, 1, 1)]
    [InlineData(2, 2, 3, 0, 0, 0, 2, 0, 0, 0)]
    [InlineData(2, 2, 0, 2, 2, 0, 0, 0, 2, 0)]
    [InlineData(2, 2, 0, 1, 0, 3, 0, 0, 0, 2)]
    [InlineData(2, 3, 2, 2, 2, 2, 0, 0, 2, 2)]
    [InlineData(3, 3, 4, 2, 1, 0, 4, 2, 1, 0)]
    public void Too_many_enemies_are_cut_archers_first_then_horsemen_knights_and_footmen(int x, int z,
        int archers, int horsemen, int knights, int footmen, int keptArchers, int keptHorsemen, int keptKnights, int keptFootmen)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var (scene, grid, _) = Build(seed);
            using var _scene = scene;

            Generate(grid, x, z, archers: archers, horsemen: horsemen, knights: knights, footmen: footmen);

            // Placement may run out of tries, never over the cut request.
            Assert.InRange(Kind(grid, EnemyController.EnemyType.archer), 0, keptArchers);
            Assert.InRange(Kind(grid, EnemyController.EnemyType.horseman), 0, keptHorsemen);
            Assert.InRange(Kind(grid, EnemyController.EnemyType.knight), 0, keptKnights);
            Assert.InRange(Kind(grid, EnemyController.EnemyType.footman), 0, keptFootmen);
            Assert.InRange(grid.enemyControllers.Count, 1, x * z - 2);
            foreach (var enemy in grid.enemyControllers) Assert.True(enemy.currentCell!.enemyIsIn);
            // Equal counts prove that no two enemies share a cell, since a shared cell would be
            // counted once.
            Assert.Equal(grid.enemyControllers.Count, Count(grid, c => c.enemyIsIn));
        }
    }

    [Fact]
    public void Enemies_placed_in_creation_order_by_kind_archers_footmen_knights_horsemen()
    {
        var (scene, grid, _) = Build(11);
        using var _scene = scene;

        // A 6 × 6 level has 34 free cells, so none of the eight enemies is cut and each kind
        // appears in the list.
        Generate(grid, 6, 6, archers: 2, horsemen: 2, knights: 2, footmen: 2);

        var kinds = grid.enemyControllers.Select(e => e.enemyType).ToList();
        var sorted = kinds.OrderBy(k => k switch
        {
            EnemyController.EnemyType.archer => 0,
            EnemyController.EnemyType.footman => 1,
            EnemyController.EnemyType.knight => 2,
            _ => 3,
        }).ToList();
        Assert.Equal(sorted, kinds);
        // Without the exact count, a list that lacked some kinds could pass as sorted.
        Assert.Equal(8, kinds.Count);
    }

    [Fact]
    public void Enemies_filling_every_free_cell_leave_no_room_for_content_even_when_some_were_not_placed()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var (scene, grid, _) = Build(seed);
            using var _scene = scene;

            // 3 × 3 has seven free cells; seven enemies take them all on paper.
            Generate(grid, 3, 3, trees: 3, waters: 3, traps: 3, footmen: 7);

            // The room for content is worked out from the enemies asked for, 7 − 7 = 0, so a cell
            // left empty by a failed placement is not filled with content.
            Assert.Equal(0, ContentCount(grid));
        }
    }

    /// <summary>
    /// Room is x × z − 2 − enemies. On 3 × 3 with one enemy that is 6: four trees and four traps
    /// are two too many, there is no water to drop, so two trees go and all traps stay. Mind the
    /// columns: requests run trees, waters, traps, but limits run trees, traps, waters.
    /// </summary>
    [Theory]
    // x, z, enemies, trees, waters, traps → the most trees, traps and waters that may appear
    [InlineData(2, 2, 1, 3, 3, 3, 0, 1, 0)]
    [InlineData(2, 3, 1, 2, 1, 1, 2, 1, 0)]
    [InlineData(3, 3, 2, 1, 9, 0, 1, 0, 4)]
    [InlineData(3, 3, 1, 4, 0, 4, 2, 4, 0)]
    public void Content_is_cut_to_the_room_left_water_first_then_trees_then_traps(int x, int z, int enemies,
        int trees, int waters, int traps, int maxTrees, int maxTraps, int maxWaters)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var (scene, grid, _) = Build(seed);
            using var _scene = scene;
            // A wide-open level keeps the path check from clearing content, so what was placed is what the budget allowed.
            Generate(grid, x, z, trees: trees, waters: waters, traps: traps, footmen: enemies);

            int placedTrees = Count(grid, c => !c.IsWalkable);
            int placedTraps = Count(grid, c => c.isTrap);
            int placedWaters = Count(grid, c => c.isWater);
            // Only upper limits are checked, because random placement may give up before the cut
            // request is met.
            Assert.InRange(placedTrees, 0, maxTrees);
            Assert.InRange(placedTraps, 0, maxTraps);
            Assert.InRange(placedWaters, 0, maxWaters);
            Assert.InRange(placedTrees + placedTraps + placedWaters, 0, x * z - 2 - enemies);
        }
    }

    [Fact]
    public void Nothing_ever_lands_on_the_start_or_the_goal()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            var (scene, grid, _) = Build(seed);
            using var _scene = scene;
            // The two expressions walk through all sixteen sizes from 2 × 2 to 5 × 5; seed 7, for
            // instance, gives 5 × 3. Sixty seeds visit each size at least three times.
            int x = 2 + seed % 4, z = 2 + seed / 4 % 4;

            // The request is far larger than small levels can hold: 2 × 2 has two free cells for
            // six enemies and fourteen pieces of content, which puts the most pressure on the
            // corners.
            Generate(grid, x, z, trees: 6, waters: 4, traps: 4, archers: 2, footmen: 2, knights: 1, horsemen: 1);

            foreach (var corner in new[] { grid.cells[0, 0], grid.cells[x - 1, z - 1] })
            {
                Assert.False(corner.enemyIsIn, $"seed {seed}: enemy on [{corner.x}, {corner.z}]");
                Assert.True(corner.IsWalkable);
                Assert.False(corner.isTrap || corner.isWater);
            }
        }
    }

    /// <summary>Whether the goal can be walked to over cells with no tree, water or trap, by a search of the test's own.</summary>
    private static bool CleanRouteExists(Cell[,] cells)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var seen = new bool[w, h];
        var queue = new Queue<(int, int)>();
        queue.Enqueue((0, 0));
        // A cell is marked when it is queued, not when it is taken out, so it enters the queue at
        // most once and the search must end.
        seen[0, 0] = true;
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            if (x == w - 1 && z == h - 1) return true;
            // Steps go to the four side neighbours only, so two trees touching at their corners
            // close the way between them.
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
            {
                // The bounds are tested before seen is read, as an index outside the array would
                // throw.
                if (nx < 0 || nz < 0 || nx >= w || nz >= h || seen[nx, nz]) continue;
                var c = cells[nx, nz];
                // Enemies do not count as obstacles here; only trees, water and traps close a
                // cell.
                if (!c.IsWalkable || c.isTrap || c.isWater) continue;
                seen[nx, nz] = true;
                queue.Enqueue((nx, nz));
            }
        }
        return false;
    }

    [Fact]
    public void Every_generated_level_has_a_clean_route_and_a_walkable_way_to_the_goal()
    {
        int levels = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            var (scene, grid, player) = Build(1000 + seed);
            using var _scene = scene;
            var game = scene.AddGameController();
            // Level indices 0 to 19, with the content the difficulty draw would ask for.
            game.levelIndex = seed % 20;
            // The level index has to be set before the draw, which fills in the ground size and
            // counts that Recipe passes on. Each of the twenty indices gets ten seeds.
            game.DrawLevel();
            // Many more trees than the draw asks for, so some levels start walled off.
            int trees = game.treeCount + (seed % 3 == 0 ? game.groundX * game.groundY : 0);

            // Only the tree count of the drawn recipe is replaced. Every third seed adds one tree
            // per cell of the grid, more than the free cells can take, so the route has to be cut
            // open.
            grid.GenerateLevel(game.Recipe() with { Trees = trees });
            levels++;

            Assert.True(CleanRouteExists(grid.cells), $"seed {seed}: no clean route on {game.groundX} × {game.groundY}");
            var goal = grid.cells[game.groundX - 1, game.groundY - 1].Transform.Position;
            var corners = new List<Vector3>();
            // The cell flags and the walkable surface are checked apart: a surface built before
            // the route was cleared could still miss the goal although the cells look open.
            Assert.True(grid.surface!.FindPath(player.Transform.Position, goal, corners), $"seed {seed}: the surface does not reach the goal");
        }
        Assert.Equal(200, levels);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(8, 3)]
    public void A_grid_full_of_trees_is_opened_up_to_the_goal(int x, int z)
    {
        for (int seed = 0; seed < 10; seed++)
        {
            var (scene, grid, _) = Build(seed, bareStyle: Cell.StyleType.desert);
            using var _scene = scene;

            // This asks for two trees more than there are free cells, 25 against 23 on 5 × 5, so
            // even after the cut a tree is requested for each free cell.
            Generate(grid, x, z, trees: x * z);

            Assert.True(CleanRouteExists(grid.cells));
        }
    }

    [Fact]
    public void Traps_and_water_on_the_only_route_are_cleared_but_those_beside_it_stay()
    {
        var (scene, grid, _) = Build(5);
        using var _scene = scene;
        // The level starts empty and its content is set by hand after the build, so the explicit
        // CheckPath below is the one that has to deal with it.
        Generate(grid, 3, 3);
        var cells = grid.cells;
        // Trees wall every way but the first row and the last column: [0,1] [0,2] [1,2] lead to the goal [2,2].
        cells[1, 0].ChangeContent(Cell.ContentType.tree);
        cells[1, 1].ChangeContent(Cell.ContentType.tree);
        // This trap and the water at [2, 0] lie behind the trees, off the only route, and serve as
        // the content that must stay.
        cells[2, 1].ChangeContent(Cell.ContentType.trap);
        cells[2, 0].ChangeContent(Cell.ContentType.water);
        cells[0, 1].ChangeContent(Cell.ContentType.water);
        cells[1, 2].ChangeContent(Cell.ContentType.trap);

        grid.CheckPath(cells[0, 0], cells[2, 2]);

        // Two searches of the budget of 2 × 3 × 3: the first clears the route, the second finds it clean.
        Assert.Equal(18 - 2, grid.tentative);
        Assert.False(cells[0, 1].isWater);
        Assert.False(cells[1, 2].isTrap);
        Assert.False(cells[1, 0].IsWalkable);
        Assert.False(cells[1, 1].IsWalkable);
        // Content beside the route survives, which shows that the check clears the cells of its
        // route and not the whole grid.
        Assert.True(cells[2, 1].isTrap);
        Assert.True(cells[2, 0].isWater);
    }

    [Fact]
    public void A_clean_route_ends_the_check_after_one_search()
    {
        var (scene, grid, _) = Build(5);
        using var _scene = scene;
        Generate(grid, 4, 3);

        grid.CheckPath(grid.cells[0, 0], grid.cells[3, 2]);

        // A 4 × 3 grid allows 24 searches; the first finds the route clean, so 23 are left.
        Assert.Equal(2 * 4 * 3 - 1, grid.tentative);
    }

    [Fact]
    public void A_new_level_takes_the_old_cells_back_as_new_ones_and_the_player_survives_wherever_it_stood()
    {
        var (scene, grid, player) = Build(6);
        using var _scene = scene;
        Generate(grid, 3, 3, footmen: 2);
        var oldCells = grid.grounds.SelectMany(r => r).ToList();
        var oldEnemies = grid.enemyControllers.ToList();
        grid.cells[2, 2].isStart = true;
        grid.cells[1, 2].enemyIsIn = true;
        // Leave the player inside the old grid, as if something had parented it to a cell.
        player.Transform.SetParent(grid.cells[1, 1].Transform, true);

        Generate(grid, 2, 2, footmen: 1, levelIndex: 1);
        scene.Frame();

        // Cell [1, 1] was the fifth one made, so the smaller level switches it off. A player still
        // parented to it would disappear with it.
        Assert.Null(player.Transform.Parent);
        Assert.False(player.SceneObject.IsDestroyed);
        // The old enemies wait switched off for a later level; this one's was made, as they were still about.
        Assert.All(oldEnemies, e => Assert.True(e.SceneObject.IsShelved && !e.SceneObject.ActiveInHierarchy));
        Assert.DoesNotContain(Assert.Single(grid.enemyControllers), oldEnemies);
        // The first four cells made are the new level's, in the order they were made; the other five wait switched off.
        var now = grid.grounds.SelectMany(r => r).ToList();
        // Reused cells change their place: the old [0, 2] and [1, 0] are third and fourth in order
        // of making and now serve as [1, 0] and [1, 1].
        Assert.Equal(oldCells.Take(4), now);
        Assert.All(now, c => Assert.True(c.ActiveSelf && !c.IsDestroyed));
        Assert.All(oldCells.Skip(4), c => Assert.False(c.ActiveSelf));
        // Cells waiting switched off stay children of the grid, so the child count no longer
        // equals the level's size.
        Assert.Equal(9, grid.Transform.ChildCount);
        Assert.All(oldCells.Skip(4), c => Assert.DoesNotContain(" : Ground ", c.Name));
        Assert.All(grid.cells.Cast<Cell>(), c => Assert.False(c.enemyIsAlwaysIn));
        Assert.Single(grid.cells.Cast<Cell>(), c => c.isStart);
        Assert.True(grid.cells[0, 0].isStart);
        Assert.Single(grid.cells.Cast<Cell>(), c => c.isGoal);

        // Growing again hands the switched-off cells out first and makes only what is missing; so for enemies.
        Generate(grid, 4, 3, footmen: 1, levelIndex: 2);
        scene.Frame();
        var footman = Assert.Single(grid.enemyControllers);
        Assert.Contains(footman, oldEnemies);
        // An enemy taken back into use must behave like a new one, with full hit points and in its
        // waiting state.
        Assert.Equal(footman.maxHp, footman.hp);
        Assert.Equal(EnemyController.MoveState.wait, footman.moveState);

        // The 4 × 3 level needs twelve cells: nine were at hand and three are made.
        Assert.Equal(12, grid.Transform.ChildCount);
        Assert.Equal(oldCells, grid.grounds.SelectMany(r => r).Take(9));
        Assert.All(grid.grounds.SelectMany(r => r), c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void One_second_after_the_build_the_enemies_may_walk_and_the_grounds_are_shrunk()
    {
        var (scene, grid, _) = Build(8);
        using var _scene = scene;
        Generate(grid, 3, 3, footmen: 2, archers: 1);

        Assert.False(grid.levelGenerated);
        // The agents stay off until the finishing step, so no enemy can walk during the first
        // second.
        Assert.All(grid.enemyControllers, e => Assert.False(e.agent!.Enabled));
        scene.Run(0.9);
        Assert.False(grid.levelGenerated);
        Assert.Equal(Vector3.One, grid.grounds[1][1].Transform.LocalScale);

        // The total is now 1.1 seconds, just past the finishing step, which changes
        // levelGenerated, the agents and the ground sizes together.
        scene.Run(0.2);

        Assert.True(grid.levelGenerated);
        Assert.All(grid.enemyControllers, e => Assert.True(e.agent!.Enabled));
        // The enemies stand on the surface even though the grounds are shrunk to zero, so the
        // surface must not depend on the cells' current scale.
        Assert.All(grid.enemyControllers, e => Assert.True(e.agent!.IsOnNavMesh));
        Assert.All(grid.grounds.SelectMany(r => r), g => Assert.Equal(Vector3.Zero, g.Transform.LocalScale));
    }

    [Theory]
    [InlineData(Cell.StyleType.plain)]
    [InlineData(Cell.StyleType.lava)]
    [InlineData(Cell.StyleType.forest)]
    [InlineData(Cell.StyleType.ice)]
    public void With_the_games_own_cells_the_surface_covers_ground_and_traps_but_not_water_or_trees(Cell.StyleType style)
    {
        // The totals run over all fifteen seeds, so a single level may lack a kind of content
        // without failing the test.
        int waters = 0, traps = 0, trees = 0;
        for (int seed = 0; seed < 15; seed++)
        {
            var (scene, grid, player) = Build(300 + seed);
            using var _scene = scene;
            // The prefab must be replaced before Generate, which makes the cells from it.
            grid.cellPrefab = CellTemplate.Create();

            Generate(grid, 5, 6, trees: 6, waters: 5, traps: 5, footmen: 2, archers: 1, style: style);

            Assert.True(CleanRouteExists(grid.cells));
            foreach (var cell in grid.cells)
            {
                // Traps are left out on purpose: they belong to the walkable surface, as a trap
                // hurts only those who can step on it.
                bool blocked = cell.isWater || !cell.IsWalkable;
                if (cell.isWater) waters++;
                if (cell.isTrap) traps++;
                if (!cell.IsWalkable) trees++;
                Assert.Equal(!blocked, grid.surface!.Contains(cell.Transform.Position));
            }
            var corners = new List<Vector3>();
            Assert.True(grid.surface!.FindPath(player.Transform.Position, grid.cells[4, 5].Transform.Position, corners));
        }
        // Had no water, trap or tree been placed in any level, the checks above would have passed
        // without testing that case.
        Assert.True(waters > 0 && traps > 0 && trees > 0, $"waters {waters}, traps {traps}, trees {trees}");
    }
}
