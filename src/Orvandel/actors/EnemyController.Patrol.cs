using Orvandel.Platform;

namespace Orvandel;

public sealed partial class EnemyController
{
    // Made once so the patrol and attack waits do not allocate a new test every time they wait.
    private Func<bool> agentOnNavMesh = null!;
    private Func<bool> arrivedAtDestination = null!;

    private RoutineHandle? followPathCoroutine;
    private RoutineHandle? attackCoroutine;

    /// <summary>Sends the enemy (back) on its patrol, from where it stands.</summary>
    public void FollowPath()
    {
        if (agent is not null && agent.IsOnNavMesh) agent.Destination = Transform.Position;
        ChangeAnimation(CharacterAnimation.Idle);
        ChangeMoveState(MoveState.followPath);
    }

    /// <summary>
    /// Walks the way-points back and forth while the enemy patrols: two way-points alternate, longer lists run
    /// 0, 1, 2, 3, 2, 1, 0, … Each leg is walked or run by a coin toss, with a pause at every way-point.
    /// Archers stay put and turn to a new facing every five seconds.
    /// </summary>
    private IEnumerator<Wait> FollowPathIE()
    {
        bool reverse = false;
        int pathIndex = 0;
        while (true)
        {
            if (moveState != MoveState.followPath)
            {
                yield return Wait.NextFrame;
                continue;
            }
            if (enemyType == EnemyType.archer)
            {
                ChangeAnimation(CharacterAnimation.Idle);
                yield return Wait.Seconds(5f);
                ChangeRotationRandomly();
                yield return Wait.NextFrame;
                continue;
            }
            if (pathCells.Count < 2)
            {
                yield return Wait.NextFrame;
                continue;
            }

            ChangeAnimation(CharacterAnimation.Idle);
            isWalking = Rng.Range(0, 1) == 0;
            if (agent is not null) agent.Speed = isWalking ? walkSpeed : runSpeed;
            yield return Wait.Seconds(0.25f);
            yield return Wait.Until(agentOnNavMesh);

            agent!.Destination = pathCells[pathIndex].Transform.Position;
            ChangeAnimation(isWalking ? CharacterAnimation.Walk : CharacterAnimation.Run);
            // A chase or an attack that moves the destination ends this wait too.
            yield return Wait.Until(arrivedAtDestination);

            ChangeAnimation(CharacterAnimation.Idle);
            agent.Destination = Transform.Position;
            yield return Wait.Seconds(1f);

            ChangeAnimation(CharacterAnimation.Idle);
            pathIndex = NextPathIndex(pathIndex, pathCells.Count, ref reverse);
            if (lookatTime <= Clock.Time) Facing.TurnToward(Transform, pathCells[pathIndex].Transform.Position);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The way-point after <paramref name="index"/> on a patrol of <paramref name="count"/> way-points.</summary>
    internal static int NextPathIndex(int index, int count, ref bool reverse)
    {
        index += reverse ? -1 : 1;
        if (count >= 3)
        {
            if (index >= count)
            {
                reverse = true;
                index = count - 2;
            }
            else if (index < 0)
            {
                reverse = false;
                index = 1;
            }
        }
        else if (index >= count) index = 0;
        return Math.Clamp(index, 0, Math.Max(count - 1, 0));
    }

    /// <summary>Turns the enemy to one of four facings, never the one it had last.</summary>
    public void ChangeRotationRandomly()
    {
        while (angleIndex == lastAngleIndex) angleIndex = Rng.Range(0, 3);
        lastAngleIndex = angleIndex;
        angle.Y = angleIndex switch { 1 => 180f, 2 => 0f, 3 => 90f, _ => -90f };
        angle.X = 0f;
        angle.Z = 0f;
        Transform.LocalEulerAngles = angle;
    }

    /// <summary>Starts the patrol and attack routines once, replacing any left from an earlier plan.</summary>
    private void StartRoutines()
    {
        StopRoutine(followPathCoroutine);
        StopRoutine(attackCoroutine);
        followPathCoroutine = StartRoutine(FollowPathIE());
        attackCoroutine = StartRoutine(AttackIE());
    }
}
