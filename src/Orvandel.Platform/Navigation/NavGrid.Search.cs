using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Route planning on the samples: A* over eight neighbours without cutting corners, then line-of-sight smoothing.</summary>
internal sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // Search state is stamped with the search number, so nothing has to be cleared between searches.
    private float[] cost = Array.Empty<float>();
    private int[] cameFrom = Array.Empty<int>();
    private int[] seenIn = Array.Empty<int>();
    private int[] closedIn = Array.Empty<int>();
    private int searchNumber;

    private int[] heapNodes = new int[64];
    private float[] heapKeys = new float[64];
    private int heapCount;

    private readonly List<int> route = new();

    private void EnsureSearchCapacity(int count)
    {
        cost = new float[count];
        cameFrom = new int[count];
        seenIn = new int[count];
        closedIn = new int[count];
        searchNumber = 0;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/>, both standing on walkable squares, and writes
    /// the corners to walk: the start first, the end last. Returns whether the route reaches the goal; when the goal
    /// cannot be reached the route ends at the centre of the reachable square nearest to it.
    /// </summary>
    public bool Plan(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        int from = WalkableNodeAt(start);
        int to = WalkableNodeAt(goal);
        if (from < 0) return false;
        corners.Add(start);
        if (to < 0) return false;
        if (from == to || ClearLine(start, goal))
        {
            corners.Add(goal);
            return true;
        }

        int reached = Search(from, to);
        bool complete = reached == to;
        var end = complete ? goal : CentreOf(reached);

        route.Clear();
        for (int n = reached; n >= 0; n = cameFrom[n]) route.Add(n);
        route.Reverse();

        int last = route.Count - 1;
        // Nothing reachable comes nearer to the goal than where the walk starts: stay.
        if (last == 0) return complete;
        // Neighbouring squares of the route can always be walked between, so each pull only ever skips ahead.
        int anchor = 0;
        while (anchor < last)
        {
            int next = anchor + 1;
            var from3 = RoutePoint(anchor, start, end);
            while (next < last && ClearLine(from3, RoutePoint(next + 1, start, end))) next++;
            corners.Add(RoutePoint(next, start, end));
            anchor = next;
        }
        return complete;
    }

    private Vector3 RoutePoint(int k, Vector3 start, Vector3 end) =>
        k == 0 ? start : k == route.Count - 1 ? end : CentreOf(route[k]);

    /// <summary>A* from one square to another; returns the goal, or the reached square nearest to it.</summary>
    private int Search(int from, int to)
    {
        if (++searchNumber == int.MaxValue)
        {
            Array.Clear(seenIn);
            Array.Clear(closedIn);
            searchNumber = 1;
        }
        int stamp = searchNumber;
        int gi = to % Width, gj = to / Width;
        heapCount = 0;
        cost[from] = 0f;
        cameFrom[from] = -1;
        seenIn[from] = stamp;
        float bestH = Heuristic(from, gi, gj);
        int best = from;
        Push(from, bestH);

        while (heapCount > 0)
        {
            int n = Pop();
            if (closedIn[n] == stamp) continue;
            closedIn[n] = stamp;
            if (n == to) return to;
            float h = Heuristic(n, gi, gj);
            if (h < bestH) { bestH = h; best = n; }

            int i = n % Width, j = n / Width;
            for (int dj = -1; dj <= 1; dj++)
                for (int di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0) continue;
                    int ni = i + di, nj = j + dj;
                    if (!IsWalkable(ni, nj)) continue;
                    bool diagonal = di != 0 && dj != 0;
                    // No cutting past a blocked corner: both side squares of a diagonal step must be walkable.
                    if (diagonal && (!IsWalkable(i + di, j) || !IsWalkable(i, j + dj))) continue;
                    int m = ni + nj * Width;
                    if (closedIn[m] == stamp) continue;
                    float c = cost[n] + (diagonal ? Diagonal : 1f);
                    if (seenIn[m] == stamp && c >= cost[m]) continue;
                    seenIn[m] = stamp;
                    cost[m] = c;
                    cameFrom[m] = n;
                    Push(m, c + Heuristic(m, gi, gj));
                }
        }
        return best;
    }

    private float Heuristic(int n, int gi, int gj)
    {
        int dx = Math.Abs(n % Width - gi), dz = Math.Abs(n / Width - gj);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        int k = heapCount++;
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            if (heapKeys[parent] <= key) break;
            heapNodes[k] = heapNodes[parent];
            heapKeys[k] = heapKeys[parent];
            k = parent;
        }
        heapNodes[k] = node;
        heapKeys[k] = key;
    }

    private int Pop()
    {
        int top = heapNodes[0];
        int lastNode = heapNodes[--heapCount];
        float lastKey = heapKeys[heapCount];
        int k = 0;
        while (true)
        {
            int child = 2 * k + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapNodes[k] = heapNodes[child];
            heapKeys[k] = heapKeys[child];
            k = child;
        }
        heapNodes[k] = lastNode;
        heapKeys[k] = lastKey;
        return top;
    }
}
