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
