using Orvandel.Platform;

namespace Orvandel;

public sealed partial class EnemyController
{
    /// <summary>
    /// Plays one timed attack each time the behaviour rules put the enemy into <c>attack</c>: it stops, faces the
    /// player, picks a variant, opens the damage window at the variant's damage moment (an archer looses an arrow
    /// there), closes it, rests in <c>wait</c> for a second and comes back chasing. Once begun, an attack runs to
    /// its end whatever happens meanwhile.
    /// </summary>
    private IEnumerator<Wait> AttackIE()
    {
        while (true)
        {
            while (moveState != MoveState.attack) yield return Wait.NextFrame;

            canDealDamage = false;
            isAttacking = true;
            if (player is not null) Facing.TurnToward(Transform, player.Position);

            yield return Wait.Until(agentOnNavMesh);

            agent!.Destination = Transform.Position;
            attackIndex = Rng.Range(0, attackDamageTime.Length - 1);
            animator?.SetInteger(CharacterAnimation.AttackIndex, attackIndex);
            ChangeAnimation(CharacterAnimation.Attack);
            canChangeAnimation = false;

            int i = attackIndex;
            yield return Wait.Seconds(attackDamageTime[i]);
            canDealDamage = true;

            if (enemyType != EnemyType.archer)
            {
                yield return Wait.Seconds(attackEndTime[i] - attackDamageTime[i]);
                canDealDamage = false;
                // The damage moment is taken off the rest once more, so the whole attack is shorter than its length.
                yield return Wait.Seconds(attackTime[i] - attackEndTime[i] - attackDamageTime[i]);
            }
            else
            {
                ShootArrow();
                yield return Wait.Seconds(attackTime[i] - attackDamageTime[i]);
            }

            canDealDamage = false;
            canChangeAnimation = true;
            isAttacking = false;
            ChangeMoveState(MoveState.wait);
            yield return Wait.Seconds(1f);
            ChangeMoveState(MoveState.followPlayer);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Looses an arrow from the spawner, strong enough for a player at least two units away.</summary>
    private void ShootArrow()
    {
        float d = DistanceToPlayer;
        if (float.IsInfinity(d)) d = 0f;
        float m = MathF.Max(d, 2f);
        if (archerArrowPrefab is null) return;
        var from = archerArrowSpawner ?? Transform;
        var arrow = archerArrowPrefab.Take(from.Position, from.Rotation);
        float r = Rng.Range(1.4f, 2.2f);
        arrow.Init(m * r, 2f * m / 3f, damage);
    }
}
