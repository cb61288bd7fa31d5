using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// An enemy soldier: archer, horseman, knight or footman. Archers keep their cell, turn now and then and shoot;
/// the others patrol their planned way-points, chase the player when it comes near or has struck them, and attack
/// in timed blows. Each enemy drops a coin when struck and more when it dies, and celebrates when the player falls.
/// </summary>
public sealed partial class EnemyController : Component, IUpdate, IReusable
{
    public enum MoveState { wait = 0, followPath = 1, followPlayer = 2, attack = 3, dead = 4, victory = 5 }

    public enum EnemyType { archer = 0, horseman = 1, knight = 2, footman = 3 }

    public MoveState moveState = MoveState.wait;
    public Animator? animator;
    public NavAgent? agent;
    public TrailRenderer? trail;
    public Transform? player;
    public GameController? gameController;
    public EnemyType enemyType;
    public Template<FlagScript>? flagPrefab;
    public FlagScript? flagScript;
    public float flagHeight = 1.5f;
    public float walkSpeed = 2f;
    public float runSpeed = 4f;
    public float followingDistanceThreshold = 1f;
    public bool isWalking;
    public double followingTime;
    public float followTime = 2f;
    public int coinValue = 1;
    public Template<CoinScript>? coinPrefab;
    public int spawnHeartIndex;
    public int spawnHeartChance = 20;
    public Renderer? currentRenderer;
    public Material? defaultMaterial;
    public Material? getHitMaterial;
    public int damage = 1;
    public float[] attackTime = { 1f };
    public float[] attackDamageTime = { 0.5f };
    public float[] attackEndTime = { 0.7f };
    public int attackIndex;
    public float attackingDistanceThreshhold = 1f;
    public Template<ArcherArrowScript>? archerArrowPrefab;
    public Transform? archerArrowSpawner;
    public bool canDealDamage;
    public int hp = 1;
    public int maxHp;
    public Cell? currentCell;
    public Cell? virtualCell;
    public List<Cell> pathCells = new();
    public int startX;
    public int startZ;
    public RoutineHandle? getHitEffectCoroutine;
    public bool isAttacked;
    public bool canChangeAnimation = true;
    public double lookatTime;
    public bool isAttacking;
    public Vector3 angle;
    public int angleIndex = -1;
    public int lastAngleIndex = -1;

    /// <summary>The player's controller behind <see cref="player"/>, kept so each frame can ask whether it fell.</summary>
    private PlayerController? playerController;

    /// <summary>The body's flash, which the pose reads to recoil from a blow.</summary>
    internal readonly HitFlash flash = new();

    /// <summary>The agent's top speed as the enemy was made; the patrol and the chase change it.</summary>
    private float builtAgentSpeed;

    protected override void Awake()
    {
        trail = GetComponentInChildren<TrailRenderer>(true);
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.AngularSpeed = 360f;
            agent.Acceleration = 5f;
            builtAgentSpeed = agent.Speed;
        }
        animator = GetComponent<Animator>();
        maxHp = hp;
        TakeFlag();
        var playerObject = SceneObject.FindWithTag(SceneTags.Player);
        player = playerObject?.Transform;
        playerController = playerObject?.GetComponent<PlayerController>();
        gameController = GameController.instance;
        agentOnNavMesh = () => agent is not null && agent.IsOnNavMesh;
        arrivedAtDestination = () => agent is null || Vector3.Distance(Transform.Position, agent.Destination) <= 0.1f;
    }

    /// <summary>The one door to a new state: nothing leaves <c>dead</c> or <c>victory</c>.</summary>
    public void ChangeMoveState(MoveState state)
    {
        if (moveState is MoveState.dead or MoveState.victory) return;
        moveState = state;
    }

    private void TakeFlag()
    {
        if (flagPrefab is null) return;
        flagScript = flagPrefab.Take();
        flagScript.InitFlag(Transform, flagHeight, false);
        flagScript.UpdateFlag(hp, maxHp);
    }

    /// <summary>Stands the enemy on its cell of a new level and marks the cell taken.</summary>
    public void Init(Cell currentCell)
    {
        // An enemy handed out again gave its flag back with its last level.
        if (flagScript is null) TakeFlag();
        this.currentCell = currentCell;
        startX = currentCell.x;
        startZ = currentCell.z;
        if (agent is not null) agent.Enabled = false;
        Transform.SetParent(currentCell.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.SetParent(null, true);
        currentCell.enemyIsIn = true;
        if (enemyType == EnemyType.archer) currentCell.enemyIsAlwaysIn = true;
        ChangeMoveState(MoveState.wait);
    }

    /// <summary>Lets the enemy move once the new level's walkable surface exists.</summary>
    public void EnableAgent()
    {
        if (agent is not null) agent.Enabled = true;
    }

    /// <summary>Gives the enemy and its flag back to their templates at the end of the frame, before the next level.</summary>
    public void Delete()
    {
        if (flagScript is not null) Release(flagScript.SceneObject);
        flagScript = null;
        Release(SceneObject);
    }

    /// <summary>Back on the shelf, the enemy puts back what a new one has: full health, waiting, nothing planned.</summary>
    public void OnShelved()
    {
        moveState = MoveState.wait;
        hp = maxHp;
        isAttacked = false;
        canChangeAnimation = true;
        canDealDamage = false;
        isAttacking = false;
        isWalking = false;
        lookatTime = 0f;
        followingTime = 0f;
        attackIndex = 0;
        angle = Vector3.Zero;
        angleIndex = -1;
        lastAngleIndex = -1;
        currentCell = null;
        virtualCell = null;
        pathCells.Clear();
        getHitEffectCoroutine = null;
        followPathCoroutine = null;
        attackCoroutine = null;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        if (agent is not null)
        {
            agent.Forget();
            agent.Speed = builtAgentSpeed;
            agent.Enabled = true;
        }
        animator?.Restart();
        if (trail is not null)
        {
            trail.Clear();
            trail.Emitting = false;
        }
        flash.Reset();
        if (currentRenderer is not null && defaultMaterial is not null) currentRenderer.Material = defaultMaterial;
        GetComponent<CharacterPose>()?.Restart();
    }

    /// <summary>
    /// Resets every animator trigger and sets the one asked for. "die" and "victory" always get through; anything
    /// else waits while an attack plays and is refused once the enemy has fallen or celebrates.
    /// </summary>
    public void ChangeAnimation(string value)
    {
        bool forced = value is CharacterAnimation.Die or CharacterAnimation.Victory;
        if (!forced && (!canChangeAnimation || moveState is MoveState.dead or MoveState.victory)) return;
        CharacterAnimation.Change(animator, CharacterAnimation.EnemyTriggers, value);
    }

    private bool Playing => GameController.IsPlaying(ref gameController);

    private float DistanceToPlayer => player is null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, player.Position);
}
