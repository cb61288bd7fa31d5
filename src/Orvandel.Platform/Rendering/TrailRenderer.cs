using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="Emitting"/>, the object's position is recorded each
/// frame; points older than <see cref="LifetimeSeconds"/> fall away.
/// </summary>
public sealed class TrailRenderer : Renderer, ILateUpdate
{
    private readonly Queue<(Vector3 Point, float Time)> points = new();

    /// <summary>Whether new points are being added.</summary>
    public bool Emitting { get; set; } = true;

    public float LifetimeSeconds { get; set; } = 0.3f;
    public float Width { get; set; } = 0.1f;

    /// <summary>The recorded points, oldest first.</summary>
    public IReadOnlyCollection<(Vector3 Point, float Time)> Points => points;

    public void LateUpdate()
    {
        float now = Clock.Time;
        while (points.Count > 0 && now - points.Peek().Time > LifetimeSeconds) points.Dequeue();
        if (Emitting) points.Enqueue((Transform.Position, now));
    }

    /// <summary>Drops every recorded point.</summary>
    public void Clear() => points.Clear();
}
