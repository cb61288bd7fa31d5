using System.Numerics;

namespace Orvandel.Platform;

public static partial class MeshBuilder
{
    /// <summary>Merges meshes, each placed by its transform (row vectors) and tinted by its colour, into one mesh with vertex colours.</summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform, Color color)[] parts) => Combine("Combined", parts);

    /// <summary>
    /// Merges meshes, each placed by its transform (row vectors) and tinted by its colour, into one mesh named
    /// <paramref name="name"/> with vertex colours: the part's colour times the part mesh's own vertex colour.
    /// Mirroring transforms keep the faces turned outward. The result must stay within 65 535 vertices.
    /// </summary>
    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var part in parts)
        {
            vertexCount += part.mesh.Positions.Length;
            indexCount += part.mesh.Indices.Length;
        }
        if (vertexCount > FlatMeshWriter.MaxVertices)
            throw new ArgumentException($"The combined mesh would have {vertexCount} vertices; at most {FlatMeshWriter.MaxVertices} fit.", nameof(parts));

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new ushort[indexCount];
        int v = 0, k = 0;
        foreach (var (mesh, transform, color) in parts)
        {
            // Normals follow the inverse transpose so that stretched parts keep them perpendicular to their faces.
            var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            bool mirrored = transform.GetDeterminant() < 0f;
            int start = v;
            for (int i = 0; i < mesh.Positions.Length; i++, v++)
            {
                positions[v] = Vector3.Transform(mesh.Positions[i], transform);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[v] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : mesh.Normals[i];
                colors[v] = mesh.Colors is { } own ? Multiply(color, own[i]) : color;
            }
            var source = mesh.Indices;
            for (int i = 0; i < source.Length; i += 3, k += 3)
            {
                indices[k] = (ushort)(start + source[i]);
                indices[k + 1] = (ushort)(start + source[mirrored ? i + 2 : i + 1]);
                indices[k + 2] = (ushort)(start + source[mirrored ? i + 1 : i + 2]);
            }
        }
        return new Mesh(name, positions, normals, indices, colors);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
