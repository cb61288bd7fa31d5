/*
 * Gives the colliders their basic geometry as small value types. The constructors of Ray and
 * Bounds bring their input into order once and the fields are readonly, so the queries can rely on
 * a unit direction and sorted corners.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orvandel.Platform;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero vector would normalize to NaN, so it becomes +Z. SphereCollider.Raycast relies on
        // unit length to read its result as a distance.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// Sorts each axis by itself: corners (2, 0, 0) and (0, 1, 0) give Min (0, 0, 0) and Max (2, 1,
    /// 0).
    /// </summary>
    public Bounds(Vector3 min, Vector3 max) { Min = Vector3.Min(min, max); Max = Vector3.Max(min, max); }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Touching counts: a box ending at X = 1 meets one starting there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// A point inside comes back unchanged, at distance zero.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public Bounds Encapsulate(in Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public override string ToString() => $"Bounds({Min} .. {Max})";
}

/// <summary>The nearest thing a ray cast met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public float Distance;
    public Collider Collider;
    /// <summary>
    /// Read through the collider, so a default hit throws here.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}
