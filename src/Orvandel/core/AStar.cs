namespace Orvandel;

/// <summary>
/// Finds a four-connected route between two cells of a level's grid. Ordinary cells cost nothing to enter, so
/// the search always expands the open place nearest to the goal, ties going to the place found first. The open
/// places wait in a binary heap ordered by score and then by the order they were found, so a level of a thousand
/// cells is searched in a fraction of a millisecond. One instance can serve many queries; its arrays are kept for
/// the next one, and <see cref="finalPath"/> holds the last route.
/// </summary>
public sealed class AStar
{
    /// <summary>One place on the route.</summary>
    public sealed class Node
    {
        public int x;
        public int y;
        public float G;
        public float H;
        public float F;
        public Node? parent;
        public Cell cell;

        public Node(int x, int y, float G, float F, float H, Node? parent, Cell cell)
        {
            this.x = x;
            this.y = y;
            this.G = G;
            this.F = F;
            this.H = H;
            this.parent = parent;
            this.cell = cell;
        }
    }

    /// <summary>The last route, goal first, each node's parent the one before it; empty when there was none.</summary>
    public List<Node> finalPath = new();
    public Cell[,]? map;
    public int mapWidth;
    public int mapHeight;

    private const byte Open = 1, Closed = 2;

    // Per place, indexed x * mapHeight + y; a place counts as seen only when its stamp is the current search's.
    private int[] stamp = [];
    private byte[] state = [];
    private float[] g = [];
    private float[] h = [];
    private float[] f = [];
    private int[] parent = [];
    private int[] order = [];
    private int[] heapIndex = [];
    private int[] heap = [];
    private Node?[] nodes = [];
    private int heapCount;
    private int search;
    private int found;
    private Cell? startCell;
    private int endX, endY;

    /// <summary>
    /// Searches from <paramref name="startCell"/> to <paramref name="goalCell"/> and fills <see cref="finalPath"/>
    /// (goal first), leaving it empty when the goal cannot be reached. With <paramref name="targetCellMustBeFree"/>
    /// false the goal cell itself may be unwalkable.
    /// </summary>
    public void FindPath(Cell startCell, Cell goalCell, Cell[,] map, bool targetCellMustBeFree)
    {
        Prepare(map);
        this.startCell = startCell;
        finalPath.Clear();
        int sx = (int)startCell.coordinates.X, sy = (int)startCell.coordinates.Y;
        endX = (int)goalCell.coordinates.X;
        endY = (int)goalCell.coordinates.Y;

        int nextOrder = 0;
        int start = sx * mapHeight + sy;
        Touch(start);
        g[start] = 0f; h[start] = 0f; f[start] = 0f; parent[start] = -1;
        order[start] = nextOrder++;
        Push(start);

        found = -1;
        while (heapCount > 0)
        {
            int current = Pop();
            state[current] = Closed;
            int cx = current / mapHeight, cy = current % mapHeight;
            if (cx == endX && cy == endY) { found = current; break; }

            for (int side = 0; side < GridNeighbours.Count; side++)
            {
                if (!Side(cx, cy, side, out int nx, out int ny)) continue;
                var cell = map[nx, ny];
                if (!(cell.IsWalkable || (!targetCellMustBeFree && ReferenceEquals(cell, goalCell)))) continue;

                int next = nx * mapHeight + ny;
                float cost = g[current] + cell.MovementCost();
                if (stamp[next] == search)
                {
                    if (state[next] == Closed || !(cost < g[next])) continue;
                    g[next] = cost;
                    parent[next] = current;
                    f[next] = h[next] + cost;
                    SiftUp(heapIndex[next]);
                }
                else
                {
                    Touch(next);
                    int dx = nx - endX, dy = ny - endY;
                    g[next] = cost;
                    h[next] = MathF.Sqrt((float)(dx * dx + dy * dy));
                    f[next] = h[next] + cost;
                    parent[next] = current;
                    order[next] = nextOrder++;
                    Push(next);
                }
            }
        }
        heapCount = 0;

        for (int at = found; at >= 0; at = parent[at])
        {
            var node = NodeAt(at);
            if (finalPath.Count > 0) finalPath[^1].parent = node;
            finalPath.Add(node);
        }
    }

    /// <summary>Whether the last search reached a place beside (x, y), so a change there could change its outcome.</summary>
    public bool ReachedBeside(int x, int y)
    {
        if (map is null || stamp.Length == 0) return true;
        for (int side = 0; side < GridNeighbours.Count; side++)
        {
            if (!Side(x, y, side, out int nx, out int ny)) continue;
            int i = nx * mapHeight + ny;
            if (stamp[i] == search && state[i] == Closed) return true;
        }
        return false;
    }

    /// <summary>The route's cells from the first step after the start up to the goal; empty without a route.</summary>
    public List<Cell> CellsFromPath()
    {
        var cells = new List<Cell>(finalPath.Count);
        for (int i = finalPath.Count - 2; i >= 0; i--) cells.Add(finalPath[i].cell);
        return cells;
    }

    /// <summary>The route as x0, y0, x1, y1, … from the goal back to the start.</summary>
    public List<int> PointsFromPath()
    {
        var points = new List<int>(finalPath.Count * 2);
        for (int i = 0; i < finalPath.Count; i++)
        {
            points.Add(finalPath[i].x);
            points.Add(finalPath[i].y);
        }
        return points;
    }

    private bool Side(int x, int y, int side, out int nx, out int ny) =>
        GridNeighbours.TryGet(x, y, side, mapWidth, mapHeight, out nx, out ny);

    private void Prepare(Cell[,] map)
    {
        this.map = map;
        mapWidth = map.GetLength(0);
        mapHeight = map.GetLength(1);
        int n = mapWidth * mapHeight;
        if (stamp.Length < n)
        {
            stamp = new int[n];
            state = new byte[n];
            g = new float[n];
            h = new float[n];
            f = new float[n];
            parent = new int[n];
            order = new int[n];
            heapIndex = new int[n];
            heap = new int[n];
            nodes = new Node?[n];
            search = 0;
        }
        search++;
        heapCount = 0;
    }

    private void Touch(int i)
    {
        stamp[i] = search;
        state[i] = Open;
    }

    private Node NodeAt(int i)
    {
        int x = i / mapHeight, y = i % mapHeight;
        var cell = parent[i] < 0 ? startCell! : map![x, y];
        var node = nodes[i];
        if (node is null) nodes[i] = node = new Node(x, y, g[i], f[i], h[i], null, cell);
        else
        {
            node.x = x; node.y = y; node.G = g[i]; node.F = f[i]; node.H = h[i]; node.parent = null; node.cell = cell;
        }
        return node;
    }

    // The heap's order: lower score first, and among equal scores the place found first.
    private bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && order[a] < order[b]);

    private void Push(int i)
    {
        heap[heapCount] = i;
        heapIndex[i] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int at)
    {
        int item = heap[at];
        while (at > 0)
        {
            int up = (at - 1) >> 1;
            if (!Before(item, heap[up])) break;
            heap[at] = heap[up];
            heapIndex[heap[at]] = at;
            at = up;
        }
        heap[at] = item;
        heapIndex[item] = at;
    }

    private void SiftDown(int at)
    {
        int item = heap[at];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && Before(heap[child + 1], heap[child])) child++;
            if (!Before(heap[child], item)) break;
            heap[at] = heap[child];
            heapIndex[heap[at]] = at;
            at = child;
        }
        heap[at] = item;
        heapIndex[item] = at;
    }
}
