using Orvandel.Platform;

namespace Orvandel;

public sealed partial class EnemyController
{
    /// <summary>One point of damage from the player's strike or a trap; each hit drops a coin.</summary>
    public void GetHit()
    {
        if (moveState == MoveState.dead) return;
        isAttacked = true;
        SpawnCoin();
        hp -= 1;
        flagScript?.UpdateFlag(hp, maxHp);
        GetHitEffect();
        if (hp <= 0) Die();
    }

    public void GetHitEffect()
    {
        if (getHitEffectCoroutine is not null) StopRoutine(getHitEffectCoroutine);
        getHitEffectCoroutine = StartRoutine(GetHitEffectIE());
    }

    private IEnumerator<Wait> GetHitEffectIE() => flash.FlashIE(currentRenderer, getHitMaterial, defaultMaterial, fromBlow: true);

    /// <summary>The enemy falls: no more strikes or blows reach it, and it scatters its coins. The body stays until the level ends.</summary>
    public void Die()
    {
        if (moveState == MoveState.dead) return;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        ChangeMoveState(MoveState.dead);
        StartRoutine(SpawnCoins());
        if (agent is not null) agent.Enabled = false;
        hp = 0;
        flagScript?.UpdateFlag(0, maxHp);
        ChangeAnimation(CharacterAnimation.Die);
    }

    /// <summary>The enemy cheers over the fallen player; nothing moves it afterwards.</summary>
    public void Victory()
    {
        ChangeMoveState(MoveState.victory);
        ChangeAnimation(CharacterAnimation.Victory);
    }

    /// <summary>Drops one coin where the enemy stands.</summary>
    public void SpawnCoin()
    {
        if (coinPrefab is null) return;
        var coin = coinPrefab.Take();
        coin.Init(Transform.Position, true);
    }

    /// <summary>The death drop: <see cref="coinValue"/> coins, a tenth of a second apart, the first at once.</summary>
    private IEnumerator<Wait> SpawnCoins()
    {
        for (int i = 0; i < coinValue; i++)
        {
            SpawnCoin();
            yield return Wait.Seconds(0.1f);
        }
    }
}
