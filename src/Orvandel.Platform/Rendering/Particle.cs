using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>: where it is (world space), how it moves, its size and
/// colour, and how long it has lived. The game may change any field through <see cref="ParticleSystem.Particles"/>.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The colour the particle was born with; drawn as is, so writing it recolours the particle.</summary>
    public Color StartColor;

    /// <summary>The diameter in world units.</summary>
    public float StartSize;

    /// <summary>Seconds the particle lives in all.</summary>
    public float LifetimeSeconds;

    /// <summary>Seconds the particle has lived; it dies when this reaches <see cref="LifetimeSeconds"/>.</summary>
    public float AgeSeconds;

    /// <summary>Seconds left to live.</summary>
    public readonly float RemainingSeconds => LifetimeSeconds - AgeSeconds;
}
