using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// A coin (or a heart) dropped by an enemy: it bursts out sideways, bounces a few times with falling height, rests
/// just above the ground, slides to the player when the player comes close and is collected on touch. One left
/// alone for three seconds after landing flies up, shrinks and disappears.
/// </summary>
public sealed class CoinScript : Component, IFixedUpdate, ITriggerReceiver
{
    /// <summary>How close the player must come for a resting coin to slide over, in world units.</summary>
    private const float AttractDistance = 1.5f;

    // A height this small above the resting height is rounding left over from the equal apex steps, not a bounce.
    private const float ApexSlack = 1e-4f;

    public Transform? player;
    public GameController? gameController;
    public bool isMoving;
    public bool goDown;
    public bool goUp;
    public bool consumed;
    public bool spawned;
    public bool isCoin = true;
    public float downSpeed;
    public float upSpeed;
    public float speed;
    public float maxHeight;
    public float minHeight = 0.25f;
    public int ricochetCount;
    public SceneObject? coinObject;
    public SceneObject? heartObject;
    public RoutineHandle? autoDestroyCoroutine;

    private Func<bool> reachedApex = null!;
    private Func<bool> reachedGround = null!;
    private Spinner? coinSpinner;
    private Spinner? heartSpinner;

    protected override void Awake()
    {
        gameController = GameController.instance;
        player = PlayerController.instance?.Transform;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.IsTrigger = true;
        coinObject = Transform.Find("ForestCoin")?.SceneObject;
        heartObject = Transform.Find("Heart")?.SceneObject;
        coinSpinner = coinObject?.GetComponent<Spinner>();
        heartSpinner = heartObject?.GetComponent<Spinner>();
        reachedApex = () => Transform.Position.Y >= maxHeight;
        reachedGround = () => Transform.Position.Y <= minHeight;
    }

    /// <summary>Puts back what an earlier drop changed, so a pickup handed out again starts as a new one.</summary>
    public void Reset()
    {
        isMoving = false;
        goDown = false;
        goUp = false;
        consumed = false;
        spawned = false;
        autoDestroyCoroutine = null;
        Transform.LocalScale = Vector3.One;
        coinSpinner?.Restart();
        heartSpinner?.Restart();
    }

    /// <summary>Drops the pickup at <paramref name="position"/> as a coin or a heart and sets it bouncing away from the player.</summary>
    public void Init(Vector3 position, bool isCoin)
    {
        Reset();
        this.isCoin = isCoin;
        coinObject?.SetActive(isCoin);
        heartObject?.SetActive(!isCoin);
        Transform.Position = position;

        ricochetCount = Rng.Range(3, 4);
        maxHeight = Rng.Range(0.75f, 1f);
        minHeight = 0.25f;
        downSpeed = Rng.Range(8f, 10f);
        upSpeed = Rng.Range(6f, 8f);
        speed = Rng.Range(0.75f, 1.25f);

        var aim = RotatePointAroundPivot();
        aim.Y = Transform.Position.Y;
        Transform.LookAt(aim);
        StartRoutine(VerticalMoveIE());
    }

    /// <summary>A point off to one side of the line toward the player, so a coin never flies straight at it.</summary>
    private Vector3 RotatePointAroundPivot()
    {
        var position = Transform.Position;
        var toPlayer = player is not null ? player.Position - position : Vector3.UnitZ;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() < 1e-8f) toPlayer = Vector3.UnitZ;
        int degrees = Rng.Range(0, 1) == 1 ? Rng.Range(225, 299) : Rng.Range(60, 134);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        return position + Vector3.Transform(toPlayer, turn);
    }

    /// <summary>Bounces from the ground up to an apex that drops by an equal step each time, then rests.</summary>
    private IEnumerator<Wait> VerticalMoveIE()
    {
        isMoving = true;
        float heighThreshold = (maxHeight - minHeight) / ricochetCount;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        while (true)
        {
            goDown = false;
            if (maxHeight > minHeight + ApexSlack)
            {
                goUp = true;
                yield return Wait.Until(reachedApex);
                goDown = true;
                goUp = false;
                yield return Wait.Until(reachedGround);
                maxHeight -= heighThreshold;
                continue;
            }
            goUp = false;
            p = Transform.Position;
            Transform.Position = new Vector3(p.X, minHeight, p.Z);
            spawned = true;
            isMoving = false;
            AutoDestroy();
            yield break;
        }
    }

    public void FixedUpdate()
    {
        float dt = Clock.DeltaTime;
        if (!consumed && !spawned)
        {
            if (goDown) Transform.Translate(-Vector3.UnitY * (dt * downSpeed));
            if (goUp) Transform.Translate(Vector3.UnitY * (dt * upSpeed));
            if (isMoving) Transform.Translate(Vector3.UnitZ * (dt * speed));
        }
        else if (!consumed)
        {
            if (player is null || player.SceneObject.IsDestroyed) return;
            if (Vector3.Distance(Transform.Position, player.Position) <= AttractDistance)
                Transform.Position = Vector3.Lerp(Transform.Position, player.Position, dt * 4f);
        }
        else if (goUp)
        {
            Transform.Translate(Vector3.UnitY * (dt * 7f));
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.Zero, dt);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!GameController.IsPlaying(ref gameController) || consumed) return;
        if (other.Tag != SceneTags.Player || other.SceneObject.GetComponent<PlayerController>() is null) return;
        ConsumeCoin();
    }

    /// <summary>Collects the pickup: a coin scores one point, a heart gives one point of health. Each pickup counts once.</summary>
    public void ConsumeCoin()
    {
        if (consumed) return;
        consumed = true;
        if (autoDestroyCoroutine is not null) StopRoutine(autoDestroyCoroutine);
        if (isCoin)
        {
            AudioController.instance?.PlayCoinGet();
            GameController.Find(ref gameController)?.AddScore(1);
        }
        else PlayerController.instance?.AddHp();
        Release(SceneObject);
    }

    public void AutoDestroy() => autoDestroyCoroutine = StartRoutine(AutoDestroyIE());

    /// <summary>Three seconds after landing an uncollected pickup rises, shrinks and is gone a second later.</summary>
    private IEnumerator<Wait> AutoDestroyIE()
    {
        yield return Wait.Seconds(3f);
        if (consumed) yield break;
        consumed = true;
        goDown = false;
        goUp = true;
        yield return Wait.Seconds(1f);
        Release(SceneObject);
    }
}
