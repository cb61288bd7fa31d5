using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Shows what a character is doing: reads the state its animator is in and bends the model's parts to match,
/// breathing while idle, bobbing and leaning while walking or running, swinging the arm in an attack (each
/// attack variant its own swing), recoiling when hit, falling over when dead and jumping for joy in victory.
/// It only moves the model's children; the character's own object is left to the game.
/// </summary>
public sealed class CharacterPose : Component, ILateUpdate
{
    /// <summary>The animator whose state is shown; found on the same object when not set.</summary>
    public Animator? animator;

    /// <summary>The child that leans, bobs and falls.</summary>
    public Transform? model;

    /// <summary>The striking arm, turning about the shoulder.</summary>
    public Transform? arm;

    /// <summary>How high the rest pose of the model sits (a rider sits on a horse).</summary>
    public float baseHeight;

    /// <summary>Strides per second while running; walking takes two thirds of it.</summary>
    public float stridesPerSecond = 2.2f;

    /// <summary>The character's body flash; the pose recoils while it shows a blow. Found on the character when not set.</summary>
    public HitFlash? hitFlash;

    private const float RecoilSeconds = 0.25f;
    private double recoilUntil = double.NegativeInfinity;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        hitFlash ??= GetComponent<PlayerController>()?.flash ?? GetComponent<EnemyController>()?.flash;
    }

    /// <summary>Forgets a recoil in progress and the way it last fell, as a new character has neither.</summary>
    public void Restart()
    {
        recoilUntil = double.NegativeInfinity;
        lastState = null;
    }

    public void LateUpdate()
    {
        if (animator is null || model is null) return;
        // Nothing asks the animator for a hit state, so the hit shows whenever the body flashes from a blow.
        if (hitFlash is { IsHit: true } && Clock.Time > recoilUntil)
            recoilUntil = Clock.Time + RecoilSeconds;
        float t = animator.StateTime;
        string state = animator.CurrentState;
        float bob = 0f, lean = 0f, roll = 0f, armPitch = 0f, armYaw = 0f;
        switch (state)
        {
            case CharacterAnimation.Walk:
            {
                float phase = t * stridesPerSecond * 0.66f * MathF.Tau;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.03f;
                lean = 5f;
                armPitch = MathF.Sin(phase) * 20f;
                break;
            }
            case CharacterAnimation.Run:
            {
                float phase = t * stridesPerSecond * MathF.Tau;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.06f;
                lean = 14f;
                armPitch = MathF.Sin(phase) * 35f;
                break;
            }
            case CharacterAnimation.Attack:
                Attack(t, animator.GetInteger(CharacterAnimation.AttackIndex), out armPitch, out armYaw, out lean);
                break;
            case CharacterAnimation.GetHit:
                lean = -18f * Pulse(t, 0.25f);
                break;
            case CharacterAnimation.Die:
            {
                if (state != lastState) fall = ChooseFall();
                float k = Smooth(t / 0.45f);
                roll = fall.Roll * k;
                lean = fall.Lean * k;
                bob = fall.Sink * k;
                armPitch = -40f * k;
                break;
            }
            case CharacterAnimation.Victory:
            {
                float phase = t * 1.6f * MathF.Tau;
                bob = MathF.Max(0f, MathF.Sin(phase)) * 0.16f;
                armPitch = -150f + MathF.Sin(phase * 2f) * 15f;
                break;
            }
            default:
                bob = MathF.Sin(t * 1.5f * MathF.Tau) * 0.008f;
                armPitch = MathF.Sin(t * 1.5f * MathF.Tau) * 3f;
                break;
        }
        float sinceHit = (float)(Clock.Time - (recoilUntil - RecoilSeconds));
        if (sinceHit >= 0f && sinceHit < RecoilSeconds && state is not (CharacterAnimation.Die or CharacterAnimation.Victory)) lean -= 18f * Pulse(sinceHit, RecoilSeconds);
        lastState = state;
        model.LocalPosition = new Vector3(0f, baseHeight + bob, 0f);
        model.LocalEulerAngles = new Vector3(lean, 0f, roll);
        if (arm is not null) arm.LocalEulerAngles = new Vector3(armPitch, armYaw, 0f);
    }

    /// <summary>The arm's swing for an attack variant: an overhead chop, a side sweep or a thrust.</summary>
    private static void Attack(float t, int variant, out float pitch, out float yaw, out float lean)
    {
        yaw = 0f;
        switch (variant % 3)
        {
            case 1:
                // Sweep from the right across the front.
                pitch = -70f;
                yaw = t < 0.4f ? 70f * Smooth(t / 0.4f) : 70f - 140f * Smooth((t - 0.4f) / 0.2f);
                lean = 6f;
                break;
            case 2:
                // Draw back, then thrust forward.
                pitch = t < 0.35f ? -30f * Smooth(t / 0.35f) : -30f - 60f * Smooth((t - 0.35f) / 0.12f);
                lean = t < 0.35f ? -6f : 14f;
                break;
            default:
                // Raise overhead, then chop down.
                pitch = t < 0.4f ? -150f * Smooth(t / 0.4f) : -150f + 190f * Smooth((t - 0.4f) / 0.15f);
                lean = t < 0.4f ? -4f : 12f;
                break;
        }
    }

    /// <summary>How a character goes down: a roll to one side, a fall on its back or face, or a slump on the spot.</summary>
    private readonly record struct Fall(float Roll, float Lean, float Sink);

    private static readonly Fall[] falls = [new(85f, 0f, -0.05f), new(-85f, 0f, -0.05f), new(0f, -80f, -0.05f), new(0f, 80f, -0.05f)];
    private static readonly Fall slump = new(12f, 25f, -0.3f);

    /// <summary>How far from the feet the head of a fallen character lies.</summary>
    private const float FallLength = 0.8f;

    private Fall fall = falls[0];
    private string? lastState;

    /// <summary>
    /// The first way down whose head still lands on the level's ground, so a character struck at the edge does not
    /// lie over the water with its shadow in the air; with ground on no side it slumps where it stands.
    /// </summary>
    private Fall ChooseFall()
    {
        for (int i = 0; i < falls.Length; i++)
        {
            // Rolling about the forward axis tips the head to the side, leaning about the side axis tips it forward or back.
            var local = falls[i].Roll != 0f ? new Vector3(-MathF.Sign(falls[i].Roll), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(falls[i].Lean));
            var head = Transform.TransformPoint(local * FallLength);
            if (Physics.Raycast(new Ray(head + Vector3.UnitY * 2f, -Vector3.UnitY), out _, 4f, GameLayers.FloorMask)) return falls[i];
        }
        return slump;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Rises to 1 at the middle of <paramref name="length"/> seconds and falls back to 0.</summary>
    private static float Pulse(float t, float length) => t >= length ? 0f : MathF.Sin(t / length * MathF.PI);
}
