using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class PlayerController
{
    /// <summary>How far the pointer rays reach, in world units.</summary>
    private const float RayLength = 100f;

    /// <summary>Reads the pointer once per physics step: a press may strike an enemy, a hold walks toward the finger.</summary>
    public void FixedUpdate()
    {
        if (!Playing || isDead) return;
        if (UIController.instance is { UseUI: true }) return;
        if (mainCamera is null || !mainCamera.IsAlive) mainCamera = Camera.Main;
        if (mainCamera is null) return;

        ray = mainCamera.ScreenPointToRay(Input.PointerPosition);

        if (Input.PointerPressedInStep)
        {
            gameController!.firstTouch = true;
            isAttacking = false;
            if (Physics.Raycast(ray, out hit, RayLength, enemyLayerMask)
                && hit.SceneObject.GetComponent<EnemyController>() is { } enemy
                && enemy.moveState != EnemyController.MoveState.dead)
            {
                isAttacking = true;
                enemy.GetHit();
            }
        }

        // A press that began on an enemy holds the character still until the finger is lifted.
        if (!Input.PointerHeld || isAttacking)
        {
            StopMovement();
            return;
        }

        if (Physics.Raycast(ray, out hit, RayLength, floorLayerMask)) StartMovement(hit.Point);
    }

    /// <summary>
    /// Sends the agent a tenth of the way toward <paramref name="targetPosition"/>: called every step while the
    /// finger is held, this keeps the destination just ahead of the character and lets the agent set the pace.
    /// </summary>
    public void StartMovement(Vector3 targetPosition)
    {
        var p = Vector3.Lerp(Transform.Position, targetPosition, 0.1f);
        if (agent is null || !agent.IsOnNavMesh) return;
        Facing.TurnToward(Transform, p);
        agent.Destination = p;
        ChangeAnimation(CharacterAnimation.Run);
    }

    /// <summary>Stops the character where it stands.</summary>
    public void StopMovement()
    {
        if (agent is null || !agent.IsOnNavMesh) return;
        agent.Destination = Transform.Position;
        ChangeAnimation(CharacterAnimation.Idle);
    }
}
