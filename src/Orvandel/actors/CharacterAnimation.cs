using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The states and triggers of a character's animator (each trigger leads to the state of its name) and the one
/// way a character changes them.
/// </summary>
public static class CharacterAnimation
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Attack = "attack";
    public const string GetHit = "gethit";
    public const string Die = "die";
    public const string Victory = "victory";

    /// <summary>The integer parameter that picks an enemy's attack variant.</summary>
    public const string AttackIndex = "attackIndex";

    /// <summary>Every trigger the player's animator knows, in the order they are cleared.</summary>
    public static readonly string[] PlayerTriggers = [Run, Idle, Die, Attack, Victory, GetHit];

    /// <summary>Every trigger an enemy's animator knows, in the order they are cleared.</summary>
    public static readonly string[] EnemyTriggers = [Run, Walk, Idle, Die, Attack, Victory, GetHit];

    /// <summary>Resets every trigger in <paramref name="triggers"/> and sets <paramref name="trigger"/>.</summary>
    public static void Change(Animator? animator, string[] triggers, string trigger)
    {
        if (animator is null) return;
        foreach (var t in triggers) animator.ResetTrigger(t);
        animator.SetTrigger(trigger);
    }
}
