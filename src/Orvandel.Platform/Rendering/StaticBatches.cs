using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Solid meshes that stand still, merged into a few meshes in world space per colour and per patch of ground, so the
/// drawing side draws a level's ground, trees and decorations in a few dozen draws instead of one each, and leaves
/// out the patches the camera does not see.
/// </summary>
/// <remarks>
/// The merged corners are worked out on a worker thread, so the frame that asks for a merge does not wait for it:
/// until they are ready every member draws on its own as before. The ready meshes then take over a few at a time, a
/// bounded number of corners a frame, so no frame uploads the whole level at once. A member is left out of the
/// frame's own list only while its merged mesh is drawn, and while it still draws what was merged (same mesh and
/// version, same place, same colour, still switched on and seen by the camera); one that changes is taken out of
/// the merge and draws on its own again from that frame, and the rest is merged again without it.
/// </remarks>
internal sealed class StaticBatches
{
    // Indices are 16-bit: a merged mesh holds at most this many corners.
    private const int MaxCorners = ushort.MaxValue;
    // The side of a square patch of ground whose meshes merge together, in world units.
    private const float PatchSize = 8f;

    /// <summary>Corners of merged meshes that may take over from their members in one frame (at least one mesh does).</summary>
    internal const int CornersPerFrame = 40_000;

