using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// Moves its object over the built surface toward <see cref="Destination"/>: plans around blocked ground,
/// accelerates up to <see cref="Speed"/>, turns toward where it goes at <see cref="AngularSpeed"/>, and stops at
/// the destination. A destination off the surface moves to the nearest point on it. Agents do not push each other.
/// </summary>
/// <remarks>
/// The object's transform is the agent's position: game code may move it at any time and the agent goes on from
/// there. An agent enabled (or a surface built) while it stands off the surface but within half a unit of it is put
/// onto the nearest point of the surface. Switching the agent off drops its route and stops it.
/// </remarks>
public sealed class NavAgent : Component
{
    /// <summary>How far off the surface an agent may stand and still be put onto it, in world units.</summary>
    public const float SettleDistance = 0.5f;

    // A request this close to the last one, from where the agent was left, keeps the route it has.
    private const float SameRequest = 1e-4f;
    private const float Arrival = 1e-3f;

    private readonly List<Vector3> corners = new();
    private int nextCorner;
    private bool enabledOnWorld;

    private bool hasDestination;
    private Vector3 destination;
    private Vector3 requested;

    // What the current route was planned for; a rebuilt surface or a moved transform calls for a new one.
    private bool planned;
    private NavGrid? plannedOn;
    private int plannedVersion;
    private Vector3 lastPosition;

    private float speed;
    private Vector3 velocity;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Acceleration in units per second squared; zero or less reaches any speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How far short of the destination the agent stops, in units.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Where the agent is going; setting it plans a new route. Read back, it is the point of the surface the agent
    /// heads for (the nearest one to what was asked), or what was asked when the agent was off the surface then.
    /// An agent never sent anywhere reports its own position.
    /// </summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent is enabled, a surface has been built, and the agent stands on it.</summary>
    public bool IsOnNavMesh => enabledOnWorld && Grid is { } grid && grid.Contains(Transform.Position);

    /// <summary>Velocity in units per second over the last frame's move; zero while standing.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Whether the agent has a route it has not finished walking.</summary>
    public bool HasPath => nextCorner < corners.Count;

    /// <summary>The length of what is left of the route, in units; zero without a route.</summary>
    public float RemainingDistance => HasPath ? Remaining(Transform.Position) : 0f;

    private NavGrid? Grid => SceneObject.World.Navigation.ActiveSurface?.Grid;

    protected internal override void OnEnable()
    {
        enabledOnWorld = true;
        SceneObject.World.Navigation.AddAgent(this);
        DropRoute();
        SettleOnSurface();
    }

    protected internal override void OnDisable()
    {
        enabledOnWorld = false;
        SceneObject.World.Navigation.RemoveAgent(this);
        DropRoute();
    }

    /// <summary>Forgets the destination and the route, as a new agent has neither.</summary>
    public void Forget()
    {
        hasDestination = false;
        destination = Vector3.Zero;
        requested = Vector3.Zero;
        plannedOn = null;
        plannedVersion = 0;
        lastPosition = Vector3.Zero;
        DropRoute();
    }

    /// <summary>Places the agent at a point of the surface at once.</summary>
    /// <returns>Whether the agent is enabled and a surface is built; otherwise nothing changes.</returns>
    public bool Warp(Vector3 position)
    {
        if (!enabledOnWorld || Grid is not { } grid || !grid.Nearest(position, float.PositiveInfinity, out var point, out _))
            return false;
        Transform.Position = point;
        DropRoute();
        return true;
    }

    /// <summary>Puts an agent standing just off the surface onto it.</summary>
    internal void SettleOnSurface()
    {
        if (Grid is not { } grid) return;
        var position = Transform.Position;
        if (grid.Contains(position) || !grid.Nearest(position, SettleDistance, out var point, out _)) return;
        Transform.Position = point;
        lastPosition = Transform.Position;
    }

    private void SetDestination(Vector3 value)
    {
        var position = Transform.Position;
        if (!enabledOnWorld || Grid is not { } grid || !grid.Contains(position))
        {
            hasDestination = true;
            destination = value;
            requested = value;
            DropRoute();
            return;
        }
        if (hasDestination && RouteStillHolds(grid, position) && Vector3.DistanceSquared(value, requested) <= SameRequest * SameRequest)
            return;
        Plan(grid, position, value);
    }

    private bool RouteStillHolds(NavGrid grid, Vector3 position) =>
        planned && plannedOn == grid && plannedVersion == grid.Version
        && Vector3.DistanceSquared(position, lastPosition) <= SameRequest * SameRequest;

