using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Triangles in an object's own space: positions, normals, optional vertex colours (multiplied with the
/// material colour) and indices, three per triangle. Bump <see cref="Version"/> after changing the arrays.
/// </summary>
public sealed class Mesh
{
    public string Name { get; }
    public Vector3[] Positions { get; set; }
    public Vector3[] Normals { get; set; }
    public Color[]? Colors { get; set; }
    public ushort[] Indices { get; set; }
    public int Version { get; private set; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per position is needed.");
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException("One colour per position is needed.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come three per triangle.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Marks the arrays as changed so the drawing side uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Where consecutive runs of triangles that lie close together end, in indices (ascending, the last at most
    /// <see cref="Indices"/>' length), or null. The drawing side then draws only the runs the camera sees, so a
    /// large sheet of which a corner shows costs only that corner. Set it again when the indices change.
    /// </summary>
    public int[]? SectionEnds { get; set; }

    private Bounds[] sectionBounds = [];
    private int sectionBoundsVersion = -1;
    private int[]? sectionBoundsOf;

    /// <summary>The box around each section's corners in the mesh's own space, kept while nothing changes.</summary>
    internal ReadOnlySpan<Bounds> SectionBounds
    {
        get
        {
            var ends = SectionEnds;
            if (ends is null) return [];
            if (sectionBoundsVersion != Version || !ReferenceEquals(sectionBoundsOf, ends) || sectionBounds.Length != ends.Length)
            {
                if (sectionBounds.Length != ends.Length) sectionBounds = new Bounds[ends.Length];
                int start = 0;
                for (int s = 0; s < ends.Length; s++)
                {
                    int end = Math.Min(ends[s], Indices.Length);
                    var min = new Vector3(float.MaxValue);
                    var max = new Vector3(float.MinValue);
                    for (int i = start; i < end; i++)
                    {
                        var p = Positions[Indices[i]];
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                    sectionBounds[s] = end > start ? new Bounds(min, max) : default;
                    start = Math.Max(start, end);
                }
                sectionBoundsVersion = Version;
                sectionBoundsOf = ends;
            }
            return sectionBounds;
        }
    }

    private int closedVersion = -1;
    private Vector3[]? closedPositions;
    private ushort[]? closedIndices;
    private bool closed;

    /// <summary>
    /// Whether the mesh is closed and solid: every edge of every triangle is run the other way by another triangle
    /// (corners matched by place, as flat faces keep corners of their own), no triangle lies on fewer than three
    /// places, and no corner's colour is see-through.
    /// Seen from outside, each face of a closed mesh turned away from the camera then lies behind one turned toward
    /// it, so the drawing side can leave those out. Worked out once per version; a mesh that has been changed (a
    /// sheet or ribbon rebuilt as it moves) is taken as open, so its frames do not pay for the check.
    /// </summary>
    internal bool IsClosed
    {
        get
        {
            if (Version > 0) return false;
            if (closedVersion != Version || !ReferenceEquals(closedPositions, Positions) || !ReferenceEquals(closedIndices, Indices))
            {
                closed = Solid(Colors) && EveryEdgeRunsBothWays(Positions, Indices);
                closedVersion = Version;
                closedPositions = Positions;
                closedIndices = Indices;
            }
            return closed;
        }
    }

    // The shared corners worked out last and what they were worked out from, in one object, so the worker that
    // works them out hands them over whole.
    private sealed record SharedFor(int Version, Vector3[] Positions, ushort[] Indices, SharedCorners? Value);
    private SharedFor? sharedFor;
    private int sharingBegun;

    /// <summary>
    /// The mesh with its corners shared between its flat faces (see <see cref="Platform.SharedCorners"/>), worked out
    /// now if it is not known yet; null when its faces are not all flat or nothing can be shared. A mesh that has
    /// been changed gets none, so its frames do not pay for it.
    /// </summary>
    internal SharedCorners? SharedCorners
    {
        get
        {
            if (Version > 0) return null;
            if (Known() is { } known) return known.Value;
            var made = new SharedFor(Version, Positions, Indices, Platform.SharedCorners.Of(Positions, Normals, Colors, Indices));
            Volatile.Write(ref sharedFor, made);
            return made.Value;
        }
    }

    /// <summary>
    /// Whether <see cref="SharedCorners"/> is known without working it out (the value is in <paramref name="shared"/>);
    /// false for a mesh that has been changed.
    /// </summary>
    internal bool TryGetKnownSharedCorners(out SharedCorners? shared)
    {
        var known = Version > 0 ? null : Known();
        shared = known?.Value;
        return known is not null;
    }

    /// <summary>Starts working out <see cref="SharedCorners"/> on a worker, once, so the frames that draw the mesh need not.</summary>
    internal void BeginSharingCorners()
    {
        if (Version > 0 || Known() is not null || Interlocked.Exchange(ref sharingBegun, 1) == 1) return;
        // A mesh changed meanwhile is simply not shared; one the worker cannot read fails again where it is drawn.
        Task.Run(() =>
        {
            try { _ = SharedCorners; }
            catch (Exception) { }
        });
    }

    private SharedFor? Known()
    {
        var known = Volatile.Read(ref sharedFor);
        return known is not null && known.Version == Version && ReferenceEquals(known.Positions, Positions) && ReferenceEquals(known.Indices, Indices) ? known : null;
    }

    [ThreadStatic] private static Dictionary<(Vector3 From, Vector3 To), int>? edgeRuns;

    private static bool Solid(Color[]? colors)
    {
        if (colors is null) return true;
        foreach (var c in colors)
            if (c.A < 0.999f) return false;
        return true;
    }

    private static bool EveryEdgeRunsBothWays(Vector3[] positions, ushort[] indices)
    {
        if (indices.Length == 0) return false;
        // Kept for the thread's next check, so the meshes a level brings cost no new map each.
        var runs = edgeRuns ??= new Dictionary<(Vector3 From, Vector3 To), int>();
        runs.Clear();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            if (a == b || b == c || a == c) return false;
            Count(runs, a, b);
            Count(runs, b, c);
            Count(runs, c, a);
        }
        foreach (var ((from, to), count) in runs)
            if (!runs.TryGetValue((to, from), out int back) || back != count) return false;
        return true;
    }

    private static void Count(Dictionary<(Vector3, Vector3), int> runs, Vector3 from, Vector3 to) =>
        runs[(from, to)] = runs.GetValueOrDefault((from, to)) + 1;

    private Bounds keptBounds;
    private int keptBoundsVersion = -1;
    private Vector3[]? keptBoundsOf;

    /// <summary>
    /// <see cref="LocalBounds"/> kept from the last call while the positions and <see cref="Version"/> stay the
    /// same, for the drawing side's checks each frame.
    /// </summary>
    internal Bounds KeptBounds
    {
        get
        {
            if (keptBoundsVersion != Version || !ReferenceEquals(keptBoundsOf, Positions))
            {
                keptBounds = LocalBounds;
                keptBoundsVersion = Version;
                keptBoundsOf = Positions;
            }
            return keptBounds;
        }
    }

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Positions.Length == 0) return default;
            var min = Positions[0];
            var max = Positions[0];
            foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            return new Bounds(min, max);
        }
    }

    public override string ToString() => $"Mesh {Name} ({TriangleCount} triangles)";
}
