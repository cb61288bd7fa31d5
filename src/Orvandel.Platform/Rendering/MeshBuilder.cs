using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Procedural low-poly meshes with flat faces (every face has its own vertices and normal).</summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * Vector3.Abs(n * h).Length();
            var hu = u * Vector3.Abs(u * h).Length();
            var hv = v * Vector3.Abs(v * h).Length();
            ushort start = (ushort)positions.Count;
            positions.Add(c - hu - hv); positions.Add(c + hu - hv); positions.Add(c + hu + hv); positions.Add(c - hu + hv);
            for (int i = 0; i < 4; i++) normals.Add(n);
            indices.Add(start); indices.Add((ushort)(start + 1)); indices.Add((ushort)(start + 2));
            indices.Add(start); indices.Add((ushort)(start + 2)); indices.Add((ushort)(start + 3));
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
