using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// The samples of a built surface: a grid of squares on the XZ plane, each walkable or not, with the height of the
/// ground under it. Answers where a point stands, the nearest walkable point, and whether a straight walk between
/// two points stays on walkable squares. Route planning is in the other half of this class.
/// </summary>
internal sealed partial class NavGrid
{
    /// <summary>How far above or below a sample's height a point may be and still stand on it, in world units.</summary>
    public const float HeightTolerance = 0.5f;

    /// <summary>Clearance a straight walk keeps from blocked squares, in world units.</summary>
    private const float Clearance = 1e-3f;

    /// <summary>How far inside a square a point moved onto the surface is put, so the clearance holds from it.</summary>
    private const float Inset = 1e-2f;

    /// <summary>How close to a square's edge a point may be to count as standing on that square too.</summary>
    private const float EdgeSlack = 1e-4f;

    private bool[] walkable = Array.Empty<bool>();
    private float[] height = Array.Empty<float>();

    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public float Spacing { get; private set; } = 1f;
    public int Width { get; private set; }
    public int Depth { get; private set; }

    /// <summary>Grows with every rebuild, so plans made on older data can tell they are stale.</summary>
    public int Version { get; private set; }

    public int WalkableCount { get; private set; }

    /// <summary>Starts a rebuild: every square unwalkable, arrays reused when they are large enough.</summary>
    public void Reset(float originX, float originZ, float spacing, int width, int depth)
    {
        OriginX = originX;
        OriginZ = originZ;
        Spacing = spacing;
        EndArea();
        Width = width;
        Depth = depth;
        int count = width * depth;
        if (walkable.Length < count)
        {
            walkable = new bool[count];
            height = new float[count];
            EnsureSearchCapacity(count);
        }
        Array.Clear(walkable, 0, count);
        Array.Fill(height, float.NegativeInfinity, 0, count);
        WalkableCount = 0;
        Version++;
    }

    // The squares ground and blocks may change: all of them, or those of the area being built again.
    private int clipI0, clipJ0, clipI1 = int.MaxValue, clipJ1 = int.MaxValue;

    /// <summary>
    /// Starts building again the squares whose centres lie inside the XZ rectangle: they become unwalkable, and
    /// until <see cref="EndArea"/> ground and blocks change only them.
    /// </summary>
    public void BeginArea(float minX, float minZ, float maxX, float maxZ)
    {
        clipI0 = 0; clipJ0 = 0; clipI1 = int.MaxValue; clipJ1 = int.MaxValue;
        SpanOfCentres(minX, maxX, OriginX, Width, out int i0, out int i1);
        SpanOfCentres(minZ, maxZ, OriginZ, Depth, out int j0, out int j1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int n = i + j * Width;
                height[n] = float.NegativeInfinity;
                if (walkable[n]) { walkable[n] = false; WalkableCount--; }
            }
        clipI0 = i0; clipI1 = i1; clipJ0 = j0; clipJ1 = j1;
    }

    /// <summary>Ends an area begun with <see cref="BeginArea"/>: ground and blocks reach every square again.</summary>
    public void EndArea()
    {
        clipI0 = 0; clipJ0 = 0; clipI1 = int.MaxValue; clipJ1 = int.MaxValue;
    }

    /// <summary>Marks the samples as changed, as a rebuild does, without laying them out again.</summary>
    public void Touch() => Version++;

