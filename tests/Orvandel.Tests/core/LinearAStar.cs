using Orvandel;

namespace Orvandel.Tests.Core;

/// <summary>
/// Finds a four-connected route between two cells of a level's grid. Ordinary cells cost nothing to enter, so
/// the search always expands the open node nearest to the goal, ties going to the node found first. One
/// instance serves one query: its lists keep what the search left in them.
/// </summary>
internal sealed class LinearAStar
{
    /// <summary>One visited place of the grid.</summary>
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

    public List<Node> openList;
    public List<Node> closeList;
    public List<Node> neighbours;
    public List<Node> finalPath;
    public Node? start;
    public Node? end;
    public Cell[,]? map;
    public int mapWidth;
    public int mapHeight;

    public LinearAStar()
    {
        openList = new List<Node>();
        closeList = new List<Node>();
        neighbours = new List<Node>();
        finalPath = new List<Node>();
    }

    /// <summary>
    /// Searches from <paramref name="startCell"/> to <paramref name="goalCell"/> and fills <see cref="finalPath"/>
    /// (goal first), leaving it empty when the goal cannot be reached. With <paramref name="targetCellMustBeFree"/>
    /// false the goal cell itself may be unwalkable.
    /// </summary>
    public void FindPath(Cell startCell, Cell goalCell, Cell[,] map, bool targetCellMustBeFree)
    {
        this.map = map;
        mapWidth = map.GetLength(0);
        mapHeight = map.GetLength(1);

        start = new Node((int)startCell.coordinates.X, (int)startCell.coordinates.Y, 0f, 0f, 0f, null, startCell);
        end = new Node((int)goalCell.coordinates.X, (int)goalCell.coordinates.Y, 0f, 0f, 0f, null, goalCell);

        openList.Add(start);
        Node? current = ExtractBestNodeFromOpenList();
        if (current is null) return;

        while (true)
        {
            closeList.Add(current);
            if (NodeIsGoal(current)) break;

            if (targetCellMustBeFree) FindValidFourNeighbours(current);
            else FindValidFourNeighboursIgnoreTargetCell(current);

            for (int i = 0; i < neighbours.Count; i++)
            {
                var neighbour = neighbours[i];
                if (FindInCloseList(neighbour) is not null) continue;
                var open = FindInOpenList(neighbour);
                if (open is not null)
                {
                    if (neighbour.G < open.G)
                    {
                        open.G = neighbour.G;
                        open.parent = current;
                        open.F = open.H + open.G;
                    }
                }
                else
                {
                    openList.Add(neighbour);
                }
            }

            current = ExtractBestNodeFromOpenList();
            if (current is null) return;
        }

        Node? node = null;
        for (int i = 0; i < closeList.Count; i++)
        {
            if (NodeIsGoal(closeList[i])) { node = closeList[i]; break; }
        }
        while (node is not null)
        {
            finalPath.Add(node);
            node = node.parent;
        }
    }

    /// <summary>The route's cells from the first step after the start up to the goal; empty without a route.</summary>
    public List<Cell> CellsFromPath()
    {
        var cells = new List<Cell>(finalPath.Count);
        for (int i = 0; i < finalPath.Count; i++) cells.Add(finalPath[i].cell);
        if (cells.Count > 0)
        {
            cells.Reverse();
            cells.RemoveAt(0);
        }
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

    // Among equal scores the node that entered the open list first wins.
    private Node? ExtractBestNodeFromOpenList()
    {
        float best = float.MaxValue;
        int bestIndex = -1;
        for (int i = 0; i < openList.Count; i++)
        {
            if (openList[i].F < best)
            {
                best = openList[i].F;
                bestIndex = i;
            }
        }
        if (bestIndex < 0) return null;
        var node = openList[bestIndex];
        openList.RemoveAt(bestIndex);
        return node;
    }

    private bool NodeIsGoal(Node node) => node.x == end!.x && node.y == end.y;

    private void FindValidFourNeighbours(Node n) => CollectNeighbours(n, false);

    private void FindValidFourNeighboursIgnoreTargetCell(Node n) => CollectNeighbours(n, true);

    // Sides are tried in a fixed order (y − 1, y + 1, x − 1, x + 1); with equal scores that order picks the route.
    private void CollectNeighbours(Node n, bool acceptTarget)
    {
        neighbours.Clear();
        if (n.y - 1 >= 0 && Accepts(map![n.x, n.y - 1], acceptTarget)) neighbours.Add(PrepareNewNodeFrom(n, 0, -1));
        if (n.y + 1 <= mapHeight - 1 && Accepts(map![n.x, n.y + 1], acceptTarget)) neighbours.Add(PrepareNewNodeFrom(n, 0, 1));
        if (n.x - 1 >= 0 && Accepts(map![n.x - 1, n.y], acceptTarget)) neighbours.Add(PrepareNewNodeFrom(n, -1, 0));
        if (n.x + 1 <= mapWidth - 1 && Accepts(map![n.x + 1, n.y], acceptTarget)) neighbours.Add(PrepareNewNodeFrom(n, 1, 0));
    }

    private bool Accepts(Cell cell, bool acceptTarget) =>
        cell.IsWalkable || (acceptTarget && ReferenceEquals(cell, end!.cell));

    private Node PrepareNewNodeFrom(Node node, int dx, int dy)
    {
        int nx = node.x + dx, ny = node.y + dy;
        var next = new Node(nx, ny, 0f, 0f, 0f, node, map![nx, ny]);
        next.G = node.G + MovementCost(node, next);
        next.H = Heuristic(next);
        next.F = next.H + next.G;
        return next;
    }

    private float Heuristic(Node n)
    {
        int dx = n.x - end!.x, dy = n.y - end.y;
        return MathF.Sqrt((float)(dx * dx + dy * dy));
    }

    private float MovementCost(Node a, Node b) => map![b.x, b.y].MovementCost();

    private Node? FindInCloseList(Node n)
    {
        for (int i = 0; i < closeList.Count; i++)
            if (closeList[i].x == n.x && closeList[i].y == n.y) return closeList[i];
        return null;
    }

    private Node? FindInOpenList(Node n)
    {
        for (int i = 0; i < openList.Count; i++)
            if (openList[i].x == n.x && openList[i].y == n.y) return openList[i];
        return null;
    }
}
