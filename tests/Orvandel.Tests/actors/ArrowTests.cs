/*
 * Checks the arrow's flight in a real game world built anew by Stage for each test. Launch lets
 * three seconds pass, takes an arrow from the stage's template and gives it force, height and
 * damage; the test then steps the world until isMoving drops and looks at where the arrow hangs
 * and who lost health. Waits for a landing stop at 1.9 seconds because an arrow that hits nothing
 * is shelved two seconds after launch.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>Arrows in flight: where they come down, what stops them and what they hurt.</summary>
public class ArrowTests
{
    /// <summary>Launches an arrow from <paramref name="from"/> facing +X, after the first seconds of the game when drag is spent.</summary>
    private static ArcherArrowScript Launch(Stage stage, Vector3 from, float force, float height, int damage = 1)
    {
        // The wait comes before the arrow exists, so whatever a test placed earlier has already
        // lived three seconds when the arrow starts.
        stage.Run(3f);
        var arrow = stage.ArrowTemplate.Instantiate(from, Rotations.FromEuler(0f, 90f, 0f));
        arrow.Init(force, height, damage);
        return arrow;
    }

    /// <summary>Where a thrown point lands on the ground below, by the textbook formula.</summary>
    private static float Range(float y0, float force, float height, float ground)
    {
        // y0 + h t − g t² / 2 = ground
        float g = 9.81f;
        // The larger root is the landing on the way down. For force 4 and height 2 from Y 1 to
        // 0.05, t is (2 + √22.64) / 9.81 ≈ 0.69 s, so the arrow travels about 2.76 units.
        float t = (height + MathF.Sqrt(height * height + 2f * g * (y0 - ground))) / g;
        return force * t;
    }

    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(6f, 1.5f)]
    [InlineData(3f, 0f)]
    public void An_arrow_that_misses_everyone_sticks_in_the_ground_where_its_curve_comes_down(float force, float height)
    {
        using var stage = new Stage(player: false);
        var arrow = Launch(stage, new Vector3(1f, 1f, 5f), force, height);

        Assert.True(stage.RunUntil(() => !arrow.isMoving, 1.9f), "the arrow never came down");

        // The arrow's small volume touches the ground slab a little before its centre reaches the top.
        float expected = 1f + Range(1f, force, height, 0.05f);
        Assert.InRange(arrow.Transform.Position.X, expected - 0.2f, expected + 0.15f);
        Assert.Equal(stage.FakeGround.Transform, arrow.Transform.Parent);
        Assert.False(arrow.canBeUsed);

        stage.Run(1.05f);
        Assert.True(arrow.SceneObject.IsShelved, "a stuck arrow goes back to its template a second later");
    }

    [Fact]
    public void An_arrow_points_along_its_flight()
    {
        using var stage = new Stage(player: false);
        var arrow = Launch(stage, new Vector3(1f, 2f, 5f), 4f, 3f);
        stage.Step(3);
        Assert.True(arrow.Transform.Forward.Y > 0.3f, "rising, it points up");
        // Falling from 3 to −2 units per second takes about half a second, while the arrow is
        // still above its starting height, so the ground can't stop it first.
        stage.RunUntil(() => arrow.velocity.Y < -2f, 1f);
        stage.Step();
        Assert.True(arrow.Transform.Forward.Y < -0.2f, "falling, it points down");
        Assert.True(arrow.Transform.Forward.X > 0.2f, "and always ahead");
    }

    [Fact]
    public void An_arrow_stops_in_the_player_and_kills_it()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        // With force 5 and height 2 the arrow needs 0.4 s to cover the two units and arrives about
        // half a unit above the ground.
        player.Transform.Position = new Vector3(3f, 0f, 5f);
        var arrow = Launch(stage, new Vector3(1f, 0.5f, 5f), 5f, 2f);

        Assert.True(stage.RunUntil(() => !arrow.isMoving, 1.9f));

        Assert.Equal(player.Transform, arrow.Transform.Parent);
        Assert.True(player.isDead);
        Assert.Equal(0, player.hp);
    }

    [Fact]
    public void An_arrow_in_a_fallen_player_deals_nothing_more()
    {
        using var stage = new Stage();
        var player = stage.Player!;
        player.Transform.Position = new Vector3(3f, 0f, 5f);
        stage.Step();
        player.GetHit(1);
        Assert.True(player.isDead);
        var arrow = Launch(stage, new Vector3(1f, 0.5f, 5f), 5f, 2f);

        Assert.True(stage.RunUntil(() => !arrow.isMoving, 1.9f));

        Assert.Equal(player.Transform, arrow.Transform.Parent);
        // The health stays at 0 instead of going to −1, although the arrow still sticks in the
        // body.
        Assert.Equal(0, player.hp);
    }

    [Fact]
    public void An_arrow_flies_through_enemies()
    {
        using var stage = new Stage(player: false);
        // Three points of health keep the enemy standing, so even a single point lost would show
        // below.
        var enemy = stage.AddEnemy(EnemyController.EnemyType.footman, new Vector3(2.5f, 0f, 5f), e => e.hp = 3);
        var arrow = Launch(stage, new Vector3(1f, 0.5f, 5f), 6f, 1f);

        Assert.True(stage.RunUntil(() => !arrow.isMoving, 1.9f));

        Assert.Equal(3, enemy.hp);
        Assert.Equal(stage.FakeGround.Transform, arrow.Transform.Parent);
        Assert.True(arrow.Transform.Position.X > 3f, "it came down beyond the enemy");
    }

    [Fact]
    public void An_arrow_that_hits_nothing_is_gone_two_seconds_after_launch()
    {
        using var stage = new Stage(player: false);
        // Far off the level there is no ground to stop it.
        var arrow = Launch(stage, new Vector3(200f, 1f, 200f), 3f, 1f);

        // The two runs bracket the limit: still flying at 1.9 s, shelved by 2.05 s.
        stage.Run(1.9f);
        Assert.False(arrow.SceneObject.IsShelved);
        Assert.True(arrow.isMoving);
        stage.Run(0.15f);
        Assert.True(arrow.SceneObject.IsShelved);
    }
}
