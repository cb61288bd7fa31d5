using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The volume in front of a soldier where its blows land. While the attack's damage window is open, the first
/// living player standing in it takes one blow; it must leave the volume before this detector can strike it again.
/// </summary>
public sealed class PlayerDetector : Component, ITriggerReceiver, IReusable
{
    public EnemyController? enemyController;
    public PlayerController? playerController;

    protected override void Awake()
    {
        enemyController = GetComponentInParent<EnemyController>();
    }

    public void OnShelved() => playerController = null;

    public void OnTriggerStay(Collider other)
    {
        if (other.Tag != SceneTags.Player || playerController is not null || enemyController is null) return;
        var player = other.SceneObject.GetComponent<PlayerController>();
        if (player is null || player.isDead) return;
        if (enemyController.moveState != EnemyController.MoveState.attack || !enemyController.canDealDamage) return;
        // One blow per damage window.
        enemyController.canDealDamage = false;
        playerController = player;
        player.GetHit(enemyController.damage);
    }

    public void OnTriggerExit(Collider other)
    {
        if (playerController is not null && other.SceneObject.GetComponent<PlayerController>() == playerController)
            playerController = null;
    }
}

/// <summary>Marks the player's body for the enemies' volumes; it carries no behaviour of its own.</summary>
public sealed class EnemyDetector : Component
{
}
