using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The player's character. It reads the pointer itself: holding on the ground walks it toward the finger, and a
/// press that begins on a living enemy strikes that enemy once, wherever it stands. It has a single health point,
/// shows it on its flag, flashes when hit or when gold is collected, and runs the death sequence that ends a run.
/// </summary>
public sealed partial class PlayerController : Component, IFixedUpdate
{
    /// <summary>This world's PlayerController, or null when the running world has none.</summary>
    public static PlayerController? instance => World.CurrentOrNull?.Singleton<PlayerController>();

    public NavAgent? agent;
    public Template<FlagScript>? flagPrefab;
    public FlagScript? flagScript;
    public float flagHeight = 1.5f;
    public Animator? animator;
    public bool isDead;
    public GameController? gameController;
    public int enemyLayerMask;
    public int floorLayerMask;
    public Camera? mainCamera;
    public Ray ray;
    public RaycastHit hit;
    public Vector3 defaultRotation = new(0f, 90f, 0f);
    public int hp;
    public int maxHp;
    public Renderer? currentRenderer;
    public Material? defaultMaterial;
    public Material? getHitEffectMaterial;
    public Material? getGoldEffectMaterial;
    public RoutineHandle? getGoldEffectCoroutine;
    public RoutineHandle? getHitEffectCoroutine;
    public bool isAttacking;

    /// <summary>The body's flash, which the pose reads to recoil from a blow.</summary>
    internal readonly HitFlash flash = new();

    /// <summary>The pending hand-off of a fallen run's score, until it happens or the character stands on a new level.</summary>
    private RoutineHandle? dieCoroutine;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        gameController = GameController.instance;
        agent = GetComponent<NavAgent>();
        if (agent is not null)
        {
            agent.Enabled = false;
            agent.Speed = 1.5f;
            agent.AngularSpeed = 360f;
        }
        animator = GetComponent<Animator>();
        mainCamera = Camera.Main;
        if (flagPrefab is not null)
        {
            flagScript = flagPrefab.Instantiate();
            flagScript.InitFlag(Transform, flagHeight, true);
        }
        ResetHp();
        enemyLayerMask = GameLayers.EnemyMask;
        floorLayerMask = GameLayers.FloorMask;
    }

    /// <summary>Puts the character on the start cell of a new level, alive again, facing its default way.</summary>
    public void InitPosition(Cell cell)
    {
        if (hp > maxHp) hp = maxHp;
        // Back to the menu within the seconds after a fall starts afresh: the abandoned run's board must not pop up
        // over the menu, nor over a later run that ends before it would have.
        StopRoutine(dieCoroutine);
        dieCoroutine = null;
        isDead = false;
        ChangeAnimation(CharacterAnimation.Idle);
        if (agent is not null) agent.Enabled = false;
        Transform.Position = cell.Transform.Position;
        Transform.EulerAngles = defaultRotation;
        if (agent is not null) agent.Enabled = true;
    }

    /// <summary>Resets every animator trigger and sets the one asked for; once dead, only "die" is taken.</summary>
    public void ChangeAnimation(string value)
    {
        if (isDead && value != CharacterAnimation.Die) return;
        CharacterAnimation.Change(animator, CharacterAnimation.PlayerTriggers, value);
    }

    private bool Playing => GameController.IsPlaying(ref gameController);
}
