using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Small helpers to place primitive pieces into one combined low-poly mesh: each piece is a primitive moved,
/// turned (Euler degrees) and stretched, tinted with one colour.
/// </summary>
internal static class Shapes
{
    public static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, "Unit Box");
    public static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 8, "Unit Cylinder");
    public static readonly Mesh UnitCylinderSmooth = MeshBuilder.Cylinder(0.5f, 1f, 14, "Unit Cylinder 14");
    public static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 8, "Unit Cone");
    public static readonly Mesh UnitSphere = MeshBuilder.Icosphere(0.5f, 1, "Unit Sphere");
    public static readonly Mesh UnitRock = MeshBuilder.Icosphere(0.5f, 0, "Unit Rock");
    public static readonly Mesh UnitPyramid = MeshBuilder.Pyramid(1f, 1f, 1f, "Unit Pyramid");

    /// <summary>A piece: the mesh scaled, then turned, then moved.</summary>
    public static (Mesh mesh, Matrix4x4 transform, Color color) Piece(Mesh mesh, Vector3 position, Vector3 scale, Color color, Vector3 eulerDegrees = default)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        return (mesh, m, color);
    }

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public static (Mesh, Matrix4x4, Color) Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default) => Piece(UnitBox, center, size, color, euler);

    /// <summary>A cylinder standing on <paramref name="bottom"/> (its axis turned by <paramref name="euler"/>).</summary>
    public static (Mesh, Matrix4x4, Color) Cylinder(Vector3 bottom, float radius, float height, Color color, Vector3 euler = default, bool smooth = false) =>
        Piece(smooth ? UnitCylinderSmooth : UnitCylinder, bottom, new Vector3(radius * 2f, height, radius * 2f), color, euler);

    /// <summary>A cone standing on <paramref name="bottom"/>.</summary>
    public static (Mesh, Matrix4x4, Color) Cone(Vector3 bottom, float radius, float height, Color color, Vector3 euler = default) =>
        Piece(UnitCone, bottom, new Vector3(radius * 2f, height, radius * 2f), color, euler);

    /// <summary>A low-poly ball centred on <paramref name="center"/>.</summary>
    public static (Mesh, Matrix4x4, Color) Ball(Vector3 center, Vector3 size, Color color, Vector3 euler = default) => Piece(UnitSphere, center, size, color, euler);

    /// <summary>A coarse ball (twenty faces), good for rocks and foliage.</summary>
    public static (Mesh, Matrix4x4, Color) Rock(Vector3 center, Vector3 size, Color color, Vector3 euler = default) => Piece(UnitRock, center, size, color, euler);

    /// <summary>A pyramid standing on <paramref name="bottom"/>.</summary>
    public static (Mesh, Matrix4x4, Color) Spike(Vector3 bottom, float width, float height, Color color, Vector3 euler = default) =>
        Piece(UnitPyramid, bottom, new Vector3(width, height, width), color, euler);

    public static Mesh Combine(string name, params (Mesh, Matrix4x4, Color)[] parts) => MeshBuilder.Combine(name, parts);

    public static Color Rgb(float r, float g, float b) => new(r, g, b);

    /// <summary>The colour made lighter (amount above 0) or darker (below 0).</summary>
    public static Color Shade(Color c, float amount) => amount >= 0
        ? Color.Lerp(c, Color.White, amount)
        : Color.Lerp(c, Color.Black, -amount);
}
