using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Where a <see cref="ParticleSystem"/> gives birth to its particles.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position.</summary>
    Point,

    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/> centred on the object, on the world axes.</summary>
    Box,
}

/// <summary>
/// A cloud of particles. While <see cref="Emitting"/>, it gives birth to <see cref="RatePerSecond"/> particles a
/// second (never more than <see cref="MaxParticles"/> alive), each with the start values below; every frame, in
/// the navigation and animation step, the particles move by their velocity over the frame's game-time delta, age,
/// and those whose lifetime is over die. The live particles lie in birth order in <see cref="Particles"/>, which
/// the game may read and write in place: a colour written there stays until the game writes another. Positions
/// are in world space, so particles already born stay where they are when the object moves. Drawn as soft
/// camera-facing puffs by the window host; the <see cref="Renderer.Material"/> colour tints them all.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] buffer = new Particle[16];
    private int count;
    private float emitDebt;
    private int maxParticles = 1000;
    private RandomSource random = new(1);

    /// <summary>Whether new particles are being born.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles born per second of game time while emitting.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Seconds each new particle lives.</summary>
    public float LifetimeSeconds { get; set; } = 5f;

    /// <summary>Diameter of a new particle, in world units.</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>How much the start size varies, as a fraction: a new particle's size is drawn from StartSize × (1 ± this).</summary>
    public float StartSizeVariation { get; set; }

    /// <summary>The colour of a new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Speed of a new particle along <see cref="Direction"/>, in world units per second.</summary>
    public float StartSpeed { get; set; }

    /// <summary>The direction new particles move in; need not be of unit length.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>The size of the birth box for <see cref="ParticleShape.Box"/>, in world units.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>
    /// The most particles alive at once. No particle is born while this many live; lowering it below the number
    /// alive lets the youngest ones go at once, the older ones keep their places.
    /// </summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (count > maxParticles) count = maxParticles;
        }
    }

    /// <summary>
    /// A volume the particles are tested against after each advance: when it is set and taking part, the
    /// <see cref="IParticleTriggerReceiver"/> components on this object hear about it, and
    /// <see cref="IsInsideTrigger"/> tells which particles are inside.
    /// </summary>
    public Collider? Trigger { get; set; }

    /// <summary>Seeds the system's own random source (birth places and sizes), so the game's random draws are not disturbed.</summary>
    public int Seed { set => random = new RandomSource(value); }

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles in birth order, to read and write in place; valid until the next advance or emission.</summary>
    public Span<Particle> Particles => buffer.AsSpan(0, count);

    /// <summary>Whether a world point lies in <see cref="Trigger"/>: in its sphere for a sphere, in its world box otherwise.</summary>
    public bool IsInsideTrigger(Vector3 worldPoint)
    {
        var t = Trigger;
        if (t is null || !t.Participates) return false;
        if (t is SphereCollider s)
        {
            float r = s.WorldRadius;
            return Vector3.DistanceSquared(worldPoint, s.WorldCenter) <= r * r;
        }
        return t.WorldBounds.Contains(worldPoint);
    }

    /// <summary>Gives birth to up to <paramref name="n"/> particles at once, as far as <see cref="MaxParticles"/> allows.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++) Spawn();
    }

    /// <summary>Lets every particle go at once.</summary>
    public void Clear()
    {
        count = 0;
        emitDebt = 0f;
    }

    protected internal override void OnEnable() => SceneObject.World.Particles.Add(this);

    protected internal override void OnDisable() => SceneObject.World.Particles.Remove(this);

    internal void Advance(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            p.AgeSeconds += deltaSeconds;
            if (p.AgeSeconds >= p.LifetimeSeconds) continue;
            p.Position += p.Velocity * deltaSeconds;
            if (kept != i) buffer[kept] = p;
            kept++;
        }
        count = kept;

        if (Emitting && RatePerSecond > 0f && float.IsFinite(RatePerSecond))
        {
            emitDebt += RatePerSecond * deltaSeconds;
            while (emitDebt >= 1f && count < maxParticles)
            {
                emitDebt -= 1f;
                Spawn();
            }
            // A full system does not save up births to burst out when room comes back.
            if (count >= maxParticles) emitDebt = MathF.Min(emitDebt, 1f);
        }
        else emitDebt = 0f;
    }

    private void Spawn()
    {
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(Math.Max(16, buffer.Length * 2), Math.Max(maxParticles, 16)));
        var at = Transform.Position;
        if (Shape == ParticleShape.Box)
        {
            var half = BoxSize * 0.5f;
            at += new Vector3(random.Range(-half.X, half.X), random.Range(-half.Y, half.Y), random.Range(-half.Z, half.Z));
        }
        var direction = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.Zero;
        float variation = Math.Clamp(StartSizeVariation, 0f, 1f);
        buffer[count++] = new Particle
        {
            Position = at,
            Velocity = direction * StartSpeed,
            StartColor = StartColor,
            StartSize = StartSize * (variation > 0f ? random.Range(1f - variation, 1f + variation) : 1f),
            LifetimeSeconds = LifetimeSeconds,
            AgeSeconds = 0f,
        };
    }
}

/// <summary>Hears, once per frame after its particles moved, that a particle system with a trigger volume has news.</summary>
public interface IParticleTriggerReceiver
{
    /// <summary>Called after the system on the same object advanced; read and write its particles here.</summary>
    void OnParticleTrigger(ParticleSystem system);
}
