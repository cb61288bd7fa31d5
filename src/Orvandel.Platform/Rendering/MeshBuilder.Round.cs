/*
 * Builds the round shapes of the mesh builder: cylinder, cone, disc, ring and icosphere. Each
 * public method checks its arguments first, then works out corner points, hands faces to a new
 * FlatMeshWriter and turns that writer into a named mesh. The four shapes with a segment count
 * take their corners from Circle, whose points run once round without repeating the first, so
 * loops over the sides must wrap from the last point to the first. The icosphere instead refines a
 * fixed solid by recursion in Subdivide. No state is kept between calls.
 */
using System.Numerics;

namespace Orvandel.Platform;

public static partial class MeshBuilder
{
    /// <summary>
    /// Bounds the stack memory taken for corner points: at 12 bytes a point, 1024 segments need 12
    /// KB per circle, and a cylinder or ring holds two circles.
    /// </summary>
    private const int MaxSegments = 1024;

    /// <summary>A cylinder standing on the origin, its axis along +Y, with <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        // Must come before the stackallocs, whose length is this unchecked argument.
        RequireSegments(segments, MaxSegments);
        Span<Vector3> bottom = stackalloc Vector3[segments];
        Span<Vector3> top = stackalloc Vector3[segments];
        Circle(bottom, radius, 0f);
        Circle(top, radius, height);
        var w = new FlatMeshWriter();
        for (int i = 0; i < segments; i++)
        {
            // The last side closes the loop: with 12 segments, i = 11 joins corner 11 to corner 0.
            int j = (i + 1) % segments;
            // A flat side faces along the angle halfway between its two corners: with 4 segments,
            // side 0 spans 0° to 90° and its normal points at 45°.
            float mid = (i + 0.5f) * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
            w.Polygon(n, bottom[i], bottom[j], top[j], top[i]);
        }
        w.Fan(Vector3.UnitY, new Vector3(0, height, 0), top);
        w.Fan(-Vector3.UnitY, Vector3.Zero, bottom);
        return w.ToMesh(name);
    }

    /// <summary>A cone standing on the origin with its apex at <paramref name="height"/> on +Y.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, string name = "Cone")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireSegments(segments, MaxSegments);
        Span<Vector3> ring = stackalloc Vector3[segments];
        Circle(ring, radius, 0f);
        var apex = new Vector3(0, height, 0);
        // A point on the axis between base and apex, so it is within the cone for every allowed
        // radius and height.
        var inside = new Vector3(0, height * 0.25f, 0);
        var w = new FlatMeshWriter();
        for (int i = 0; i < segments; i++) w.Triangle(ring[i], ring[(i + 1) % segments], apex, inside);
        w.Fan(-Vector3.UnitY, Vector3.Zero, ring);
        return w.ToMesh(name);
    }

    /// <summary>A disc lying on the origin facing up (+Y).</summary>
    public static Mesh Disc(float radius, int segments = 24, string name = "Disc")
    {
        RequirePositive(radius, nameof(radius));
        RequireSegments(segments, MaxSegments);
        Span<Vector3> ring = stackalloc Vector3[segments];
        Circle(ring, radius, 0f);
        var w = new FlatMeshWriter();
        w.Fan(Vector3.UnitY, Vector3.Zero, ring);
        return w.ToMesh(name);
    }

    /// <summary>A flat ring between two radii lying on the origin facing up (+Y).</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 24, string name = "Ring")
    {
        RequirePositive(innerRadius, nameof(innerRadius));
        RequirePositive(outerRadius, nameof(outerRadius));
        // Equal radii are refused too, since the ring would have no area.
        if (outerRadius <= innerRadius) throw new ArgumentOutOfRangeException(nameof(outerRadius), outerRadius, "The outer radius must exceed the inner one.");
        RequireSegments(segments, MaxSegments);
        Span<Vector3> inner = stackalloc Vector3[segments];
        Span<Vector3> outer = stackalloc Vector3[segments];
        Circle(inner, innerRadius, 0f);
        Circle(outer, outerRadius, 0f);
        var w = new FlatMeshWriter();
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            w.Polygon(Vector3.UnitY, inner[i], outer[i], outer[j], inner[j]);
        }
        return w.ToMesh(name);
    }

    /// <summary>
    /// A low-poly sphere centred on the origin: an icosahedron (20 faces) cut <paramref name="subdivisions"/> times,
    /// each cut splitting every face in four (0 to 3).
    /// </summary>
    public static Mesh Icosphere(float radius, int subdivisions = 1, string name = "Icosphere")
    {
        RequirePositive(radius, nameof(radius));
        // Each cut multiplies the faces by four, so 3 cuts already give 20 × 64 = 1280 triangles.
        if (subdivisions is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "Between 0 and 3 subdivisions are allowed.");
        // The golden ratio, about 1.618; with it the twelve corners below are equally far from the
        // origin and neighbouring ones are all 2 apart.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        // Every three entries index the corners of one face.
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var w = new FlatMeshWriter();
        for (int f = 0; f < faces.Length; f += 3)
            Subdivide(w, Vector3.Normalize(corners[faces[f]]), Vector3.Normalize(corners[faces[f + 1]]), Vector3.Normalize(corners[faces[f + 2]]), subdivisions, radius);
        return w.ToMesh(name);
    }

    /// <summary>
    /// Expects corners of unit length and keeps them so through the recursion; the radius is
    /// applied only when a final triangle is written.
    /// </summary>
    private static void Subdivide(FlatMeshWriter w, Vector3 a, Vector3 b, Vector3 c, int depth, float radius)
    {
        if (depth == 0)
        {
            w.Triangle(a * radius, b * radius, c * radius, Vector3.Zero);
            return;
        }
        // Normalizing pushes the edge's midpoint out onto the sphere; otherwise the cuts would
        // stay in the flat face. Faces sharing an edge compute the same midpoint, so no cracks
        // open.
        var ab = Vector3.Normalize(a + b);
        var bc = Vector3.Normalize(b + c);
        var ca = Vector3.Normalize(c + a);
        // Three corner triangles and the middle one, each going round in the same direction as the
        // parent.
        Subdivide(w, a, ab, ca, depth - 1, radius);
        Subdivide(w, b, bc, ab, depth - 1, radius);
        Subdivide(w, c, ca, bc, depth - 1, radius);
        Subdivide(w, ab, bc, ca, depth - 1, radius);
    }

    /// <summary>
    /// Starts on +X and turns towards +Z: four points lie at about +X, +Z, −X and −Z.
    /// </summary>
    private static void Circle(Span<Vector3> points, float radius, float y)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
    }
}
