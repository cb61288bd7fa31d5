namespace Orvandel;

/// <summary>
/// The bot's way through a level: a breadth-first search over the cells, four-connected, that never steps on a
/// tree, water or a trap. Cells where an archer stands are avoided when another way exists. The buffers are kept
/// between searches, so planning every few frames allocates nothing once the grid size has been seen.
/// </summary>
internal sealed class BotRoute
{
    private int[] previous = [];
    private int[] queue = [];
    private readonly List<Cell> path = new();

    /// <summary>The cells from the one after the start to the goal, after a successful <see cref="Find"/>.</summary>
    public IReadOnlyList<Cell> Path => path;

    /// <summary>Whether a cell may be walked on by someone who wants to live.</summary>
    public static bool IsSafe(Cell cell) => cell.IsWalkable && !cell.isTrap && !cell.isWater;

    /// <summary>Finds a route from [sx, sz] to [gx, gz]; returns whether one exists.</summary>
    public bool Find(Cell[,] cells, int sx, int sz, int gx, int gz)
    {
        return Search(cells, sx, sz, gx, gz, avoidArchers: true) || Search(cells, sx, sz, gx, gz, avoidArchers: false);
    }

    private bool Search(Cell[,] cells, int sx, int sz, int gx, int gz, bool avoidArchers)
    {
        path.Clear();
        int w = cells.GetLength(0), h = cells.GetLength(1);
        int n = w * h;
        if (n == 0 || sx < 0 || sz < 0 || sx >= w || sz >= h) return false;
        if (previous.Length < n) { previous = new int[n]; queue = new int[n]; }
        Array.Fill(previous, -2, 0, n);
        int head = 0, tail = 0;
        int start = sx * h + sz, goal = gx * h + gz;
        previous[start] = -1;
        queue[tail++] = start;
        while (head < tail)
        {
            int at = queue[head++];
            if (at == goal) break;
            int x = at / h, z = at % h;
            for (int side = 0; side < GridNeighbours.Count; side++)
            {
                if (!GridNeighbours.TryGet(x, z, side, w, h, out int nx, out int nz)) continue;
                int next = nx * h + nz;
                if (previous[next] != -2) continue;
                var cell = cells[nx, nz];
                if (cell is null || !IsSafe(cell)) continue;
                if (avoidArchers && cell.enemyIsAlwaysIn && next != goal) continue;
                previous[next] = at;
                queue[tail++] = next;
            }
        }
        if (previous[goal] == -2) return false;
        for (int at = goal; at != start; at = previous[at]) path.Add(cells[at / h, at % h]);
        path.Reverse();
        return true;
    }
}
