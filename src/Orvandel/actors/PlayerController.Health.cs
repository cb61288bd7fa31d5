using Orvandel.Platform;

namespace Orvandel;

public sealed partial class PlayerController
{
    /// <summary>Gives the character its single health point back; called when a run is set up.</summary>
    public void ResetHp()
    {
        hp = 1;
        maxHp = 1;
        flagScript?.UpdateFlag(1, 1);
    }

    /// <summary>One point of health from a heart, never above the ceiling.</summary>
    public void AddHp()
    {
        if (isDead) return;
        hp = Math.Min(hp + 1, maxHp);
        flagScript?.UpdateFlag(hp, maxHp);
    }

    /// <summary>Whether a heart would do anything now.</summary>
    public bool CanSpawnHeart() => hp < maxHp;

    /// <summary>The one way damage reaches the character: blows, arrows and traps. Ignored outside play or after death.</summary>
    public void GetHit(int damage)
    {
        if (!Playing || isDead) return;
        GetHitEffect();
        hp -= damage;
        flagScript?.UpdateFlag(hp, maxHp);
        if (hp <= 0) Die();
    }

    public void GetHitEffect()
    {
        StopEffect();
        getHitEffectCoroutine = StartRoutine(GetHitEffectIE());
    }

    public void GetGoldEffect()
    {
        StopEffect();
        getGoldEffectCoroutine = StartRoutine(GetGoldEffectIE());
    }

    /// <summary>Stops both flashes; the next flash puts its own material on, so nothing is restored here.</summary>
    public void StopEffect()
    {
        if (getGoldEffectCoroutine is not null) StopRoutine(getGoldEffectCoroutine);
        if (getHitEffectCoroutine is not null) StopRoutine(getHitEffectCoroutine);
    }

    private IEnumerator<Wait> GetHitEffectIE() => flash.FlashIE(currentRenderer, getHitEffectMaterial, defaultMaterial, fromBlow: true);

    private IEnumerator<Wait> GetGoldEffectIE() => flash.FlashIE(currentRenderer, getGoldEffectMaterial, defaultMaterial, fromBlow: false);

    private void Die()
    {
        if (!Playing || isDead) return;
        hp = 0;
        flagScript?.UpdateFlag(0, maxHp);
        isDead = true;
        GameController.Find(ref gameController)?.EndRun(died: true);
        ChangeAnimation(CharacterAnimation.Die);
        dieCoroutine = StartRoutine(DieIE());
        AudioController.instance?.PlayEnd();
    }

    /// <summary>Seconds the fallen character lies on screen before its score goes to the leaderboard.</summary>
    public const float FallenSeconds = 3f;

    /// <summary>Leaves the fallen character on screen for a moment, then hands the run's score to the leaderboard.</summary>
    private IEnumerator<Wait> DieIE()
    {
        yield return Wait.Seconds(FallenSeconds);
        var game = GameController.Find(ref gameController);
        int score = game?.score ?? 0;
        // A run started at a later level for testing shows the board but never posts its score.
        bool post = game is not { runIsRanked: false };
        if (AuthenticationScript.instance is { } online) online.CheckHighScores(score, true, post);
        else Log.Warning("No leaderboard to hand the score to.");
    }
}
