using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A walkable surface built on request from the ground below this object: the top faces of the colliders of its
/// descendants whose layer is in <see cref="IncludeLayers"/>, less the footprints of <see cref="NavModifier"/>s
/// marked not walkable. Objects waiting for destruction are left out.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Layers whose colliders count as ground.</summary>
    public int IncludeLayers { get; set; } = Layers.Everything;

    /// <summary>Distance between samples of the surface grid, in world units.</summary>
    public float SampleSpacing { get; set; } = 0.5f;

    /// <summary>Whether the surface has been built at least once.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Rebuilds the surface from the ground as it is now.</summary>
    public void Build() => throw new NotImplementedException();

    /// <summary>Whether <paramref name="position"/> stands on the surface (within a small height tolerance).</summary>
    public bool Contains(Vector3 position) => throw new NotImplementedException();

    /// <summary>The nearest point of the surface to <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest) => throw new NotImplementedException();

    /// <summary>A route of corner points from <paramref name="from"/> to <paramref name="to"/> over the surface.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => throw new NotImplementedException();
}

/// <summary>Marks the footprint of its object's colliders on a surface.</summary>
public sealed class NavModifier : Component
{
    /// <summary>Whether the footprint is taken out of the walkable surface.</summary>
    public bool NotWalkable { get; set; } = true;
}
