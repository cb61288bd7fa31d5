namespace Orvandel;

public sealed partial class GridManager
{
    /// <summary>
    /// Clears content until a route from <paramref name="origin"/> to <paramref name="goal"/> crosses no tree,
    /// water or trap. Random obstacles are cleared first, within a budget of two tries per cell; if the budget
    /// runs out with the goal still walled off, the fewest obstacles that open a way are cleared, so every level
    /// can be finished.
    /// </summary>
    public void CheckPath(Cell origin, Cell goal)
    {
        tentative = 2 * (int)levelSize.X * (int)levelSize.Y;
        bool found = false;
        // A walled-in goal costs up to two tries per cell. A search that failed fails again until a tree next to
        // the ground it reached is cleared (water and traps never block it), so only then is it worth repeating.
        bool searchMayChange = true;
        while (!found)
        {
            var route = searchMayChange ? Route(origin, goal) : noRoute;
            if (route.Count >= 1)
            {
                found = ClearObstacles(route, origin, goal);
            }
            else
            {
                searchMayChange = false;
                GetRandomValue();
                var cell = DrawnCell();
                if (cell is not null && IsObstacle(cell) && cell != goal && cell != origin)
                {
                    if (!cell.IsWalkable && pathFinder.ReachedBeside(cell.x, cell.z)) searchMayChange = true;
                    SetContent(cell, Cell.ContentType.none);
                }
            }
            tentative -= 1;
            if (tentative < 1) break;
        }

        // A level whose goal cannot be reached is never handed to the player. Once the cheapest way is open a
        // walkable route exists, and clearing water and traps never changes what is walkable, so the search
        // after the one that cleans the route finds it clean.
        while (!found && !ReferenceEquals(origin, goal))
        {
            OpenCheapestWay(origin, goal);
            for (int search = 0; search < 2 && !found; search++) found = ClearObstacles(Route(origin, goal), origin, goal);
        }
    }

    private readonly AStar pathFinder = new();
    private static readonly List<Cell> noRoute = new();

    /// <summary>The route from the first step after <paramref name="origin"/> to <paramref name="goal"/>, empty if there is none.</summary>
    private List<Cell> Route(Cell origin, Cell goal)
    {
        pathFinder.FindPath(origin, goal, cells, false);
        return pathFinder.finalPath.Count > 1 ? pathFinder.CellsFromPath() : noRoute;
    }

    /// <summary>Clears the traps, water and trees on a route; returns whether the route was clean already.</summary>
    private bool ClearObstacles(List<Cell> route, Cell origin, Cell goal)
    {
        if (route.Count == 0) return false;
        bool clean = true;
        for (int i = 0; i < route.Count; i++)
        {
            var cell = route[i];
            if (IsObstacle(cell) && cell != goal && cell != origin)
            {
                SetContent(cell, Cell.ContentType.none);
                clean = false;
            }
        }
        return clean;
    }

    private static bool IsObstacle(Cell cell) => cell.isTrap || cell.isWater || !cell.IsWalkable;

    /// <summary>
    /// Clears the obstacles on the four-connected way from origin to goal that crosses the fewest of them
    /// (a breadth-first search where a free cell costs nothing and an obstacle one).
    /// </summary>
    private void OpenCheapestWay(Cell origin, Cell goal)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var cost = new int[w, h];
        var from = new int[w, h];
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++) { cost[i, j] = int.MaxValue; from[i, j] = -1; }

        var deque = new LinkedList<int>();
        cost[origin.x, origin.z] = 0;
        deque.AddFirst(origin.x * h + origin.z);
        while (deque.Count > 0)
        {
            int at = deque.First!.Value;
            deque.RemoveFirst();
            int ax = at / h, az = at % h;
            for (int side = 0; side < GridNeighbours.Count; side++)
            {
                if (!GridNeighbours.TryGet(ax, az, side, w, h, out int nx, out int nz)) continue;
                int step = IsObstacle(cells[nx, nz]) ? 1 : 0;
                int next = cost[ax, az] + step;
                if (next >= cost[nx, nz]) continue;
                cost[nx, nz] = next;
                from[nx, nz] = at;
                if (step == 0) deque.AddFirst(nx * h + nz);
                else deque.AddLast(nx * h + nz);
            }
        }

        for (int at = from[goal.x, goal.z]; at >= 0; at = from[at / h, at % h])
        {
            var cell = cells[at / h, at % h];
            if (cell == origin) break;
            if (IsObstacle(cell)) SetContent(cell, Cell.ContentType.none);
        }
    }
}
