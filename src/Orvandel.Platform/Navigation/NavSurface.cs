using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A walkable surface built on request from the ground below this object: the top faces of the colliders of its
/// descendants whose layer is in <see cref="IncludeLayers"/>, less the footprints of <see cref="NavModifier"/>s
/// marked not walkable. Objects waiting for destruction are left out.
/// </summary>
/// <remarks>
/// The surface is a grid of square samples <see cref="SampleSpacing"/> wide laid from the lowest X and Z of the
/// ground, so ground laid out in whole units gets whole samples. A sample is walkable when its centre lies over
/// an active, enabled, non-trigger ground collider (its height is the highest such collider's top) and under no
/// footprint. Agents walk on the most recently built of the enabled surfaces.
/// A surface given a <see cref="Source"/> asks it for the colliders and modifiers that may count instead of walking
/// the tree below its object; the same rules then pick those that do.
/// </remarks>
public sealed class NavSurface : Component
{
    /// <summary>The most samples a surface holds; wider ground is sampled more coarsely.</summary>
    public const int MaxSamples = 1 << 20;

    private const float DefaultSpacing = 0.5f;

    private readonly NavGrid grid = new();
    private readonly List<Bounds> grounds = new();
    private readonly List<NavModifier> modifiers = new();
    private readonly List<Collider> footprints = new();

    /// <summary>
    /// Hands the surface the components below its object that may shape it, when walking the whole tree below it
    /// would cost more than its owner keeping them at hand.
    /// </summary>
    public interface ICandidates
    {
        /// <summary>
        /// Adds every collider and every <see cref="NavModifier"/> below the surface's object that could count now,
        /// switched off or not; the surface leaves out those that do not count.
        /// </summary>
        void Gather(List<Collider> colliders, List<NavModifier> modifiers);

        /// <summary>
        /// Adds, as <see cref="Gather(List{Collider}, List{NavModifier})"/> does, those that could reach into the XZ
        /// extent of <paramref name="area"/>; more may come along, they are left out by where they lie.
        /// </summary>
        void Gather(in Bounds area, List<Collider> colliders, List<NavModifier> modifiers);
    }

    private readonly List<Collider> candidateColliders = new();
    private readonly List<NavModifier> candidateModifiers = new();

    /// <summary>Where the surface finds its ground; without one it walks the tree below its object.</summary>
    public ICandidates? Source { get; set; }

    /// <summary>Layers whose colliders count as ground.</summary>
    public int IncludeLayers { get; set; } = Layers.Everything;

    /// <summary>Distance between samples of the surface grid, in world units.</summary>
    public float SampleSpacing { get; set; } = DefaultSpacing;

    /// <summary>Whether the surface has been built at least once.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The number of walkable samples after the last build.</summary>
    public int WalkableSampleCount => grid.WalkableCount;

    internal NavGrid Grid => grid;

    /// <summary>Orders builds across surfaces; the newest enabled one is the one agents use.</summary>
    internal int BuildStamp;

    protected internal override void OnEnable() => SceneObject.World.Navigation.AddSurface(this);

    protected internal override void OnDisable() => SceneObject.World.Navigation.RemoveSurface(this);

    /// <summary>Rebuilds the surface from the ground as it is now.</summary>
    public void Build()
    {
        grounds.Clear();
        modifiers.Clear();
        if (Source is null)
        {
            var root = Transform;
            for (int c = 0; c < root.ChildCount; c++) Collect(root.GetChild(c));
        }
        else GatherFromSource(Source);

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var b in grounds)
        {
            minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
        }

        float spacing = SampleSpacing;
        if (!(spacing > 0f) || float.IsInfinity(spacing))
        {
            Log.Warning($"NavSurface on {Name}: sample spacing {spacing} is not a positive distance; using {DefaultSpacing}.");
            spacing = DefaultSpacing;
        }

        if (grounds.Count == 0) grid.Reset(0f, 0f, spacing, 0, 0);
        else
        {
            int width, depth;
            while (true)
            {
                width = SampleCount(maxX - minX, spacing);
                depth = SampleCount(maxZ - minZ, spacing);
                if ((long)width * depth <= MaxSamples) break;
                spacing *= 2f;
            }
            if (spacing != SampleSpacing && SampleSpacing > 0f)
                Log.Warning($"NavSurface on {Name}: ground of {maxX - minX} × {maxZ - minZ} is too wide for spacing {SampleSpacing}; sampled every {spacing}.");
            grid.Reset(minX, minZ, spacing, width, depth);
            foreach (var b in grounds) grid.AddGround(b);
            foreach (var m in modifiers) Carve(m);
        }