    /// <summary>Makes walkable every square whose centre lies inside the XZ extent of <paramref name="ground"/>.</summary>
    public void AddGround(in Bounds ground)
    {
        SpanOfCentres(ground.Min.X, ground.Max.X, OriginX, Width, out int i0, out int i1);
        SpanOfCentres(ground.Min.Z, ground.Max.Z, OriginZ, Depth, out int j0, out int j1);
        Clip(ref i0, ref i1, ref j0, ref j1);
        float top = ground.Max.Y;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int n = i + j * Width;
                if (top > height[n]) height[n] = top;
                if (!walkable[n]) { walkable[n] = true; WalkableCount++; }
            }
    }

    /// <summary>Takes out every square whose centre lies inside the XZ rectangle.</summary>
    public void Block(float minX, float minZ, float maxX, float maxZ)
    {
        SpanOfCentres(minX, maxX, OriginX, Width, out int i0, out int i1);
        SpanOfCentres(minZ, maxZ, OriginZ, Depth, out int j0, out int j1);
        Clip(ref i0, ref i1, ref j0, ref j1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int n = i + j * Width;
                if (walkable[n]) { walkable[n] = false; WalkableCount--; }
            }
    }

    private void Clip(ref int i0, ref int i1, ref int j0, ref int j1)
    {
        i0 = Math.Max(i0, clipI0); i1 = Math.Min(i1, clipI1);
        j0 = Math.Max(j0, clipJ0); j1 = Math.Min(j1, clipJ1);
    }

    private void SpanOfCentres(float min, float max, float origin, int count, out int first, out int last)
    {
        // Centres sit at origin + (k + 0.5) · spacing; a centre on the rectangle's edge counts as inside.
        first = Math.Max(0, (int)MathF.Ceiling((min - origin) / Spacing - 0.5f - 1e-4f));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / Spacing - 0.5f + 1e-4f));
    }

    public bool IsWalkable(int i, int j) => i >= 0 && j >= 0 && i < Width && j < Depth && walkable[i + j * Width];

    public float HeightOf(int node) => height[node];

    public Vector3 CentreOf(int node)
    {
        int i = node % Width, j = node / Width;
        return new Vector3(OriginX + (i + 0.5f) * Spacing, height[node], OriginZ + (j + 0.5f) * Spacing);
    }

    /// <summary>
    /// The walkable square under the XZ of <paramref name="p"/>, or −1. A point on the edge between squares stands
    /// on each of them; the one whose height is nearest the point's wins.
    /// </summary>
    public int WalkableNodeAt(Vector3 p)
    {
        if (Width == 0) return -1;
        float fx = (p.X - OriginX) / Spacing, fz = (p.Z - OriginZ) / Spacing;
        int i = (int)MathF.Floor(fx), j = (int)MathF.Floor(fz);
        float slack = EdgeSlack / Spacing;
        float ax = fx - i, az = fz - j;
        int iLo = ax < slack ? i - 1 : i, iHi = 1f - ax < slack ? i + 1 : i;
        int jLo = az < slack ? j - 1 : j, jHi = 1f - az < slack ? j + 1 : j;
        int best = -1;
        float bestGap = float.PositiveInfinity;
        for (int b = jLo; b <= jHi; b++)
            for (int a = iLo; a <= iHi; a++)
            {
                if (!IsWalkable(a, b)) continue;
                int n = a + b * Width;
                float gap = MathF.Abs(p.Y - height[n]);
                if (gap < bestGap) { bestGap = gap; best = n; }
            }
        return best;
    }

    /// <summary>Whether <paramref name="p"/> stands on a walkable square within the height tolerance.</summary>
    public bool Contains(Vector3 p)
    {
        int n = WalkableNodeAt(p);
        return n >= 0 && MathF.Abs(p.Y - height[n]) <= HeightTolerance;
    }

    /// <summary>
    /// The nearest point of the walkable squares to <paramref name="p"/> (XZ distance and height together), at its
    /// square's height, within <paramref name="maxDistance"/>. A point over a walkable square keeps its XZ.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 nearest, out int node)
    {
        nearest = p;
        node = WalkableNodeAt(p);
        if (node >= 0)
        {
            nearest.Y = height[node];
            return MathF.Abs(p.Y - height[node]) <= maxDistance;
        }
        if (WalkableCount == 0) return false;

        int ci = Math.Clamp((int)MathF.Floor((p.X - OriginX) / Spacing), 0, Width - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / Spacing), 0, Depth - 1);
        float bestSq = float.PositiveInfinity;
        int rings = Math.Max(Width, Depth);
        for (int k = 0; k <= rings; k++)
        {
            // Every square of ring k is at least (k − 1) spacings away from the point in XZ.
            float reach = (k - 1) * Spacing;
            if (reach > 0f && (reach * reach > bestSq || reach > maxDistance)) break;
            for (int dj = -k; dj <= k; dj++)
            {
                int step = dj == -k || dj == k ? 1 : 2 * k;
                for (int di = -k; di <= k; di += step)
                    Consider(ci + di, cj + dj, p, ref bestSq, ref node, ref nearest);
            }
        }
        return node >= 0 && bestSq <= maxDistance * maxDistance;
    }

    private void Consider(int i, int j, Vector3 p, ref float bestSq, ref int best, ref Vector3 nearest)
    {
        if (!IsWalkable(i, j)) return;
        int n = i + j * Width;
        float x0 = OriginX + i * Spacing, z0 = OriginZ + j * Spacing;
        // Only sides that face blocked ground are kept away from; a side shared with walkable ground is not.
        float inset = MathF.Min(Inset, Spacing * 0.25f);
        var q = new Vector3(
            Math.Clamp(p.X, x0 + (IsWalkable(i - 1, j) ? 0f : inset), x0 + Spacing - (IsWalkable(i + 1, j) ? 0f : inset)),
            height[n],
            Math.Clamp(p.Z, z0 + (IsWalkable(i, j - 1) ? 0f : inset), z0 + Spacing - (IsWalkable(i, j + 1) ? 0f : inset)));
        float d = Vector3.DistanceSquared(p, q);
        if (d >= bestSq) return;
        bestSq = d;
        best = n;
        nearest = q;
    }

    /// <summary>
    /// Whether the straight walk from <paramref name="a"/> to <paramref name="b"/> keeps its clearance from every
    /// blocked square and from the grid's outer edge: every square the walk comes near must be walkable.
    /// </summary>
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        float e = Clearance;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int i0 = (int)MathF.Floor((MathF.Min(a.X, b.X) - e - OriginX) / Spacing);
        int i1 = (int)MathF.Floor((MathF.Max(a.X, b.X) + e - OriginX) / Spacing);
        if (i0 < 0 || i1 >= Width) return false;
        for (int i = i0; i <= i1; i++)
        {
            // The part of the walk whose X lies within this column (widened by the clearance) ...
            float tLo = 0f, tHi = 1f;
            if (MathF.Abs(dx) > 1e-9f)
            {
                float x0 = OriginX + i * Spacing - e, x1 = x0 + Spacing + 2f * e;
                float ta = (x0 - a.X) / dx, tb = (x1 - a.X) / dx;
                tLo = MathF.Max(0f, MathF.Min(ta, tb));
                tHi = MathF.Min(1f, MathF.Max(ta, tb));
                if (tLo > tHi) continue;
            }
            // ... covers this range of Z, and every square of the column it comes near must be walkable.
            float za = a.Z + dz * tLo, zb = a.Z + dz * tHi;
            int j0 = (int)MathF.Floor((MathF.Min(za, zb) - e - OriginZ) / Spacing);
            int j1 = (int)MathF.Floor((MathF.Max(za, zb) + e - OriginZ) / Spacing);
            if (j0 < 0 || j1 >= Depth) return false;
            for (int j = j0; j <= j1; j++)
                if (!walkable[i + j * Width]) return false;
        }
        return true;
    }
}
