using Orvandel.Platform;

namespace Orvandel;

public sealed partial class EnemyController
{
    /// <summary>The behaviour rules, once per frame: celebrate, stand, chase, attack or go back to the patrol.</summary>
    public void Update()
    {
        if (trail is not null) trail.Emitting = moveState == MoveState.attack;
        if (moveState is MoveState.dead or MoveState.victory) return;
        if (player is not null && playerController is not null && playerController.isDead) Victory();

        if (!Playing && moveState is not (MoveState.dead or MoveState.victory))
        {
            moveState = MoveState.wait;
            Stand();
            return;
        }
        if (moveState == MoveState.wait)
        {
            Stand();
            return;
        }

        if (enemyType == EnemyType.archer) ArcherRules();
        else SoldierRules();
    }

    /// <summary>An archer shoots whoever comes within range or has struck it, and otherwise keeps watch.</summary>
    private void ArcherRules()
    {
        if (DistanceToPlayer <= attackingDistanceThreshhold || isAttacked)
        {
            lookatTime = Clock.Time + 2f;
            if (!isAttacking && player is not null) Facing.TurnToward(Transform, player.Position);
            ChangeMoveState(MoveState.attack);
        }
        else ChangeMoveState(MoveState.followPath);
    }

    private void SoldierRules()
    {
        if (moveState is not (MoveState.followPlayer or MoveState.attack)
            && ((moveState == MoveState.followPath && DistanceToPlayer <= followingDistanceThreshold) || isAttacked))
        {
            lookatTime = Clock.Time + 2f;
            ChangeMoveState(MoveState.followPlayer);
            followingTime = Clock.Time + followTime;
        }
        if (moveState != MoveState.followPlayer) return;

        if (DistanceToPlayer <= attackingDistanceThreshhold)
        {
            lookatTime = Clock.Time + 2f;
            ChangeMoveState(MoveState.attack);
        }

        if (agent is not null)
        {
            agent.Speed = runSpeed;
            ChangeAnimation(CharacterAnimation.Run);
            if (player is not null) agent.Destination = player.Position;
        }
        else ChangeAnimation(CharacterAnimation.Run);

        if (followingTime > Clock.Time) return;

        // A soldier that was never struck gives up once its chase time is spent and the player is out of reach.
        if (DistanceToPlayer > attackingDistanceThreshhold && !isAttacked) FollowPath();
    }

    /// <summary>Keeps the enemy where it is, idling.</summary>
    private void Stand()
    {
        if (agent is not null && agent.IsOnNavMesh) agent.Destination = Transform.Position;
        ChangeAnimation(CharacterAnimation.Idle);
    }
}
