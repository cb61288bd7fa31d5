using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Procedural low-poly meshes with flat faces (every face has its own vertices and normal). Boxes, wedges and
/// spheres are centred on the origin; cylinders, cones and pyramids stand on it (base at y = 0); planes, discs and
/// rings lie flat on it facing up. Sizes are in world units.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var w = new FlatMeshWriter();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Component(h, axis);
                var hu = u * Component(h, (axis + 1) % 3);
                var hv = v * Component(h, (axis + 2) % 3);
                w.Polygon(n, c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv);
            }
        return w.ToMesh(name);
    }

    /// <summary>A ramp centred on the origin: full height at the back (−Z), sloping down to the front edge (+Z).</summary>
    public static Mesh Wedge(Vector3 size, string name = "Wedge")
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size * 0.5f;
        var inside = new Vector3(0, -h.Y / 3f, -h.Z / 3f);
        Vector3 lbb = new(-h.X, -h.Y, -h.Z), rbb = new(h.X, -h.Y, -h.Z);
        Vector3 lbf = new(-h.X, -h.Y, h.Z), rbf = new(h.X, -h.Y, h.Z);
        Vector3 ltb = new(-h.X, h.Y, -h.Z), rtb = new(h.X, h.Y, -h.Z);
        var w = new FlatMeshWriter();
        w.Polygon(-Vector3.UnitY, lbb, rbb, rbf, lbf);
        w.Polygon(-Vector3.UnitZ, lbb, ltb, rtb, rbb);
        w.Polygon(Vector3.Normalize(new Vector3(0, size.Z, size.Y)), ltb, lbf, rbf, rtb);
        w.Triangle(lbb, lbf, ltb, inside);
        w.Triangle(rbb, rtb, rbf, inside);
        return w.ToMesh(name);
    }

    /// <summary>A pyramid standing on the origin: a rectangular base of <paramref name="sizeX"/> by <paramref name="sizeZ"/> and its apex straight above.</summary>
    public static Mesh Pyramid(float sizeX, float sizeZ, float height, string name = "Pyramid")
    {
        RequirePositive(sizeX, nameof(sizeX));
        RequirePositive(sizeZ, nameof(sizeZ));
        RequirePositive(height, nameof(height));
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        Span<Vector3> b = [new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz)];
        var apex = new Vector3(0, height, 0);
        var inside = new Vector3(0, height * 0.25f, 0);
        var w = new FlatMeshWriter();
        w.Polygon(-Vector3.UnitY, b);
        for (int i = 0; i < 4; i++) w.Triangle(b[i], b[(i + 1) % 4], apex, inside);
        return w.ToMesh(name);
    }

    /// <summary>A flat rectangle on the origin facing up (+Y).</summary>
    public static Mesh Plane(float sizeX, float sizeZ, string name = "Plane")
    {
        RequirePositive(sizeX, nameof(sizeX));
        RequirePositive(sizeZ, nameof(sizeZ));
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        var w = new FlatMeshWriter();
        w.Polygon(Vector3.UnitY, new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz));
        return w.ToMesh(name);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Sizes must be positive.");
    }

    private static void RequireSegments(int segments, int max, string name = "segments")
    {
        if (segments < 3 || segments > max) throw new ArgumentOutOfRangeException(name, segments, $"Between 3 and {max} segments are allowed.");
    }
}
