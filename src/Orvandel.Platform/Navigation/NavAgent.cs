using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Moves its object over the built surface toward <see cref="Destination"/>: plans around blocked ground,
/// accelerates up to <see cref="Speed"/>, turns toward where it goes at <see cref="AngularSpeed"/>, and stops at
/// the destination. A destination off the surface moves to the nearest point on it. Agents do not push each other.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Acceleration in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent is going; setting it plans a new route.</summary>
    public Vector3 Destination { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Whether the agent is enabled, a surface has been built, and the agent stands on it.</summary>
    public bool IsOnNavMesh => throw new NotImplementedException();

    public Vector3 Velocity => throw new NotImplementedException();

    public bool HasPath => throw new NotImplementedException();

    public float RemainingDistance => throw new NotImplementedException();

    /// <summary>Places the agent at a point of the surface at once.</summary>
    public bool Warp(Vector3 position) => throw new NotImplementedException();
}