    private void Plan(NavGrid grid, Vector3 position, Vector3 request)
    {
        hasDestination = true;
        requested = request;
        planned = true;
        plannedOn = grid;
        plannedVersion = grid.Version;
        lastPosition = position;
        if (!grid.Nearest(request, float.PositiveInfinity, out destination, out _))
        {
            destination = request;
            corners.Clear();
            nextCorner = 0;
            return;
        }
        grid.Plan(position, destination, corners);
        nextCorner = 1;
        if (!HasPath || Remaining(position) <= MathF.Max(StoppingDistance, Arrival)) Arrive();
    }

    private void DropRoute()
    {
        planned = false;
        corners.Clear();
        nextCorner = 0;
        speed = 0f;
        velocity = Vector3.Zero;
    }

    private void Arrive()
    {
        corners.Clear();
        nextCorner = 0;
        speed = 0f;
        velocity = Vector3.Zero;
    }

    private float Remaining(Vector3 position)
    {
        float total = 0f;
        var from = position;
        for (int k = nextCorner; k < corners.Count; k++)
        {
            total += FlatDistance(from, corners[k]);
            from = corners[k];
        }
        return total;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Moves the agent along its route by one frame of <paramref name="dt"/> seconds.</summary>
    internal void Advance(NavGrid grid, float dt)
    {
        var position = Transform.Position;
        if (!grid.Contains(position))
        {
            speed = 0f;
            velocity = Vector3.Zero;
            return;
        }
        if (planned && !RouteStillHolds(grid, position))
        {
            // Moved by someone else or the ground was rebuilt: walk on from where the agent now is.
            if (hasDestination) Plan(grid, position, requested);
            else DropRoute();
        }
        lastPosition = position;
        if (!HasPath)
        {
            speed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        float toGo = Remaining(position) - MathF.Max(StoppingDistance, 0f);
        if (toGo <= Arrival)
        {
            Arrive();
            return;
        }

        var heading = Heading(position);
        float acceleration = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
        float topSpeed = MathF.Max(Speed, 0f);
        // Only the part of the old velocity along the new heading carries over; the rest is lost at the turn.
        speed = MathF.Max(0f, Vector3.Dot(velocity, heading));
        float braking = float.IsPositiveInfinity(acceleration) ? topSpeed : MathF.Sqrt(2f * acceleration * toGo);
        float wanted = MathF.Min(topSpeed, braking);
        speed = wanted > speed ? MathF.Min(wanted, speed + acceleration * dt) : MathF.Max(wanted, speed - acceleration * dt);

        float step = speed * dt;
        if (step <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        bool arriving = step >= toGo - Arrival;
        var moved = Walk(position, arriving ? toGo : step, out var travel);
        int node = grid.WalkableNodeAt(moved);
        if (node >= 0) moved.Y = grid.HeightOf(node);
        Transform.Position = moved;
        lastPosition = Transform.Position;

        if (arriving) Arrive();
        else velocity = travel * speed;
        if (UpdateRotation) TurnToward(travel, dt);
    }

    private Vector3 Heading(Vector3 position)
    {
        for (int k = nextCorner; k < corners.Count; k++)
        {
            var d = new Vector3(corners[k].X - position.X, 0f, corners[k].Z - position.Z);
            float length = d.Length();
            if (length > 1e-6f) return d / length;
        }
        return Vector3.Zero;
    }

    private Vector3 Walk(Vector3 position, float distance, out Vector3 travel)
    {
        travel = Vector3.Zero;
        var p = position;
        while (distance > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var d = new Vector3(corner.X - p.X, 0f, corner.Z - p.Z);
            float length = d.Length();
            if (length > 1e-6f) travel = d / length;
            if (length <= distance)
            {
                p.X = corner.X;
                p.Z = corner.Z;
                distance -= length;
                nextCorner++;
            }
            else
            {
                p.X += travel.X * distance;
                p.Z += travel.Z * distance;
                distance = 0f;
            }
        }
        return p;
    }

    private void TurnToward(Vector3 travel, float dt)
    {
        if (travel == Vector3.Zero || !(AngularSpeed > 0f)) return;
        var forward = Transform.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return;
        float current = MathF.Atan2(forward.X, forward.Z);
        float target = MathF.Atan2(travel.X, travel.Z);
        float delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        float limit = AngularSpeed * (MathF.PI / 180f) * dt;
        delta = Math.Clamp(delta, -limit, limit);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta) * Transform.Rotation;
    }
}
