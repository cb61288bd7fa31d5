/*
 * Drives single enemies through their states in a small live world and checks the rules that hold
 * between frames. Most tests put an enemy on the stage, call FindPath and then FollowPath to start
 * its patrol, and step the clock while moving the player, hitting the enemy or changing the game
 * status. Others write moveState directly to reach a state without playing up to it. Distances
 * matter throughout: the player is moved away where it must not be noticed or pick up coins, and
 * close by where a chase has to start.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>Enemy states, the per-frame rules that move between them, patrols, hits, death and victory.</summary>
public class EnemyTests
{
    /// <summary>
    /// Read from the enum itself, so a state added later joins the transition test without any
    /// change here.
    /// </summary>
    private static readonly EnemyController.MoveState[] AllStates = Enum.GetValues<EnemyController.MoveState>();

    /// <summary>
    /// Pairs every state with every state, itself included, so the full table of transitions is
    /// tried.
    /// </summary>
    public static TheoryData<EnemyController.MoveState, EnemyController.MoveState> StateChanges()
    {
        var data = new TheoryData<EnemyController.MoveState, EnemyController.MoveState>();
        foreach (var from in AllStates)
            foreach (var to in AllStates) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(StateChanges))]
    public void Nothing_leaves_dead_or_victory(EnemyController.MoveState from, EnemyController.MoveState to)
    {
        using var stage = new Stage(player: false);
        var enemy = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(5f, 0f, 5f));
        // Set directly, because going through ChangeMoveState would apply the very rule under
        // test.
        enemy.moveState = from;

        enemy.ChangeMoveState(to);

        // The first final state wins: a dead enemy asked for victory stays dead, and a celebrating
        // one asked for dead stays in victory.
        bool final = from is EnemyController.MoveState.dead or EnemyController.MoveState.victory;
        Assert.Equal(final ? from : to, enemy.moveState);
    }

    [Fact]
    public void Each_hit_drops_a_coin_and_death_drops_the_rest_a_tenth_of_a_second_apart()
    {
        using var stage = new Stage();
        // Keeps the player away from the drop, since a coin resting within reach slides to the
        // player and would disappear from the counts.
        stage.Player!.Transform.Position = new Vector3(9f, 0f, 9f);
        var enemy = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(3f, 0f, 3f), e =>
        {
            e.hp = 2;
            e.coinValue = 3;
        });
        // maxHp was not set above; it has followed the health given during setup.
        Assert.Equal(2, enemy.maxHp);

        enemy.GetHit();
        Assert.Equal(1, stage.Count<CoinScript>());
        // With one of two points left the flag is half tinted.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), enemy.flagScript!.color);

        enemy.GetHit();
        Assert.Equal(EnemyController.MoveState.dead, enemy.moveState);
        // The fatal hit adds two at once, its own coin and the first of those due on death. The
        // other two follow at 0.1 s and 0.2 s, so the total is two hits plus a coinValue of 3,
        // which makes 5.
        Assert.Equal(3, stage.Count<CoinScript>());
        stage.Step();
        Assert.Equal(3, stage.Count<CoinScript>());
        stage.Run(0.1f);
        Assert.Equal(4, stage.Count<CoinScript>());
        stage.Run(0.1f);
        Assert.Equal(5, stage.Count<CoinScript>());
        stage.Run(0.3f);
        // The extra 0.3 s shows that the drops have ended and not merely paused.
        Assert.Equal(5, stage.Count<CoinScript>());

        // Neither another hit nor a direct Die may start the drops again on an enemy that is
        // already dead.
        enemy.GetHit();
        enemy.Die();
        stage.Run(0.3f);
        Assert.Equal(5, stage.Count<CoinScript>());
    }

    [Fact]
    public void A_fallen_enemy_is_out_of_reach_and_keeps_its_body()
    {
        using var stage = new Stage();
        var enemy = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(3f, 0f, 3f));

        enemy.GetHit();
        stage.Step();

        // With the collider and the agent off, the body can no longer be touched or steered, while
        // the object itself stays in the scene.
        Assert.False(enemy.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(enemy.agent!.Enabled);
        Assert.Equal(0, enemy.hp);
        // Death sets the flag back to plain white instead of leaving it at the tint of the last
        // hit.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), enemy.flagScript!.color);
        Assert.Equal("die", enemy.animator!.CurrentState);
        stage.Run(1f);
        // Dying doesn't remove the enemy, even a second later; the next but one test shows that
        // Delete does.
        Assert.False(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_hit_flashes_the_enemy()
    {
        using var stage = new Stage();
        // More than one point of health is needed, so the flash is seen on an enemy that survives
        // the hit.
        var enemy = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(3f, 0f, 3f), e => e.hp = 3);
        enemy.GetHit();
        // The material changes within GetHit itself, before any frame has run, and both checks
        // compare the very same instance.
        Assert.Same(enemy.getHitMaterial, enemy.currentRenderer!.Material);
        stage.Run(0.1f);
        Assert.Same(enemy.defaultMaterial, enemy.currentRenderer.Material);
    }

    [Fact]
    public void Delete_takes_the_flag_with_it()
    {
        using var stage = new Stage();
        var enemy = stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(3f, 0f, 3f));
        var flag = enemy.flagScript!;

        enemy.Delete();
        // The outcome is read after a frame, once the deletion has been carried through.
        stage.Step();

        Assert.True(enemy.SceneObject.IsDestroyed);
        // The flag waits for the next enemy, switched off and out of the scene's searches.
        Assert.True(flag.SceneObject.IsShelved);
        Assert.False(flag.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(EnemyController.EnemyType.archer, EnemyController.MoveState.followPath)]
    [InlineData(EnemyController.EnemyType.footman, EnemyController.MoveState.followPath)]
    [InlineData(EnemyController.EnemyType.knight, EnemyController.MoveState.followPlayer)]
    [InlineData(EnemyController.EnemyType.horseman, EnemyController.MoveState.attack)]
    [InlineData(EnemyController.EnemyType.footman, EnemyController.MoveState.wait)]
    public void Every_living_enemy_celebrates_when_the_player_falls(EnemyController.EnemyType kind, EnemyController.MoveState state)
    {
        using var stage = new Stage();
        var enemy = stage.AddEnemy(kind, new Vector3(6f, 0f, 6f));
        // A second enemy, felled beforehand, shows that the cheer passes over the dead.
        var fallen = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(8f, 0f, 8f));
        fallen.GetHit();
        // Writes the state straight in, so the reaction is tested from each state without first
        // playing the enemy into it.
        enemy.moveState = state;
        // Mid-attack the animation is held, but victory gets through.
        enemy.canChangeAnimation = state != EnemyController.MoveState.attack;

        stage.Player!.GetHit(1);
        // The second frame gives the animator time to arrive in the victory state.
        stage.Step(2);

        Assert.Equal(EnemyController.MoveState.victory, enemy.moveState);
        Assert.Equal("victory", enemy.animator!.CurrentState);
        Assert.Equal(EnemyController.MoveState.dead, fallen.moveState);
    }

    /// <summary>Once an enemy has fallen or celebrates, only a fall or a cheer reaches its animator.</summary>
    [Theory]
    [InlineData(true, "idle", false)]
    [InlineData(true, "run", false)]
    [InlineData(true, "gethit", false)]
    [InlineData(true, "victory", true)]
    [InlineData(false, "walk", false)]
    [InlineData(false, "attack", false)]
    [InlineData(false, "die", true)]
    public void A_fallen_or_celebrating_enemy_takes_only_a_fall_or_a_cheer(bool fallen, string request, bool taken)
    {
        using var stage = new Stage(player: false);
        var enemy = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(5f, 0f, 5f));
        if (fallen) enemy.GetHit();
        else enemy.Victory();
        stage.Step();
        var before = enemy.animator!.CurrentState;
        Assert.Equal(fallen ? "die" : "victory", before);

        enemy.ChangeAnimation(request);
        // Read before the next frame, while a trigger that got through is still waiting to be
        // used; this tells a refused request from one that merely led nowhere.
        Assert.Equal(taken, enemy.animator.IsTriggerSet(request));
        stage.Step();

        // The animation rule is looser than the state rule: a fallen enemy can be shown cheering,
        // and a celebrating one falling, although neither changes its move state.
        Assert.Equal(taken ? request : before, enemy.animator.CurrentState);
    }

    [Theory]
    [InlineData(GameController.GameStatus.main)]
    [InlineData(GameController.GameStatus.waiting)]
    public void Outside_play_every_enemy_stands_until_sent_on_patrol_again(GameController.GameStatus status)
    {
        using var stage = new Stage();
        var chaser = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(6f, 0f, 6f), e => e.hp = 3);
        chaser.FindPath();
        chaser.FollowPath();
        // The hit makes the knight chase from wherever it stands, so the test doesn't depend on
        // the player being near.
        chaser.GetHit();
        stage.Run(0.3f);
        Assert.Equal(EnemyController.MoveState.followPlayer, chaser.moveState);

        stage.Game.gameStatus = status;
        stage.Step();
        var spot = chaser.Transform.Position;
        Assert.Equal(EnemyController.MoveState.wait, chaser.moveState);

        // Returning to play is not enough to set the enemy going; it keeps waiting until
        // FollowPath is called.
        stage.Game.gameStatus = GameController.GameStatus.playing;
        stage.Run(1f);
        Assert.Equal(EnemyController.MoveState.wait, chaser.moveState);
        Assert.Equal("idle", chaser.animator!.CurrentState);
        Assert.True(Vector3.Distance(spot, chaser.Transform.Position) < 0.1f, "it stood still");

        chaser.FollowPath();
        stage.Step();
        // It was struck earlier and still remembers it, so the patrol turns back into a chase
        // within one frame.
        Assert.Equal(EnemyController.MoveState.followPlayer, chaser.moveState);
    }

    [Fact]
    public void A_struck_soldier_chases_the_player_for_as_long_as_it_lives()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        // The knight may catch the player during the eight seconds, and a death would end the
        // chase in victory.
        player.maxHp = 1000;
        player.hp = 1000;
        var knight = stage.AddEnemy(EnemyController.EnemyType.knight, new Vector3(8f, 0f, 8f), e =>
        {
            // Half a second is far shorter than the run, so a chase that could time out would be
            // caught by the check in the loop.
            e.hp = 5;
            e.followTime = 0.5f;
        });
        knight.FindPath();
        knight.FollowPath();
        stage.Step();

        knight.GetHit();
        for (int i = 0; i < 60 * 8; i++)
        {
            stage.Step();
            // Checked on each frame, because a brief return to the patrol would be missed by a
            // look at the end.
            Assert.NotEqual(EnemyController.MoveState.followPath, knight.moveState);
            // Keep running away so the chase never ends in reach.
            if (i % 60 == 0) player.Transform.Position = new Vector3(i % 120 == 0 ? 1f : 9f, 0f, 1f);
        }
    }

    [Fact]
    public void An_unstruck_soldier_chases_a_passer_by_and_gives_up_once_its_chase_time_is_spent()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        var footman = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(5f, 0f, 5f), e =>
        {
            // The player will pass at 1.5 units: inside the 2 that start a chase, outside the 0.5
            // that start an attack. At a run speed of 0.5 the footman covers only about a unit in
            // its two seconds and can't catch up.
            e.followingDistanceThreshold = 2f;
            e.attackingDistanceThreshhold = 0.5f;
            e.followTime = 2f;
            e.runSpeed = 0.5f;
        });
        footman.FindPath();
        footman.FollowPath();
        player.Transform.Position = new Vector3(6.5f, 0f, 5f);
        stage.Step(2);
        Assert.Equal(EnemyController.MoveState.followPlayer, footman.moveState);
        double chaseStart = Clock.Time;

        // More than six units away, so the player doesn't set off the chase again.
        player.Transform.Position = new Vector3(9.5f, 0f, 9.5f);
        Assert.True(stage.RunUntil(() => footman.moveState == EnemyController.MoveState.followPath, 3f));
        // The chase may have begun a frame before its start was noted, which is why the lower
        // bound allows 0.02 s.
        Assert.InRange(Clock.Time - chaseStart, 2f - 0.02f, 2f + 2f / 60f);
    }

    [Fact]
    public void An_archer_never_walks_and_turns_every_five_seconds()
    {
        using var stage = new Stage(4);
        var archer = stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(6f, 0f, 6f));
        archer.FindPath();
        archer.FollowPath();
        var spot = archer.Transform.Position;
        int turns = 0;
        int last = archer.angleIndex;

        for (int i = 0; i < 60 * 16; i++)
        {
            stage.Step();
            Assert.True(Vector3.Distance(spot, archer.Transform.Position) < 1e-4f);
            if (archer.angleIndex != last) { turns++; last = archer.angleIndex; }
        }

        // Sixteen seconds hold the turns at about 5, 10 and 15 seconds, and the next one at 20 is
        // out of reach.
        Assert.Equal(3, turns);
        Assert.Equal(EnemyController.MoveState.followPath, archer.moveState);
    }

    [Fact]
    public void A_struck_archer_shoots_back_from_across_the_level()
    {
        using var stage = new Stage(4);
        // Three points of health let the archer survive the hit and answer it.
        var archer = stage.AddEnemy(EnemyController.EnemyType.archer, new Vector3(8f, 0f, 8f), e => e.hp = 3);
        archer.FindPath();
        archer.FollowPath();
        stage.Run(3f);

        archer.GetHit();

        Assert.True(stage.RunUntil(() => stage.Count<ArcherArrowScript>() > 0, 2f));
        var toPlayer = Vector3.Normalize(stage.Player!.Transform.Position - archer.Transform.Position);
        // A dot product above 0.99 allows about eight degrees of error.
        Assert.True(Vector3.Dot(archer.Transform.Forward, toPlayer) > 0.99f, "it faces the player");
    }

    /// <summary>A soldier with two way-points walks to them in turn, pausing at each.</summary>
    [Fact]
    public void A_two_way_point_patrol_visits_its_ends_in_turn()
    {
        using var stage = new Stage(2);
        stage.Player!.Transform.Position = new Vector3(9.5f, 0f, 0.5f);
        var a = new SceneObject("A").AddComponent<Cell>();
        a.Transform.Position = new Vector3(3f, 0f, 6f);
        var b = new SceneObject("B").AddComponent<Cell>();
        b.Transform.Position = new Vector3(7f, 0f, 6f);
        var footman = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(3f, 0f, 6f));
        footman.FindPath();
        // Assigned after FindPath, so the patrol runs between these two cells.
        footman.pathCells = new List<Cell> { a, b };
        footman.FollowPath();

        var visits = new List<string>();
        string? at = null;
        for (int i = 0; i < 60 * 20; i++)
        {
            stage.Step();
            var p = footman.Transform.Position;
            string? now = Vector3.Distance(p, a.Transform.Position) < 0.15f ? "A" : Vector3.Distance(p, b.Transform.Position) < 0.15f ? "B" : null;
            // Between the ends now is null while at keeps the last end, so pausing at an end, or
            // brushing its edge twice, counts as one visit.
            if (now is not null && now != at) visits.Add(now);
            if (now is not null) at = now;
            // Both ends lie at Z 6, so a straight walk never leaves that line.
            Assert.Equal(6f, p.Z, 2);
        }

        Assert.True(visits.Count >= 4, $"visits {string.Join(",", visits)}");
        for (int i = 1; i < visits.Count; i++) Assert.NotEqual(visits[i - 1], visits[i]);
    }

    /// <summary>
    /// After the pause at a way-point a patrolling soldier turns toward the next one, unless it decided to chase
    /// or attack less than two seconds ago.
    /// </summary>
    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void A_soldier_turns_to_its_next_way_point_unless_it_just_chased(bool justChased, float facingX)
    {
        using var stage = new Stage(2);
        stage.Player!.Transform.Position = new Vector3(9.5f, 0f, 0.5f);
        var a = new SceneObject("A").AddComponent<Cell>();
        a.Transform.Position = new Vector3(3f, 0f, 6f);
        var b = new SceneObject("B").AddComponent<Cell>();
        b.Transform.Position = new Vector3(7f, 0f, 6f);
        var footman = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(3f, 0f, 6f));
        footman.FindPath();
        footman.pathCells = new List<Cell> { a, b };
        footman.FollowPath();
        // The first leg goes from A to B; arriving there the soldier faces +X.
        Assert.True(stage.RunUntil(() => Vector3.Distance(footman.Transform.Position, b.Transform.Position) < 0.1f, 10f));
        // Holds the turn off for another 1.9 s, longer than the 1.12 s that follow, as if the
        // soldier had decided to chase a moment ago.
        if (justChased) footman.lookatTime = Clock.Time + 1.9f;

        stage.Run(1.12f);

        // A is in the −X direction from B, so −1 means it has turned back to A and +1 that it
        // still faces the way it came.
        Assert.Equal(facingX, footman.Transform.Forward.X, 1);
    }

    [Fact]
    public void A_soldier_with_a_single_way_point_stands_on_its_cell()
    {
        using var stage = new Stage(2);
        stage.Player!.Transform.Position = new Vector3(9.5f, 0f, 0.5f);
        var home = new SceneObject("Home").AddComponent<Cell>();
        home.Transform.Position = new Vector3(4f, 0f, 4f);
        var footman = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(4f, 0f, 4f));
        footman.FindPath();
        // With one cell there is no next way-point to walk to, yet the soldier must stay on patrol
        // and not drift or change state.
        footman.pathCells = new List<Cell> { home };
        footman.FollowPath();

        stage.Run(5f);

        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 4f), footman.Transform.Position) < 1e-3f);
        Assert.Equal(EnemyController.MoveState.followPath, footman.moveState);
    }

    [Theory]
    [InlineData(EnemyController.EnemyType.knight, false)]
    [InlineData(EnemyController.EnemyType.footman, false)]
    [InlineData(EnemyController.EnemyType.archer, true)]
    public void An_enemy_placed_on_a_cell_stands_there_waiting_and_marks_it(EnemyController.EnemyType kind, bool alwaysIn)
    {
        using var stage = new Stage(player: false);
        var cellObject = new SceneObject("Cell");
        cellObject.Transform.Position = new Vector3(2f, 0f, 3f);
        var cell = cellObject.AddComponent<Cell>();
        // The indices are deliberately unlike the position, 3 and 2 against X 2 and Z 3, so a
        // start cell taken from the coordinates would fail below.
        cell.x = 3;
        cell.z = 2;
        var knight = stage.AddEnemy(kind, new Vector3(8f, 0f, 8f));
        // Starts from another state, so the wait found afterwards has to come from Init.
        knight.moveState = EnemyController.MoveState.followPath;

        knight.Init(cell);

        Assert.Equal(new Vector3(2f, 0f, 3f), knight.Transform.Position);
        Assert.Null(knight.Transform.Parent);
        Assert.Equal((3, 2), (knight.startX, knight.startZ));
        Assert.True(cell.enemyIsIn);
        // An archer never leaves its cell, so the cell stays taken for good.
        Assert.Equal(alwaysIn, cell.enemyIsAlwaysIn);
        // Init leaves the agent off, and the enemy can't be steered until EnableAgent is called.
        Assert.False(knight.agent!.Enabled);
        Assert.Equal(EnemyController.MoveState.wait, knight.moveState);
        knight.EnableAgent();
        Assert.True(knight.agent.Enabled);
    }
}
