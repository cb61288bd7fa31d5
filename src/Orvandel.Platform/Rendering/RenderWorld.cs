using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Builds each frame's <see cref="RenderFrame"/> from the world, and keeps the screen captures asked for.</summary>
public sealed class RenderWorld
{
    private const string MainCameraTag = "MainCamera";

    private readonly World world;
    private readonly List<string> captures = new();
    // Drawn in the order they were switched on, so two meshes at one depth draw the same way whatever came before.
    private readonly JoinOrderList<MeshRenderer> renderers = new(static (r, slot) => r.DrawIndex = slot);
    private readonly JoinOrderList<TrailRenderer> trails = new(static (t, slot) => t.DrawIndex = slot);
    private Camera? taggedCamera;
    private readonly StaticBatches statics = new();

    internal RenderWorld(World world) => this.world = world;

    /// <summary>The frame built last; reused from frame to frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Asks for a PNG of the picture at the end of this frame.</summary>
    public void RequestCapture(string path) => captures.Add(path);

    internal void TakeCaptures(Action<string>? capturer)
    {
        if (captures.Count == 0) return;
        foreach (var path in captures)
        {
            if (capturer is null) Log.Warning($"No picture to capture to {path}: nothing is drawn without a window.");
            else capturer(path);
        }
        captures.Clear();
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.DrawIndex < 0) renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.DrawIndex >= 0) renderers.RemoveAt(renderer.DrawIndex);
    }

    internal void Add(TrailRenderer trail)
    {
        if (trail.DrawIndex < 0) trails.Add(trail);
    }

    internal void Remove(TrailRenderer trail)
    {
        if (trail.DrawIndex >= 0) trails.RemoveAt(trail.DrawIndex);
    }

    /// <summary>
    /// Merges the solid meshes under <paramref name="root"/> that stand still into a few meshes, drawn with one draw
    /// each instead of one per mesh; call it once a level is built and has stopped moving. Anything merged that later
    /// moves, changes or is switched off draws on its own again by itself. Replaces the previous merge.
    /// </summary>
    /// <remarks>The merge is made when the next frame is built, so a world that draws nothing never makes one.</remarks>
    public void MergeStatic(Transform root) => mergeRoot = root;

    private readonly Queue<Mesh> toPrepare = new();
    private const int PreparePerFrame = 8;

    /// <summary>
    /// Asks the drawing side to upload <paramref name="mesh"/> ahead of its first draw, a few meshes a frame, and to
    /// keep it until it is drawn: meshes a level will show are ready before the level comes, so the level's first
    /// frame does not wait for them.
    /// </summary>
    public void Prepare(Mesh mesh)
    {
        toPrepare.Enqueue(mesh);
        mesh.BeginSharingCorners();
    }

    /// <summary>Meshes waiting to be prepared.</summary>
    public int PreparePending => toPrepare.Count;

    /// <summary>Ends the merge: every renderer draws on its own again.</summary>
    public void ReleaseStatic()
    {
        mergeRoot = null;
        statics.Release();
    }

    private Transform? mergeRoot;

    /// <summary>The merged meshes drawn now, and how many renderers they stand for.</summary>
    public (int Meshes, int Renderers) StaticMerge => (statics.BatchCount, statics.MemberCount);

    /// <summary>Whether a merge is still being made or has meshes still to take over from their members.</summary>
    public bool StaticMergePending => mergeRoot is not null || statics.Pending;

    /// <summary>
    /// Makes the merge asked for at once, and lets all of it take over from its members unless
    /// <paramref name="takeOver"/> is false (its meshes then take over frame by frame as usual); for tests.
    /// </summary>
    internal void FinishStaticMerge(bool takeOver = true)
    {
        if (mergeRoot is { } root)
        {
            mergeRoot = null;
            if (root.SceneObject.IsAlive) statics.Bake(root, renderers);
        }
        if (takeOver) statics.Finish();
        else statics.WaitForBuild();
    }

    /// <summary>Closes the gaps left in the draw lists by renderers switched off this frame.</summary>
    internal void CompactLists()
    {
        renderers.Compact();
        trails.Compact();
    }

    /// <summary>Fills <see cref="Frame"/> from the main camera, the world renderers and the interface.</summary>
    public RenderFrame BuildFrame()
    {
        var f = Frame;
        f.Clear();
        f.Width = world.Screen.Width;
        f.Height = world.Screen.Height;
        var camera = MainCamera();
        f.ClearColor = camera?.ClearColor ?? Color.Black;
        // The interface first: when it covers the whole screen the world's renderers are not even looked at.
        world.Ui.BuildDraw(f.Ui);
        bool covered = LeaveOutCovered(f.Ui, f.Width, f.Height);
        if (camera is not null)
        {
            f.HasCamera = true;
            f.View = camera.ViewMatrix;
            f.Projection = camera.ProjectionMatrix((float)f.Width / f.Height);
            int mask = camera.CullingMask;
            if (mergeRoot is { } root)
            {
                mergeRoot = null;
                if (root.SceneObject.IsAlive) statics.Bake(root, renderers);
            }
            var viewProjection = f.View * f.Projection;
            statics.Update(mask, viewProjection);
            statics.AddTo(f.Meshes, viewProjection);
            for (int i = 0; i < renderers.SlotCount && !covered; i++)
            {
                var r = renderers[i];
                if (r is null || (r.Merged && !r.CastsBlobShadow) || r.Mesh is not { } mesh || !Layers.InMask(r.SceneObject.Layer, mask)) continue;
                var m = r.Transform.LocalToWorld;
                // What lies wholly beside the picture is not handed to the drawing side at all.
                if (!r.Merged)
                {
                    var toClip = m * viewProjection;
                    var swell = r.Swell;
                    // A swell raises and lowers the corners by up to its height: the mesh's box grows by as much.
                    float rise = MathF.Abs(swell.Height);
                    if (!ViewCulling.Outside(Raised(mesh.KeptBounds, rise), toClip))
                    {
                        var draw = new MeshDraw
                        {
                            Mesh = mesh, World = m, Color = r.Material.Color, Unlit = r.Material.Unlit, Swell = swell,
                            CullBackFaces = OnlyFrontsShow(mesh, r.Material.Color, swell),
                        };
                        if (mesh.SectionEnds is null) f.Meshes.Add(draw);
                        else AddSeenSections(f.Meshes, draw, toClip, rise);
                    }
                }
                if (r.CastsBlobShadow) f.Shadows.Add(ShadowBelow(mesh, m));
            }
            var forward = camera.Transform.Forward;
            for (int i = 0; i < trails.SlotCount; i++)
            {
                var t = trails[i];
                if (t is null || !Layers.InMask(t.SceneObject.Layer, mask) || t.BuildRibbon(forward) is not { } ribbon) continue;
                f.Meshes.Add(new MeshDraw { Mesh = ribbon, World = Matrix4x4.Identity, Color = t.Material.Color, Unlit = t.Material.Unlit });
            }
            if (covered) f.Meshes.Clear();
            else AddParticles(f, mask);
        }
        for (int i = 0; i < PreparePerFrame && toPrepare.Count > 0; i++) f.Prepare.Add(toPrepare.Dequeue());
        return f;
    }

    /// <summary>
    /// Under an opaque rectangle over the whole screen (the loading overlay, for instance) nothing shows: the
    /// interface drawn before it is taken out of <paramref name="ui"/>, and true tells that the world is left out too.
    /// The picture is the same.
    /// </summary>
    private static bool LeaveOutCovered(List<UiDraw> ui, int width, int height)
    {
        for (int i = ui.Count - 1; i >= 0; i--)
        {
            var d = ui[i];
            if (d.Kind != UiDrawKind.Rect || d.Color.A < 1f || d.X > 0f || d.Y > 0f || d.X + d.Width < width || d.Y + d.Height < height) continue;
            ui.RemoveRange(0, i);
            return true;
        }
        return false;
    }

    /// <summary>The runs of the mesh's sections the camera can see, neighbouring ones in one draw.</summary>
    private static void AddSeenSections(List<MeshDraw> draws, MeshDraw draw, in Matrix4x4 toClip, float rise)
    {
        var mesh = draw.Mesh;
        var ends = mesh.SectionEnds!;
        var bounds = mesh.SectionBounds;
        int runStart = -1, start = 0;
        for (int s = 0; s <= ends.Length; s++)
        {
            bool seen = s < ends.Length && ends[s] > start && !ViewCulling.Outside(Raised(bounds[s], rise), toClip);
            if (seen && runStart < 0) runStart = start;
            if (!seen && runStart >= 0)
            {
                draws.Add(draw with { FirstIndex = runStart, IndexCount = start - runStart });
                runStart = -1;
            }
            if (s < ends.Length) start = Math.Clamp(ends[s], start, mesh.Indices.Length);
        }
    }

    /// <summary>
    /// Whether the faces of the mesh turned away from the camera can be left out: a closed, solid mesh hides them
    /// behind its own fronts (through a see-through one they would show, and a swell bends the faces it was closed by).
    /// </summary>
    private static bool OnlyFrontsShow(Mesh mesh, Color color, MeshSwell swell) => color.A >= 0.999f && !swell.Swells && mesh.IsClosed;

    private static Bounds Raised(in Bounds b, float rise) =>
        rise == 0f ? b : new Bounds(b.Min - new Vector3(0f, rise, 0f), b.Max + new Vector3(0f, rise, 0f));

    private void AddParticles(RenderFrame f, int mask)
    {
        var systems = world.Particles.Systems;
        systems.BeginWalk();
        for (int i = 0; i < systems.WalkCount; i++)
        {
            var s = systems[i];
            if (s is null || !Layers.InMask(s.SceneObject.Layer, mask)) continue;
            var tint = s.Material.Color;
            var particles = s.Particles;
            for (int j = 0; j < particles.Length; j++)
            {
                ref readonly var p = ref particles[j];
                var c = p.StartColor;
                if (c.A <= 0f || !(p.StartSize > 0f)) continue;
                f.Particles.Add(new ParticleDraw
                {
                    Position = p.Position,
                    Size = p.StartSize,
                    Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A),
                });
            }
        }
        systems.EndWalk();
    }

    /// <summary>
    /// The main camera. Finding it walks the scene, so a tagged camera is kept while it stays tagged, alive and
    /// switched on; the fallback to the first camera is looked up each frame.
    /// </summary>
    private Camera? MainCamera()
    {
        var kept = taggedCamera;
        if (kept is not null && kept.IsActiveAndEnabled && !kept.SceneObject.IsDestroyPending && kept.SceneObject.Tag == MainCameraTag) return kept;
        var camera = Camera.Main;
        taggedCamera = camera is not null && camera.SceneObject.Tag == MainCameraTag ? camera : null;
        return camera;
    }

    /// <summary>A shadow under the bottom of the mesh as placed in the world, a little wider than the mesh.</summary>
    private static ShadowDraw ShadowBelow(Mesh mesh, in Matrix4x4 world)
    {
        var b = mesh.KeptBounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
            p = Vector3.Transform(p, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        return new ShadowDraw { Position = new Vector3(centre.X, min.Y, centre.Z), Radius = 0.65f * MathF.Max(max.X - min.X, max.Z - min.Z) };
    }
}

/// <summary>Screen captures.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the picture of this frame to a PNG file at the end of the frame, after drawing.</summary>
    public static void CaptureScreenshot(string path) => World.Current.Render.RequestCapture(path);
}
