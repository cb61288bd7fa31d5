using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvandel.Platform;

/// <summary>
/// A shape that ray casts can hit and that takes part in trigger contacts. A trigger volume reports other colliders
/// that enter, stay in and leave it, once per fixed step, to the <see cref="ITriggerReceiver"/> components on
/// both objects. A collider takes part while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Whether this collider is a trigger volume.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Whether the collider is there for ray casts only: they hit it as any other, but it takes no part in trigger
    /// contacts, neither as a trigger nor as a shape one meets, and the physics step does not look at it. A pair it
    /// was in leaves at the next step.
    /// </summary>
    public bool RaysOnly { get; set; }

    /// <summary>The collider's shape as an axis-aligned box in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Whether the ray meets the shape within <paramref name="maxDistance"/>, and where first.</summary>
    internal abstract bool Raycast(in Ray ray, float maxDistance, out float distance);

    /// <summary>Whether this shape overlaps another.</summary>
    internal abstract bool Overlaps(Collider other);

    /// <summary>Whether the collider takes part in ray casts and triggers now.</summary>
    public bool Participates => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyPending;

    /// <summary>Counts the switching on of colliders in the world: this collider's turn when it was last switched on.</summary>
    internal int PhysicsSequence;

    /// <summary>The collider's slot in the world's list while it takes part, else -1.</summary>
    internal int PhysicsIndex = -1;
}

/// <summary>A box around <see cref="Center"/> of <see cref="Size"/>, in the object's own axes and scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var half = Size * 0.5f;
            var c = Vector3.Transform(Center, m);
            // The box's axes in world space, scaled by the half size: the box's extent on each world axis is their sum.
            var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
            var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
            var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
            var extent = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
            return new Bounds(c - extent, c + extent);
        }
    }

    // The inverse of the world matrix as of the last ray cast: most boxes stand still between casts.
    private Matrix4x4 invertedFrom;
    private Matrix4x4 inverse;
    private bool invertible;
    private bool inverted;

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var m = Transform.LocalToWorld;
        if (!inverted || !SameBits(m, invertedFrom))
        {
            invertible = Matrix4x4.Invert(m, out inverse);
            invertedFrom = m;
            inverted = true;
        }
        if (!invertible) return false;
        var inv = inverse;
        // In the box's own space the ray may be scaled; distances are measured back in world units.
        var o = Vector3.Transform(ray.Origin, inv);
        var end = Vector3.Transform(ray.GetPoint(1f), inv);
        var d = end - o;
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tMin = 0f, tMax = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    internal override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => s.Overlaps(this),
        _ => WorldBounds.Intersects(other.WorldBounds),
    };
}

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = new Vector3(WorldRadius);
            var c = WorldCenter;
            return new Bounds(c - r, c + r);
        }
    }

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return true; // starts inside
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        return true;
    }

    internal override bool Overlaps(Collider other)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        if (other is SphereCollider s)
        {
            float rr = r + s.WorldRadius;
            return Vector3.DistanceSquared(c, s.WorldCenter) <= rr * rr;
        }
        var closest = other.WorldBounds.ClosestPoint(c);
        return Vector3.DistanceSquared(c, closest) <= r * r;
    }
}
