using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Solid meshes that stand still, merged into a few meshes in world space per colour, so the drawing side draws a
/// level's ground, trees and decorations in a handful of draws instead of one each. A merged renderer is left out
/// of the frame's list while it still draws what was merged (same mesh and version, same place, same colour, still
/// switched on and seen by the camera); one that changes is taken out of the merge and drawn on its own again, and
/// the merge is rebuilt without it before the frame is drawn.
/// </summary>
internal sealed class StaticBatches
{
    // Indices are 16-bit: a merged mesh holds at most this many corners.
    private const int MaxCorners = ushort.MaxValue;

    private readonly List<Member> members = new();
    private readonly List<Batch> batches = new();
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();
    private readonly List<MeshRenderer> found = new();

    private struct Member
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public int Version;
        public Matrix4x4 World;
        public Color Color;
        public bool Unlit;
        public int Layer;
    }

    private sealed class Batch
    {
        public required Mesh Mesh;
        public Color Color;
        public bool Unlit;
    }

    /// <summary>How many meshes the merge holds now.</summary>
    public int BatchCount => batches.Count;

    /// <summary>How many renderers the merge draws now.</summary>
    public int MemberCount => members.Count;

    /// <summary>Merges the solid, switched-on mesh renderers under <paramref name="root"/>, replacing any earlier merge.</summary>
    public void Bake(Transform root)
    {
        Release();
        found.Clear();
        root.SceneObject.GetComponentsInChildren(found);
        foreach (var r in found)
        {
            if (r.DrawIndex < 0 || r.Moves || r.Mesh is not { } mesh || mesh.Indices.Length == 0) continue;
            var color = r.Material.Color;
            if (color.A < 0.999f || mesh.Positions.Length > MaxCorners) continue;
            var world = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(world, out _)) continue;
            r.Merged = true;
            members.Add(new Member { Renderer = r, Mesh = mesh, Version = mesh.Version, World = world, Color = color, Unlit = r.Material.Unlit, Layer = r.SceneObject.Layer });
        }
        found.Clear();
        Build();
    }

    /// <summary>Gives every merged renderer back to the ordinary list.</summary>
    public void Release()
    {
        foreach (var m in members) m.Renderer.Merged = false;
        members.Clear();
        batches.Clear();
    }

    /// <summary>
    /// Checks the members against what was merged before a frame is built: a renderer that changed leaves the merge
    /// and draws on its own from this frame on; the merged meshes are rebuilt without it.
    /// </summary>
    public void Check(int cullingMask)
    {
        bool changed = false;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            var r = m.Renderer;
            bool same = r.DrawIndex >= 0 && ReferenceEquals(r.Mesh, m.Mesh) && m.Mesh.Version == m.Version
                        && r.SceneObject.Layer == m.Layer && r.Material.Color == m.Color && r.Material.Unlit == m.Unlit
                        && r.Transform.LocalToWorld == m.World;
            if (same && Layers.InMask(m.Layer, cullingMask)) continue;
            // A renderer that moved is likely to move again: it is not merged again.
            if (r.DrawIndex >= 0 && r.Transform.LocalToWorld != m.World) r.Moves = true;
            r.Merged = false;
            members.RemoveAt(i);
            changed = true;
        }
        if (changed) Build();
    }

    /// <summary>Adds the merged meshes to the frame.</summary>
    public void AddTo(List<MeshDraw> draws)
    {
        foreach (var b in batches) draws.Add(new MeshDraw { Mesh = b.Mesh, World = Matrix4x4.Identity, Color = b.Color, Unlit = b.Unlit });
    }

    private void Build()
    {
        batches.Clear();
        // One run of merged meshes per colour and lighting, members in their drawing order.
        members.Sort(static (a, b) => a.Renderer.DrawIndex.CompareTo(b.Renderer.DrawIndex));
        var done = new bool[members.Count];
        for (int first = 0; first < members.Count; first++)
        {
            if (done[first]) continue;
            var key = members[first];
            Begin();
            for (int i = first; i < members.Count; i++)
            {
                var m = members[i];
                if (done[i] || m.Color != key.Color || m.Unlit != key.Unlit) continue;
                done[i] = true;
                if (positions.Count + m.Mesh.Positions.Length > MaxCorners) Flush(key);
                Append(m);
            }
            Flush(key);
        }
    }

    private void Begin()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    private void Append(in Member m)
    {
        var mesh = m.Mesh;
        Matrix4x4.Invert(m.World, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], m.World));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            float length = n.Length();
            normals.Add(length > 0f ? n / length : n);
            colors.Add(mesh.Colors is null ? Color.White : mesh.Colors[i]);
        }
        foreach (var index in mesh.Indices) indices.Add((ushort)(start + index));
    }

    private void Flush(in Member key)
    {
        if (indices.Count == 0) return;
        var mesh = new Mesh($"Merged {batches.Count}", positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());
        batches.Add(new Batch { Mesh = mesh, Color = key.Color, Unlit = key.Unlit });
        Begin();
    }
}
