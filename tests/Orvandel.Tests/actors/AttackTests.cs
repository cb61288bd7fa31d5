/*
 * Plays enemy attacks frame by frame and compares what can be seen from outside, the move state,
 * canDealDamage, the arrows, the trail and the animator, with the times set on the enemy. Ready
 * gives an enemy its path and sets it chasing, so a player already in range is attacked without
 * having to be noticed first. Tests of pure timing build the enemy without its detector, so no
 * blow closes the window or ends the game; tests of damage keep it. The time arrays hold one entry
 * per attack variant, and a single entry fixes the variant.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>The attack routine's timeline, its damage window and the blows that land through a soldier's volume.</summary>
public class AttackTests
{
    /// <summary>
    /// Phases are noticed only at the end of a frame, so a measured time may run late by up to two
    /// and a half frames, about 0.042 s.
    /// </summary>
    private const float Tolerance = 2.5f / 60f;

    /// <summary>
    /// Attack is a time on the game clock; the others are seconds counted from it. A phase that was
    /// not seen comes out negative and so fails the range checks.
    /// </summary>
    private sealed record Timeline(double Attack, double Open, double Close, double Wait, double Back);

    /// <summary>Runs one attack of an enemy standing next to the player and notes when each phase began.</summary>
    private static Timeline RecordAttack(Stage stage, EnemyController enemy, float maxSeconds = 6f)
    {
        // Minus one marks a phase not seen yet, which works because the clock doesn't go below
        // zero.
        double attack = -1, open = -1, close = -1, wait = -1, back = -1;
        double end = Clock.Time + maxSeconds;
        while (Clock.Time < end && back < 0)
        {
            stage.Step();
            double now = Clock.Time;
            // The continues make the phases count only in order: a window counts after the attack
            // has begun, and the return only after the rest.
            if (attack < 0) { if (enemy.moveState == EnemyController.MoveState.attack) attack = now; continue; }
            if (open < 0) { if (enemy.canDealDamage) open = now; continue; }
            // There is no continue here, so the window's closing and the start of the rest may be
            // noted in the same frame.
            if (close < 0 && !enemy.canDealDamage) close = now;
            if (wait < 0) { if (enemy.moveState == EnemyController.MoveState.wait) wait = now; continue; }
            if (enemy.moveState != EnemyController.MoveState.wait) back = now;
        }
        return new Timeline(attack, open - attack, close - attack, wait - attack, back - attack);
    }

    /// <summary>
    /// Finds the path before changing state, then hands back the same enemy so the call can wrap
    /// AddEnemy.
    /// </summary>
    private static EnemyController Ready(Stage stage, EnemyController enemy)
    {
        enemy.FindPath();
        enemy.ChangeMoveState(EnemyController.MoveState.followPlayer);
        return enemy;
    }

    [Fact]
    public void A_soldier_opens_its_window_at_the_damage_moment_and_rests_a_second_after_the_attack()
    {
        using var stage = new Stage();
        var knight = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(1.8f, 0f, 1f), e =>
        {
            e.attackDamageTime = new[] { 0.5f };
            e.attackEndTime = new[] { 0.8f };
            e.attackTime = new[] { 1.5f };
        }, detector: false));

        var t = RecordAttack(stage, knight);

        Assert.True(t.Attack > 0, "the knight never attacked the player beside it");
        Assert.InRange(t.Open, 0.5f, 0.5f + Tolerance);
        Assert.InRange(t.Close, 0.8f, 0.8f + Tolerance);
        // The rest after the window is the length less the end and, once more, the damage moment: 1.5 − 0.8 − 0.5.
        Assert.InRange(t.Wait, 1.0f, 1.0f + Tolerance);
        // The rest lasts one second from the moment the wait state began, 1.0 + 1, and not from
        // the nominal attack length, which would give 2.5.
        Assert.InRange(t.Back, 2.0f, 2.0f + Tolerance);
    }

    [Fact]
    public void An_archer_looses_its_arrow_at_the_damage_moment_and_keeps_its_window_open_to_the_end()
    {
        using var stage = new Stage();
        var archer = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(4f, 0f, 1f), e =>
        {
            e.attackingDistanceThreshhold = 5f;
            e.attackDamageTime = new[] { 0.5f };
            e.attackEndTime = new[] { 0.5f };
            e.attackTime = new[] { 1.5f };
        }, detector: false));

        // Both stay at −1 until seen. If no arrow appears, the difference below is negative and
        // the test fails.
        double attackAt = -1, arrowAt = -1;
        bool windowClosedEarly = false;
        // A wait state ends the loop only after an attack was seen, so waiting beforehand is not
        // taken for the rest. Four seconds is the limit if no attack comes.
        while (Clock.Time < 4f && (attackAt < 0 || archer.moveState != EnemyController.MoveState.wait))
        {
            stage.Step();
            if (attackAt < 0 && archer.moveState == EnemyController.MoveState.attack) attackAt = Clock.Time;
            if (arrowAt < 0 && stage.Count<ArcherArrowScript>() > 0) arrowAt = Clock.Time;
            if (arrowAt > 0 && archer.isAttacking && !archer.canDealDamage) windowClosedEarly = true;
        }

        Assert.True(attackAt > 0);
        Assert.InRange(arrowAt - attackAt, 0.5f, 0.5f + Tolerance);
        // The loop stopped on the frame the rest began, so the clock still shows that moment. An
        // archer rests after its full 1.5 s; the soldier's sum would give 0.5 + (1.5 − 0.5 − 0.5)
        // = 1.0.
        Assert.InRange(Clock.Time - attackAt, 1.5f, 1.5f + Tolerance);
        Assert.False(windowClosedEarly);
    }

    /// <summary>
    /// An archer whose target walks out of range mid-attack is back on watch at once, yet its attack runs to the
    /// end: the arrow still flies at the damage moment, and no new attack follows while the player stays away.
    /// </summary>
    [Fact]
    public void An_archer_whose_target_walks_off_still_looses_its_arrow_and_then_keeps_watch()
    {
        using var stage = new Stage();
        var archer = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(3f, 0f, 1f), e =>
        {
            e.attackingDistanceThreshhold = 3f;
            e.attackDamageTime = new[] { 0.5f };
            e.attackEndTime = new[] { 0.5f };
            e.attackTime = new[] { 1.5f };
        }, detector: false));
        // Waiting on isAttacking rather than on the arrow catches the archer before its damage
        // moment, so the player can leave while the arrow is still drawn.
        Assert.True(stage.RunUntil(() => archer.isAttacking, 1f), "the archer never drew on the player beside it");

        stage.Player!.Transform.Position = new Vector3(9f, 0f, 9f);
        stage.Step();

        Assert.Equal(EnemyController.MoveState.followPath, archer.moveState);
        // State and attack routine are separate: the state has gone back to the patrol while the
        // routine is still running.
        Assert.True(archer.isAttacking);
        Assert.True(stage.RunUntil(() => stage.Count<ArcherArrowScript>() > 0, 0.6f), "the drawn arrow was never loosed");
        Assert.True(stage.RunUntil(() => !archer.isAttacking, 1.1f), "the attack never ended");
        // Two seconds is longer than the one-second rest between attacks, so a second attack would
        // have had time to begin.
        stage.Run(2f);
        Assert.Equal(EnemyController.MoveState.followPath, archer.moveState);
        Assert.False(archer.isAttacking);
    }

    [Theory]
    [InlineData(1f, 1)]   // closer than two units counts as two
    [InlineData(2f, 2)]
    [InlineData(4f, 3)]
    public void An_archers_arrow_is_as_strong_as_the_distance_asks(float distance, int seed)
    {
        // The force is drawn at random within a range, so each distance gets its own fixed seed
        // and repeats exactly.
        using var stage = new Stage(seed);
        Ready(stage, stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(1f + distance, 0f, 1f), e =>
        {
            e.attackingDistanceThreshhold = 6f;
            e.damage = 1;
        }, detector: false));

        Assert.True(stage.RunUntil(() => stage.Count<ArcherArrowScript>() > 0, 3f));
        var arrow = stage.AllOf<ArcherArrowScript>()[0];
        float m = MathF.Max(distance, 2f);
        // At distance 4 the force lies between 5.6 and 8.8 and the height is about 2.67. At
        // distance 1 the floor of two units gives 2.8 to 4.4 and about 1.33. The small margin only
        // absorbs float rounding.
        Assert.InRange(arrow.force, 1.4f * m - 1e-4f, 2.2f * m + 1e-4f);
        Assert.Equal(2f * m / 3f, arrow.height, 4);
        Assert.Equal(1, arrow.damage);
    }

    [Fact]
    public void Three_variants_are_drawn_evenly_and_the_animator_is_told_which()
    {
        using var stage = new Stage(11);
        var footman = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(1.8f, 0f, 1f), e =>
        {
            // Short attacks leave the one-second rest as most of the cycle: roughly 0.15 s of
            // attack and 1 s of rest, so about fifty attacks fit in the minute below.
            e.attackDamageTime = new[] { 0.05f, 0.05f, 0.05f };
            e.attackEndTime = new[] { 0.1f, 0.1f, 0.1f };
            e.attackTime = new[] { 0.2f, 0.2f, 0.2f };
        }, detector: false));
        var animator = footman.GetComponent<Animator>()!;
        var counts = new int[3];
        bool wasAttacking = false;

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            stage.Step();
            // Only the frame in which an attack begins counts, otherwise a long attack would be
            // counted once per frame.
            if (footman.isAttacking && !wasAttacking)
            {
                counts[footman.attackIndex]++;
                Assert.Equal(footman.attackIndex, animator.GetInteger("attackIndex"));
            }
            wasAttacking = footman.isAttacking;
        }

        int total = counts[0] + counts[1] + counts[2];
        Assert.True(total >= 40, $"only {total} attacks");
        // An even draw gives each variant a third. The bounds of a sixth and a half leave room for
        // chance; with 52 attacks each count must lie between 8 and 26.
        foreach (int c in counts) Assert.InRange(c, total / 6, total / 2);
    }

    [Fact]
    public void The_weapon_trail_shows_only_while_attacking_and_stops_when_the_enemy_falls_mid_swing()
    {
        using var stage = new Stage();
        var horseman = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.horseman, new Vector3(1.8f, 0f, 1f), e =>
        {
            // Two points of health mean the first hit leaves the horseman fighting and the second
            // fells it.
            e.hp = 2;
            e.attackDamageTime = new[] { 0.5f };
            e.attackEndTime = new[] { 0.8f };
            e.attackTime = new[] { 1.5f };
            new SceneObject("Lance Trail", e.Transform).AddComponent<TrailRenderer>();
        }, detector: false));
        // The test does not assign trail itself; it expects the controller to hold the renderer
        // added as a child above.
        var trail = horseman.trail!;
        Assert.NotNull(trail);

        stage.Step();
        Assert.False(trail.Emitting);
        Assert.True(stage.RunUntil(() => horseman.moveState == EnemyController.MoveState.attack, 1f));
        stage.Step();
        Assert.True(trail.Emitting);

        // Both hits fall at the start of the swing, well before its end time of 0.8 s, so it is
        // the death and not the end of the attack that must stop the trail.
        horseman.GetHit();
        horseman.GetHit();
        stage.Step();
        Assert.False(trail.Emitting);
    }

    [Fact]
    public void The_attack_animation_holds_against_everything_but_death_and_victory()
    {
        using var stage = new Stage();
        var knight = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(1.8f, 0f, 1f), e =>
        {
            e.attackDamageTime = new[] { 0.5f };
            e.attackEndTime = new[] { 0.8f };
            e.attackTime = new[] { 1.5f };
        }, detector: false));
        var animator = knight.GetComponent<Animator>()!;
        // canChangeAnimation turning false marks the hold; two more frames let the animator arrive
        // in the attack state.
        Assert.True(stage.RunUntil(() => !knight.canChangeAnimation, 2f));
        stage.Step(2);
        Assert.Equal("attack", animator.CurrentState);

        knight.ChangeAnimation("run");
        stage.Step();
        Assert.Equal("attack", animator.CurrentState);

        // The swing is still running here, so victory has to break the hold itself rather than
        // wait for the attack to end.
        knight.Victory();
        stage.Step();
        Assert.Equal("victory", animator.CurrentState);
    }

    /// <summary>
    /// A player with plenty of health stands in a soldier's volume for two attacks. Standing still, only the first
    /// window lands; stepping out and back in between lets the second one land too.
    /// </summary>
    [Theory]
    [InlineData(false, 99)]
    [InlineData(true, 98)]
    public void A_detector_strikes_once_per_entry_into_its_volume(bool stepOutBetween, int hpAfterTwoAttacks)
    {
        using var stage = new Stage();
        var player = stage.Player!;
        // The ceiling rises together with the health, and a hundred points against blows of one
        // keep the player alive, so the knight goes on attacking instead of celebrating.
        player.maxHp = 100;
        player.hp = 100;
        var knight = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(1.8f, 0f, 1f), e =>
        {
            e.damage = 1;
            e.attackDamageTime = new[] { 0.3f };
            e.attackEndTime = new[] { 0.6f };
            e.attackTime = new[] { 1.2f };
        }));

        Assert.True(stage.RunUntil(() => player.hp < 100, 3f), "the first blow never landed");
        Assert.Equal(99, player.hp);
        Assert.False(knight.canDealDamage, "a blow closes the window");

        var spot = player.Transform.Position;
        if (stepOutBetween)
        {
            // Moves the player away from the knight, from 0.8 to 1.6 units, and leaves it there
            // for six frames so that the exit from the volume is noticed before it comes back.
            player.Transform.Position = spot + new Vector3(-0.8f, 0f, 0f);
            stage.Step(6);
            player.Transform.Position = spot;
        }

        // Let the second attack run its whole window.
        Assert.True(stage.RunUntil(() => knight.moveState == EnemyController.MoveState.wait, 3f));
        // The attack that already struck has to reach its rest first; otherwise this line would
        // match that same attack and the health would be read too early.
        Assert.True(stage.RunUntil(() => knight.moveState == EnemyController.MoveState.attack, 3f));
        Assert.True(stage.RunUntil(() => knight.moveState == EnemyController.MoveState.wait, 3f));
        // One point goes to the first blow, leaving 99; a fresh entry lets the second window take
        // another, leaving 98.
        Assert.Equal(hpAfterTwoAttacks, player.hp);
    }

    [Fact]
    public void A_blow_kills_the_player_and_every_enemy_celebrates()
    {
        using var stage = new Stage();
        // This knight keeps its detector, since here the blow itself must land and kill.
        var knight = Ready(stage, stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(1.8f, 0f, 1f)));
        var far = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(8f, 0f, 8f));
        far.FindPath();
        far.FollowPath();

        Assert.True(stage.RunUntil(() => stage.Player!.isDead, 3f));
        // The death is seen at the end of a frame, so one more gives both enemies time to react.
        stage.Step();

        Assert.Equal(EnemyController.MoveState.victory, knight.moveState);
        Assert.Equal(EnemyController.MoveState.victory, far.moveState);
        Assert.Equal(0, stage.Player!.hp);
    }
}
