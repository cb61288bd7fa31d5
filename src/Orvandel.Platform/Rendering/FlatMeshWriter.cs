using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Collects flat faces for <see cref="MeshBuilder"/>: every face gets its own vertices sharing the face normal.
/// Triangles are wound the way <see cref="MeshBuilder.Box"/> winds them: seen from outside, the cross product
/// of the first two edges points into the shape, which is counter-clockwise on screen for a face seen from its
/// front.
/// </summary>
internal sealed class FlatMeshWriter
{
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    /// <summary>A triangle whose normal is the side facing away from <paramref name="inside"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) n = -n;
        Polygon(n, a, b, c);
    }

    /// <summary>A flat convex polygon with the given outward normal, corners in order around it (either way).</summary>
    public void Polygon(Vector3 normal, params ReadOnlySpan<Vector3> corners)
    {
        int start = positions.Count;
        if (start + corners.Length > MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
        foreach (var p in corners)
        {
            positions.Add(p);
            normals.Add(normal);
        }
        // A fan from the first corner; the corner order decides the winding, so flip it to the inward cross.
        var cross = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        bool flip = Vector3.Dot(cross, normal) > 0f;
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            indices.Add((ushort)start);
            indices.Add((ushort)(start + (flip ? i + 1 : i)));
            indices.Add((ushort)(start + (flip ? i : i + 1)));
        }
    }

    /// <summary>A flat polygon fanned from a centre point, for discs and caps without sliver triangles.</summary>
    public void Fan(Vector3 normal, Vector3 centre, ReadOnlySpan<Vector3> ring)
    {
        int start = positions.Count;
        if (start + ring.Length + 1 > MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
        positions.Add(centre);
        normals.Add(normal);
        foreach (var p in ring)
        {
            positions.Add(p);
            normals.Add(normal);
        }
        var cross = Vector3.Cross(ring[0] - centre, ring[1] - centre);
        bool flip = Vector3.Dot(cross, normal) > 0f;
        for (int i = 0; i < ring.Length; i++)
        {
            int a = start + 1 + i;
            int b = start + 1 + (i + 1) % ring.Length;
            indices.Add((ushort)start);
            indices.Add((ushort)(flip ? b : a));
            indices.Add((ushort)(flip ? a : b));
        }
    }

    public Mesh ToMesh(string name) => new(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
}
