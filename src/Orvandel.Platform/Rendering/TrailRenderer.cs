using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="Emitting"/>, the object's position is recorded each
/// frame; points older than <see cref="LifetimeSeconds"/> fall away. The ribbon is drawn through the recorded
/// points, turned toward the camera, full <see cref="Width"/> at the newest point and narrowing to nothing at
/// the oldest.
/// </summary>
public sealed class TrailRenderer : Renderer, ILateUpdate
{
    private readonly Queue<(Vector3 Point, double Time)> points = new();
    private Mesh? ribbon;

    /// <summary>The place in the drawing list while enabled and active, or −1.</summary>
    internal int DrawIndex = -1;

    /// <summary>Whether new points are being added.</summary>
    public bool Emitting { get; set; } = true;

    public float LifetimeSeconds { get; set; } = 0.3f;
    public float Width { get; set; } = 0.1f;

    /// <summary>The recorded points, oldest first.</summary>
    public IReadOnlyCollection<(Vector3 Point, double Time)> Points => points;

    public void LateUpdate()
    {
        double now = Clock.Time;
        while (points.Count > 0 && now - points.Peek().Time > LifetimeSeconds) points.Dequeue();
        if (Emitting) points.Enqueue((Transform.Position, now));
    }

    /// <summary>Drops every recorded point.</summary>
    public void Clear() => points.Clear();

    protected internal override void OnEnable() => SceneObject.World.Render.Add(this);

    protected internal override void OnDisable() => SceneObject.World.Render.Remove(this);

    /// <summary>
    /// The ribbon in world space as seen along <paramref name="viewForward"/>, or null when fewer than two points
    /// are recorded. The mesh and its arrays are kept and grow only when the trail gets longer than ever before.
    /// </summary>
    internal Mesh? BuildRibbon(Vector3 viewForward)
    {
        int count = points.Count;
        if (count < 2) return null;
        ribbon ??= new Mesh("Trail", [], [], []);
        if (ribbon.Positions.Length < count * 2) Grow(ribbon, count);
        var positions = ribbon.Positions;
        var normals = ribbon.Normals;
        var colors = ribbon.Colors!;
        var indices = ribbon.Indices;
        var facing = -Vector3.Normalize(viewForward);

        int i = 0;
        var previous = Vector3.Zero;
        foreach (var (point, _) in points)
        {
            // The way the trail runs here; at the oldest point, toward the next one.
            var along = i == 0 ? NextAfterFirst() - point : point - previous;
            var side = Vector3.Cross(along, facing);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Zero;
            float share = (float)i / (count - 1);
            var half = side * (Width * 0.5f * share);
            positions[2 * i] = point - half;
            positions[2 * i + 1] = point + half;
            normals[2 * i] = normals[2 * i + 1] = facing;
            colors[2 * i] = colors[2 * i + 1] = new Color(1f, 1f, 1f, share);
            previous = point;
            i++;
        }
        // Spare room from a longer trail before collapses onto the newest point and draws nothing.
        for (int v = 2 * count; v < positions.Length; v++) { positions[v] = previous; normals[v] = facing; colors[v] = default; }
        int q = 0;
        for (int s = 0; s < count - 1; s++, q += 6)
        {
            ushort a = (ushort)(2 * s), b = (ushort)(2 * s + 1), c = (ushort)(2 * s + 2), d = (ushort)(2 * s + 3);
            indices[q] = a; indices[q + 1] = c; indices[q + 2] = b;
            indices[q + 3] = b; indices[q + 4] = c; indices[q + 5] = d;
        }
        Array.Clear(indices, q, indices.Length - q);
        ribbon.MarkChanged();
        return ribbon;
    }

    private Vector3 NextAfterFirst()
    {
        int i = 0;
        foreach (var (point, _) in points)
            if (i++ == 1) return point;
        return Vector3.Zero;
    }

    private static void Grow(Mesh mesh, int count)
    {
        int vertices = Math.Max(count * 2, mesh.Positions.Length * 2);
        mesh.Positions = new Vector3[vertices];
        mesh.Normals = new Vector3[vertices];
        mesh.Colors = new Color[vertices];
        mesh.Indices = new ushort[(vertices / 2 - 1) * 6];
    }
}
