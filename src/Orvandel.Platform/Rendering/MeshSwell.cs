using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A swell the drawing side lays over a flat sheet as it draws it: each corner of the mesh is drawn at the height
/// <see cref="Height"/> × sin(<see cref="PhaseRadians"/> + x × <see cref="Along"/>.X + z × <see cref="Along"/>.Y),
/// x and z in the mesh's own space, and each face is lit as the flat face its raised corners make. The mesh itself
/// is left as it is. Every triangle of a swelling mesh must own its three corners (no corner shared between
/// faces), as flat-shaded meshes do; triangles on a single corner draw nothing, as before.
/// </summary>
public struct MeshSwell : IEquatable<MeshSwell>
{
    /// <summary>The height of the swell's crests, in the mesh's own units; 0 is no swell.</summary>
    public float Height;

    /// <summary>Where the swell stands in its cycle, in radians.</summary>
    public float PhaseRadians;

    /// <summary>Radians of phase per unit of x and of z.</summary>
    public Vector2 Along;

    /// <summary>Whether there is a swell to draw.</summary>
    public readonly bool Swells => Height != 0f;

    public readonly bool Equals(MeshSwell other) => Height == other.Height && PhaseRadians == other.PhaseRadians && Along == other.Along;

    public override readonly bool Equals(object? obj) => obj is MeshSwell other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Height, PhaseRadians, Along);
}
