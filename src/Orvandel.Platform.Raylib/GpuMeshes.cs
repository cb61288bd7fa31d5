using Raylib_cs;
using EngineMesh = Orvandel.Platform.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Keeps an uploaded copy of each engine mesh that is drawn, updates it in place when its corners change (uploads
/// it again when its sizes or triangles did), and frees the copies of meshes that have not been drawn for a while
/// (the ground of a finished level, for instance).
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int UnusedFramesBeforeRelease = 300;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();
    private int frame;

    private sealed class Entry
    {
        public GpuMesh Mesh;
        public int Version;
        public int LastUsedFrame;
        // Uploaded ahead of its first draw: kept until that draw, however long it takes.
        public bool Waiting;
        // Whether the copy holds each corner's two partner corners, which a swell needs.
        public bool Partners;
        // Whether the copy shares corners between faces, each face coloured by its last corner; and whether that is
        // settled (the shared corners were known when it was made, or it is made with partners or after a change).
        public bool Shared, Settled;
    }

    // Copies made again with shared corners once a worker has worked them out, at most this many a frame.
    private const int SharesPerFrame = 4;
    private int sharesThisFrame;

    /// <summary>Uploads <paramref name="mesh"/> now, ahead of its first draw, and keeps it until then.</summary>
    public void Prepare(EngineMesh mesh)
    {
        if (entries.ContainsKey(mesh) || !TryGet(mesh, out _, out _)) return;
        entries[mesh].Waiting = true;
    }

    public void BeginFrame()
    {
        frame++;
        sharesThisFrame = 0;
        if (frame % UnusedFramesBeforeRelease != 0) return;
        foreach (var (mesh, entry) in entries)
            if (!entry.Waiting && frame - entry.LastUsedFrame > UnusedFramesBeforeRelease) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Raylib.UnloadMesh(entries[mesh].Mesh);
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    /// <summary>
    /// The uploaded mesh for <paramref name="mesh"/>, or false when it has nothing to draw; with
    /// <paramref name="partners"/> the copy also holds, for each corner, the other two corners of its triangle.
    /// <paramref name="shared"/> tells that the copy shares corners between flat faces (the mesh's
    /// <see cref="EngineMesh.SharedCorners"/>): each face must then be coloured by its last corner alone.
    /// </summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu, out bool shared, bool partners = false)
    {
        gpu = default;
        shared = false;
        if (mesh.Indices.Length == 0 || mesh.Positions.Length == 0) return false;
        if (!entries.TryGetValue(mesh, out var entry))
        {
            // The shared corners are used when a worker has them ready; otherwise one begins on them, and the copy
            // is made again with them in a later frame.
            SharedCorners? corners = null;
            bool settled = partners || mesh.Version > 0 || mesh.TryGetKnownSharedCorners(out corners);
            if (!settled) mesh.BeginSharingCorners();
            if (partners) corners = null;
            entry = new Entry { Mesh = Upload(mesh, partners, corners), Version = mesh.Version, Partners = partners, Shared = corners is not null, Settled = settled };
            entries.Add(mesh, entry);
        }
        else if (!entry.Settled && entry.Version == mesh.Version && !(partners && !entry.Partners) && sharesThisFrame < SharesPerFrame)
        {
            if (mesh.TryGetKnownSharedCorners(out var corners))
            {
                entry.Settled = true;
                if (corners is not null)
                {
                    sharesThisFrame++;
                    Raylib.UnloadMesh(entry.Mesh);
                    entry.Mesh = Upload(mesh, false, corners);
                    entry.Shared = true;
                }
            }
        }
        else if (entry.Version != mesh.Version || (partners && !entry.Partners))
        {
            partners |= entry.Partners;
            // A shared copy holds other corners than the mesh: it is made again in full.
            if (entry.Shared || !TryUpdateInPlace(entry.Mesh, mesh, partners))
            {
                Raylib.UnloadMesh(entry.Mesh);
                entry.Mesh = Upload(mesh, partners, null);
            }
            entry.Version = mesh.Version;
            entry.Partners = partners;
            entry.Shared = false;
            entry.Settled = true;
        }
        entry.LastUsedFrame = frame;
        entry.Waiting = false;
        gpu = entry.Mesh;
        shared = entry.Shared;
        return true;
    }

    // Raylib's buffer slots for a mesh's positions, normals, colours and tangents (which carry the partner corners).
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, TangentBuffer = 4;

    /// <summary>
    /// Writes moved corners over the uploaded copy (a swelling water sheet, for instance), so nothing is freed or
    /// made again; returns false when the sizes or the triangles differ and a new upload is needed.
    /// </summary>
    private static bool TryUpdateInPlace(GpuMesh gpu, EngineMesh source, bool partners)
    {
        int n = source.Positions.Length;
        var indices = source.Indices;
        if (gpu.VertexCount != n || gpu.TriangleCount != source.TriangleCount || gpu.Indices == null) return false;
        if (partners && gpu.Tangents == null) return false;
        for (int i = 0; i < indices.Length; i++)
            if (gpu.Indices[i] != indices[i]) return false;
        Fill(ref gpu, source);
        Raylib.UpdateMeshBuffer(gpu, PositionBuffer, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, NormalBuffer, gpu.Normals, n * 3 * sizeof(float), 0);
        if (source.Colors is not null) Raylib.UpdateMeshBuffer(gpu, ColorBuffer, gpu.Colors, n * 4, 0);
        if (partners)
        {
            FillPartners(ref gpu, source);
            Raylib.UpdateMeshBuffer(gpu, TangentBuffer, gpu.Tangents, n * 4 * sizeof(float), 0);
        }
        return true;
    }

    /// <summary>Uploads a copy of <paramref name="source"/>, or of its <paramref name="shared"/> corners when given.</summary>
    private static GpuMesh Upload(EngineMesh source, bool partners, SharedCorners? shared)
    {
        int n = shared?.From.Length ?? source.Positions.Length;
        var mesh = new GpuMesh
        {
            VertexCount = n,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort))),
        };
        if (shared is not null) FillShared(ref mesh, source, shared);
        else Fill(ref mesh, source);
        if (partners)
        {
            mesh.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
            FillPartners(ref mesh, source);
        }
        // Meshes that change after their first upload get buffers meant for it.
        Raylib.UploadMesh(ref mesh, source.Version > 0);
        return mesh;
    }

    /// <summary>Copies the engine mesh's arrays into the CPU side of the uploaded copy.</summary>
    private static void Fill(ref GpuMesh mesh, EngineMesh source)
    {
        int n = source.Positions.Length;
        for (int i = 0; i < n; i++) SetCorner(ref mesh, i, source, i);
        for (int i = 0; i < source.Indices.Length; i++) mesh.Indices[i] = source.Indices[i];
    }

    /// <summary>Writes the place, normal and colour of the source's corner <paramref name="from"/> as corner <paramref name="i"/>.</summary>
    private static void SetCorner(ref GpuMesh mesh, int i, EngineMesh source, int from)
    {
        var p = source.Positions[from];
        var q = source.Normals[from];
        mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
        var c = source.Colors is null ? Color.White : source.Colors[from];
        mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
        mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
    }

    /// <summary>Copies the shared corners' values and the started-over triangles into the CPU side of the uploaded copy.</summary>
    private static void FillShared(ref GpuMesh mesh, EngineMesh source, SharedCorners shared)
    {
        var from = shared.From;
        for (int i = 0; i < from.Length; i++) SetCorner(ref mesh, i, source, from[i]);
        var indices = shared.Indices;
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
    }

    /// <summary>
    /// Gives each corner the x and z of the other two corners of its triangle, in the triangle's order, so a swell
    /// can raise all three and light the face they make. Triangles on fewer than three corners are passed over.
    /// </summary>
    private static void FillPartners(ref GpuMesh mesh, EngineMesh source)
    {
        var p = source.Positions;
        var indices = source.Indices;
        for (int i = 0; i < p.Length; i++)
        {
            int at = i * 4;
            mesh.Tangents[at] = mesh.Tangents[at + 2] = p[i].X;
            mesh.Tangents[at + 1] = mesh.Tangents[at + 3] = p[i].Z;
        }
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a == b || b == c || a == c) continue;
            SetPartners(ref mesh, a, p[b], p[c]);
            SetPartners(ref mesh, b, p[c], p[a]);
            SetPartners(ref mesh, c, p[a], p[b]);
        }
    }

    private static void SetPartners(ref GpuMesh mesh, int corner, System.Numerics.Vector3 next, System.Numerics.Vector3 after)
    {
        int at = corner * 4;
        mesh.Tangents[at] = next.X;
        mesh.Tangents[at + 1] = next.Z;
        mesh.Tangents[at + 2] = after.X;
        mesh.Tangents[at + 3] = after.Z;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadMesh(entry.Mesh);
        entries.Clear();
    }
}