        builtMin = new Vector2(minX, minZ);
        builtMax = new Vector2(maxX, maxZ);
        builtSpacing = SampleSpacing;
        IsBuilt = true;
        SceneObject.World.Navigation.OnSurfaceBuilt(this);
    }

    // The ground's extent and the spacing asked for at the last whole build: an area built again within them keeps
    // the samples where they are.
    private Vector2 builtMin, builtMax;
    private float builtSpacing;
    private readonly List<Bounds> areaGrounds = new();

    /// <summary>
    /// Builds again only the samples whose centres lie within the XZ extents of <paramref name="areas"/>, from what
    /// the <see cref="Source"/> hands over there, and counts as a build for the agents: when everything that changed
    /// since the last build lies within the areas, the surface is the one <see cref="Build"/> would make. Ground
    /// beyond the last build's extent makes it a whole build. Ground taken away at the outer edge of the last build
    /// is not looked for: the samples stay laid out as they were, so that is for <see cref="Build"/>. Without a
    /// source or a first build this is <see cref="Build"/>.
    /// </summary>
    public void Rebuild(IReadOnlyList<Bounds> areas)
    {
        if (Source is null || !IsBuilt || grounds.Count == 0 || builtSpacing != SampleSpacing)
        {
            Build();
            return;
        }
        for (int a = 0; a < areas.Count; a++)
        {
            var area = areas[a];
            candidateColliders.Clear();
            candidateModifiers.Clear();
            Source.Gather(area, candidateColliders, candidateModifiers);
            areaGrounds.Clear();
            modifiers.Clear();
            Pick(candidateColliders, candidateModifiers, areaGrounds, modifiers);
            for (int i = 0; i < areaGrounds.Count; i++)
            {
                var b = areaGrounds[i];
                if (b.Min.X < builtMin.X || b.Min.Z < builtMin.Y || b.Max.X > builtMax.X || b.Max.Z > builtMax.Y)
                {
                    Build();
                    return;
                }
            }
            grid.BeginArea(area.Min.X, area.Min.Z, area.Max.X, area.Max.Z);
            foreach (var b in areaGrounds) grid.AddGround(b);
            foreach (var m in modifiers) Carve(m);
            grid.EndArea();
        }
        areaGrounds.Clear();
        modifiers.Clear();
        grid.Touch();
        SceneObject.World.Navigation.OnSurfaceBuilt(this);
    }

    private static int SampleCount(float extent, float spacing) =>
        Math.Max(1, (int)MathF.Ceiling(extent / spacing - 1e-4f));

    private void Collect(Transform t)
    {
        var obj = t.SceneObject;
        // A destroyed object's children are waiting for destruction too, so the whole branch is skipped.
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending) return;
        bool ground = Layers.InMask(obj.Layer, IncludeLayers);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (ground && c is Collider { IsTrigger: false } collider)
            {
                var b = collider.WorldBounds;
                if (HasArea(b)) grounds.Add(b);
            }
            else if (c is NavModifier { NotWalkable: true } modifier) modifiers.Add(modifier);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void GatherFromSource(ICandidates source)
    {
        candidateColliders.Clear();
        candidateModifiers.Clear();
        source.Gather(candidateColliders, candidateModifiers);
        Pick(candidateColliders, candidateModifiers, grounds, modifiers);
        candidateColliders.Clear();
        candidateModifiers.Clear();
    }

    private void Pick(List<Collider> colliders, List<NavModifier> candidates, List<Bounds> groundsFound, List<NavModifier> modifiersFound)
    {
        // The same rules as the walk: an object counts when it is active and not waiting for destruction (both are
        // marked down the whole branch), a component when it is enabled and not destroyed.
        foreach (var c in colliders)
        {
            var obj = c.SceneObject;
            if (c.IsTrigger || c.IsDestroyed || !c.Enabled || !obj.ActiveInHierarchy || obj.IsDestroyPending) continue;
            if (!Layers.InMask(obj.Layer, IncludeLayers)) continue;
            var b = c.WorldBounds;
            if (HasArea(b)) groundsFound.Add(b);
        }
        foreach (var m in candidates)
        {
            var obj = m.SceneObject;
            if (!m.NotWalkable || m.IsDestroyed || !m.Enabled || !obj.ActiveInHierarchy || obj.IsDestroyPending) continue;
            modifiersFound.Add(m);
        }
    }

    private static bool HasArea(in Bounds b) => b.Size.X > 1e-6f && b.Size.Z > 1e-6f && float.IsFinite(b.Size.X + b.Size.Z);

    private void Carve(NavModifier modifier)
    {
        footprints.Clear();
        modifier.SceneObject.GetComponentsInChildren(footprints);
        bool any = false;
        foreach (var c in footprints)
        {
            if (c.IsTrigger || !c.Enabled || c.SceneObject.IsDestroyPending) continue;
            any = true;
            var b = c.WorldBounds;
            if (HasArea(b)) grid.Block(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
        }
        if (any) return;
        var p = modifier.Transform.Position;
        grid.Block(p.X - 0.5f, p.Z - 0.5f, p.X + 0.5f, p.Z + 0.5f);
    }

    /// <summary>Whether <paramref name="position"/> stands on the surface (within a small height tolerance).</summary>
    public bool Contains(Vector3 position) => IsBuilt && grid.Contains(position);

    /// <summary>The nearest point of the surface to <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        nearest = position;
        return IsBuilt && grid.Nearest(position, maxDistance, out nearest, out _);
    }

    /// <summary>
    /// A route of corner points from <paramref name="from"/> to <paramref name="to"/> over the surface, both first
    /// moved to their nearest points of the surface; the corners start with the start and end with the end. Returns
    /// whether the route reaches <paramref name="to"/>; when it cannot, the corners lead as near to it as the surface allows.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsBuilt
            || !grid.Nearest(from, float.PositiveInfinity, out var start, out _)
            || !grid.Nearest(to, float.PositiveInfinity, out var end, out _)) return false;
        return grid.Plan(start, end, corners);
    }
}
