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
