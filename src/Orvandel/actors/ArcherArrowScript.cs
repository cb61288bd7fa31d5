using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// An archer's arrow: launched along and above its spawner's facing, it falls under gravity, points along its
/// flight, passes through enemies and trees, and sticks in the player (hurting it) or in the ground under the level.
/// </summary>
public sealed class ArcherArrowScript : Component, IUpdate, ITriggerReceiver
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public Vector3 velocity;
    public float drag = 0.01f;
    public float force;
    public float height;
    public bool isMoving;
    public bool canBeUsed;
    public int damage;
    private GameController? gameController;

    protected override void Awake()
    {
        // The character's and the ground's colliders are solid, so the arrow's own volume reports the contacts.
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.IsTrigger = true;
    }

    /// <summary>Launches the arrow with <paramref name="force"/> forward and <paramref name="height"/> upward speed, in its own axes.</summary>
    public void Init(float force, float height, int damage)
    {
        canBeUsed = true;
        gravity = new Vector3(0f, -9.81f, 0f);
        drag = 0.01f;
        this.force = force;
        this.height = height;
        this.damage = damage;
        velocity = Transform.Forward * force + Transform.Up * height;
        isMoving = true;
        Release(SceneObject, 2f);
    }

    /// <summary>One step of flight per frame.</summary>
    public void Update()
    {
        if (!isMoving) return;
        float dt = Clock.DeltaTime;
        velocity += gravity * dt;
        // The drag's exponent is the game time since the run began, so it only matters in the run's first seconds.
        velocity -= velocity * MathF.Pow(drag, (float)(GameController.Find(ref gameController)?.RunTime ?? Clock.TimeSinceStart));
        var step = velocity * dt;
        var position = Transform.Position;
        Transform.LookAt(position + step);
        Transform.Position = position + step;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!canBeUsed) return;
        var player = other.SceneObject.GetComponent<PlayerController>();
        if (player is not null)
        {
            StickIn(other.Transform);
            player.GetHit(damage);
        }
        if (other.Tag == SceneTags.FakeGround) StickIn(other.Transform);
    }

    private void StickIn(Transform into)
    {
        isMoving = false;
        canBeUsed = false;
        Transform.SetParent(into, true);
        Release(SceneObject, 1f);
    }
}
