/*
 * Runs AStar against LinearAStar on 4000 random grids and requires identical routes, cell by cell,
 * so that ties between equally good routes must also be broken alike. The fixed random seed makes
 * each run repeat the same grids, so adding or moving a draw changes all that follow.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class AStarComparisonTests
{
    private sealed class CostCell : Cell
    {
        public float cost;
        public override float MovementCost() => cost;
    }

    [Fact]
    public void The_heap_search_finds_the_routes_of_the_list_search_on_random_grids()
    {
        using var world = new World(1);
        var random = new Random(12345);
        int compared = 0, routes = 0;
        for (int trial = 0; trial < 4000; trial++)
        {
            int w = random.Next(1, 16), h = random.Next(1, 16);
            double blocked = random.NextDouble() * 0.5;
            bool costs = random.Next(4) == 0;
            var cells = new Cell[w, h];
            for (int x = 0; x < w; x++)
                for (int z = 0; z < h; z++)
                {
                    var obj = new SceneObject($"{x}-{z}");
                    Cell cell;
                    if (costs)
                    {
                        var c = obj.AddComponent<CostCell>();
                        // Mixes zero, a fraction and whole costs from 1 to 5, as Next leaves out
                        // its upper bound.
                        c.cost = random.Next(3) switch { 0 => 0f, 1 => 0.5f, _ => random.Next(1, 6) };
                        cell = c;
                    }
                    else cell = obj.AddComponent<Cell>();
                    cell.x = x; cell.z = z; cell.coordinates = new Vector2(x, z);
                    cell.IsWalkable = random.NextDouble() >= blocked;
                    cells[x, z] = cell;
                }
            // Start and goal may coincide or be unwalkable, so those cases are compared too.
            var start = cells[random.Next(w), random.Next(h)];
            var goal = cells[random.Next(w), random.Next(h)];
            bool free = random.Next(2) == 0;

            var list = new LinearAStar();
            list.FindPath(start, goal, cells, free);
            var heap = new AStar();
            heap.FindPath(start, goal, cells, free);

            Assert.Equal(list.PointsFromPath(), heap.PointsFromPath());
            Assert.Equal(list.CellsFromPath(), heap.CellsFromPath());
            compared++;
            // One node means start and goal are the same cell, and none means no way; neither
            // counts as a route.
            if (heap.finalPath.Count > 1) routes++;
        }
        Assert.True(routes > compared / 3, $"only {routes} of {compared} grids had a route");
    }
}