    private readonly List<Member> members = new();
    private List<Batch> batches = new();
    // The first this many batches are drawn; their members are left out of the frame's own list.
    private int live;
    private Task<List<Batch>>? building;
    private bool rebuild;
    // The way a face must point to show its front in the last frame built (zero when unknown): merges order their
    // faces for it.
    private Vector3 screenFront;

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
        public Bounds Bounds;
        public required int[] Members;
        // The unit normals of the mesh's faces in its order: those turned away from the camera the merge was made
        // for come last.
        public required Vector3[] Faces;
    }

    /// <summary>How many merged meshes are drawn now.</summary>
    public int BatchCount => live;

    /// <summary>How many renderers the merged meshes drawn now stand for.</summary>
    public int MemberCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < live; i++) count += batches[i].Members.Length;
            return count;
        }
    }

    /// <summary>Whether merged meshes are still being made or waiting to take over.</summary>
    public bool Pending => building is not null || rebuild || live < batches.Count;

    /// <summary>
    /// Starts merging the solid, switched-on mesh renderers under <paramref name="root"/>, taken from the drawing list
    /// <paramref name="drawn"/> (so in drawing order), replacing any earlier merge.
    /// </summary>
    public void Bake(Transform root, JoinOrderList<MeshRenderer> drawn)
    {
        Release();
        for (int i = 0; i < drawn.SlotCount; i++)
        {
            var r = drawn[i];
            if (r is null || r.Moves || r.Swell.Swells || r.Mesh is not { } mesh || mesh.Indices.Length == 0 || !IsUnder(r.Transform, root)) continue;
            var color = r.Material.Color;
            if (color.A < 0.999f || mesh.Positions.Length > MaxCorners) continue;
            var world = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(world, out _)) continue;
            members.Add(new Member { Renderer = r, Mesh = mesh, Version = mesh.Version, World = world, Color = color, Unlit = r.Material.Unlit, Layer = r.SceneObject.Layer });
        }
        rebuild = members.Count > 0;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>Gives every merged renderer back to the ordinary list and forgets the merge, finished or not.</summary>
    public void Release()
    {
        Unmerge();
        members.Clear();
        building = null;
        rebuild = false;
    }

    /// <summary>
    /// Before a frame is built: checks the members against what was merged (one that changed leaves the merge and
    /// draws on its own from this frame on, and the rest is merged again), starts or collects the merging, and lets
    /// ready meshes take over from their members.
    /// </summary>
    public void Update(int cullingMask, in Matrix4x4 viewProjection)
    {
        screenFront = FacingOrder.ScreenFront(viewProjection);
        if (AnyChanged(cullingMask))
        {
            // The merged meshes made so far hold the old state: every member draws on its own until the new ones are ready.
            Unmerge();
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var m = members[i];
                if (Unchanged(m, cullingMask)) continue;
                // A renderer that moved is likely to move again: it is not merged again.
                if (m.Renderer.DrawIndex >= 0 && m.Renderer.Transform.LocalToWorld != m.World) m.Renderer.Moves = true;
                members.RemoveAt(i);
            }
            building = null;
            rebuild = members.Count > 0;
        }
        // A merge is collected at the earliest in the frame after the one that starts it, however fast its worker:
        // the frame that starts it always draws the members on their own.
        if (building is { IsCompleted: true }) Collect();
        if (rebuild)
        {
            rebuild = false;
            var snapshot = members.ToArray();
            var front = screenFront;
            building = Task.Run(() => Build(snapshot, front));
        }
        TakeOver();
    }

    private bool AnyChanged(int cullingMask)
    {
        for (int i = 0; i < members.Count; i++)
            if (!Unchanged(members[i], cullingMask)) return true;
        return false;
    }

    private static bool Unchanged(in Member m, int cullingMask)
    {
        var r = m.Renderer;
        return r.DrawIndex >= 0 && ReferenceEquals(r.Mesh, m.Mesh) && m.Mesh.Version == m.Version
               && r.SceneObject.Layer == m.Layer && r.Material.Color == m.Color && r.Material.Unlit == m.Unlit
               && Layers.InMask(m.Layer, cullingMask) && r.Transform.LocalToWorld == m.World;
    }

    /// <summary>Makes the merge asked for at once; its meshes then take over frame by frame as usual. For tests.</summary>
    internal void WaitForBuild()
    {
        if (rebuild)
        {
            rebuild = false;
            building = Task.FromResult(Build(members.ToArray(), screenFront));
        }
        if (building is null) return;
        ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
        Collect();
    }

    /// <summary>Takes the finished merge's meshes, ready to take over; a merge that failed leaves the level unmerged.</summary>
    private void Collect()
    {
        var done = building!;
        building = null;
        if (done.IsCompletedSuccessfully)
        {
            batches = done.Result;
            live = 0;
            return;
        }
        // A mesh changed under the worker's hands, or worse: the level draws one mesh at a time, as it would unmerged.
        Log.Warning($"The level's still meshes could not be merged ({done.Exception?.InnerException?.Message}); they draw one by one.");
        members.Clear();
    }

    /// <summary>Makes the merge asked for at once and lets every merged mesh take over; for tests.</summary>
    internal void Finish()
    {
        WaitForBuild();
        while (live < batches.Count) TakeOver();
    }

    /// <summary>
    /// Adds the merged meshes the camera can see to the frame, each without the faces at its end that are turned
    /// away from the camera (all of them are left out when they all are).
    /// </summary>
    public void AddTo(List<MeshDraw> draws, in Matrix4x4 viewProjection)
    {
        // The frame's turn, as the update before it worked it out.
        var front = screenFront;
        for (int i = 0; i < live; i++)
        {
            var b = batches[i];
            if (ViewCulling.Outside(b.Bounds, viewProjection)) continue;
            int shown = FacingOrder.ShownCount(b.Faces, front);
            if (shown == 0) continue;
            // Merged faces keep their winding (mirrored members are turned back), and the level's still solids are
            // only ever seen from outside, so the faces turned away are left out by the driver anyway.
            draws.Add(new MeshDraw
            {
                Mesh = b.Mesh, World = Matrix4x4.Identity, Color = b.Color, Unlit = b.Unlit, CullBackFaces = true,
                IndexCount = shown == b.Faces.Length ? 0 : shown * 3,
            });
        }
    }

    /// <summary>Lets ready merged meshes replace their members, up to a frame's share of corners.</summary>
    private void TakeOver()
    {
        int corners = 0;
        while (live < batches.Count && (corners == 0 || corners + batches[live].Mesh.Positions.Length <= CornersPerFrame))
        {
            var b = batches[live++];
            corners += b.Mesh.Positions.Length;
            foreach (int i in b.Members) members[i].Renderer.Merged = true;
        }
    }

    private void Unmerge()
    {
        for (int i = 0; i < live; i++)
            foreach (int m in batches[i].Members) members[m].Renderer.Merged = false;
        batches = new List<Batch>();
        live = 0;
    }

    /// <summary>
    /// The merged meshes of <paramref name="members"/>: one run per colour, lighting and patch of ground, in the
    /// order of each run's first member, their faces turned away from <paramref name="front"/> last. Runs on a
    /// worker: it reads only the members' meshes and places.
    /// </summary>
    private static List<Batch> Build(Member[] members, Vector3 front)
    {
        var runs = new Dictionary<(Color, bool, int, int), List<int>>();
        var order = new List<List<int>>();
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            var centre = Vector3.Transform(m.Mesh.LocalBounds.Center, m.World);
            var key = (m.Color, m.Unlit, (int)MathF.Floor(centre.X / PatchSize), (int)MathF.Floor(centre.Z / PatchSize));
            if (!runs.TryGetValue(key, out var run))
            {
                runs.Add(key, run = new List<int>());
                order.Add(run);
            }
            run.Add(i);
        }
        var built = new List<Batch>();
        var writer = new Writer(front);
        foreach (var run in order)
        {
            var key = members[run[0]];
            foreach (int i in run)
            {
                if (writer.Corners + members[i].Mesh.Positions.Length > MaxCorners) writer.Flush(key, built);
                writer.Append(members[i], i);
            }
            writer.Flush(key, built);
        }
        return built;
    }

    /// <summary>Gathers the corners of one merged mesh.</summary>
    private sealed class Writer(Vector3 front)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<ushort> indices = new();
        private readonly List<int> memberIndices = new();
        private Vector3 min = new(float.MaxValue), max = new(float.MinValue);

        public int Corners => positions.Count;

        public void Append(in Member m, int memberIndex)
        {
            var mesh = m.Mesh;
            Matrix4x4.Invert(m.World, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int start = positions.Count;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], m.World);
                positions.Add(p);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float length = n.Length();
                normals.Add(length > 0f ? n / length : n);
                colors.Add(mesh.Colors is null ? Color.White : mesh.Colors[i]);
            }
            // A mirroring place turns the faces' winding over: each triangle is turned back so its front stays outside.
            bool mirrored = m.World.GetDeterminant() < 0f;
            var source = mesh.Indices;
            for (int i = 0; i + 2 < source.Length; i += 3)
            {
                indices.Add((ushort)(start + source[i]));
                indices.Add((ushort)(start + source[mirrored ? i + 2 : i + 1]));
                indices.Add((ushort)(start + source[mirrored ? i + 1 : i + 2]));
            }
            memberIndices.Add(memberIndex);
        }

        public void Flush(in Member key, List<Batch> built)
        {
            if (indices.Count > 0)
            {
                var (corners, faces) = FacingOrder.Order(positions, indices, front);
                var mesh = new Mesh($"Merged {built.Count}", Pick(positions, corners), Pick(normals, corners), indices.ToArray(), Pick(colors, corners));
                // Worked out here rather than by the frame that uploads the mesh.
                _ = mesh.SharedCorners;
                built.Add(new Batch { Mesh = mesh, Color = key.Color, Unlit = key.Unlit, Bounds = new Bounds(min, max), Members = memberIndices.ToArray(), Faces = faces });
            }
            positions.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
            memberIndices.Clear();
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
        }

        private static T[] Pick<T>(List<T> values, int[] order)
        {
            var picked = new T[order.Length];
            for (int i = 0; i < order.Length; i++) picked[i] = values[order[i]];
            return picked;
        }
    }
}
