/*
 * Builds each kind of enemy from its template and checks that the copy is wired for play.
 * TemplateOf pairs a kind's tuning with its model and the pickup templates, and the tests
 * instantiate the result in a World they opened first. They compare the copy's numbers with the
 * tuning table, cast rays on the Enemy layer to see which collider a tap finds, and check the
 * means of attack: a detector for soldiers, an arrow and spawner for archers.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class EnemyTemplateTests
{
    public static TheoryData<EnemyController.EnemyType> Kinds() =>
        new(Enum.GetValues<EnemyController.EnemyType>());

    /// <summary>
    /// Footman is the default arm, so a kind added to the enum is built as a footman until it gets
    /// an arm of its own here.
    /// </summary>
    private static Template TemplateOf(EnemyController.EnemyType type)
    {
        var flag = PickupTemplates.Flag();
        var coin = PickupTemplates.Coin();
        var arrow = PickupTemplates.Arrow();
        var (tuning, look) = type switch
        {
            EnemyController.EnemyType.archer => (EnemyTuning.Archer, CharacterModels.Archer),
            EnemyController.EnemyType.horseman => (EnemyTuning.Horseman, CharacterModels.Horseman),
            EnemyController.EnemyType.knight => (EnemyTuning.Knight, CharacterModels.Knight),
            _ => (EnemyTuning.Footman, CharacterModels.Footman),
        };
        return CharacterTemplates.Enemy(tuning, look, flag, coin, arrow);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_copy_carries_its_kinds_numbers(EnemyController.EnemyType type)
    {
        using var world = new World(2);
        // The table is read by the enum's number, which relies on its entries standing in the
        // order of the enum.
        var tuning = EnemyTuning.All[(int)type];

        var enemy = TemplateOf(type).Instantiate().GetComponent<EnemyController>()!;

        Assert.Equal(type, enemy.enemyType);
        Assert.Equal(tuning.Hp, enemy.maxHp);
        Assert.Equal(tuning.RunSpeed, enemy.runSpeed);
        Assert.Equal(tuning.AttackingDistanceThreshold, enemy.attackingDistanceThreshhold);
        Assert.Equal(tuning.AttackDamageTime, enemy.attackDamageTime);
        Assert.Equal(tuning.CoinValue, enemy.coinValue);
        Assert.Equal(SceneTags.Enemy, enemy.SceneObject.Tag);
        Assert.NotNull(enemy.flagScript);
        Assert.NotNull(enemy.currentRenderer);
        // The two materials must be separate objects, as swapping one for the other would
        // otherwise change nothing on screen.
        Assert.NotSame(enemy.getHitMaterial, enemy.defaultMaterial);
    }

    /// <summary>A tap's ray must find the enemy's own collider, never its detector, or the strike would miss.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_strike_ray_finds_the_enemy_and_not_its_detector(EnemyController.EnemyType type)
    {
        using var world = new World(2);
        var enemy = TemplateOf(type).Instantiate().GetComponent<EnemyController>()!;
        // Straight ahead of the enemy, where a soldier's detector reaches out.
        var ahead = new Ray(new Vector3(0f, 5f, 0.45f), -Vector3.UnitY);
        var onTop = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);

        // The ray from above must hit, while the one ahead may miss, since not each kind has
        // something there. GetComponent looks only at the object that was hit, so a hit on a child
        // without the controller gives null and fails.
        Assert.True(Physics.Raycast(onTop, out var hit, 100f, GameLayers.Mask("Enemy")));
        Assert.Same(enemy, hit.SceneObject.GetComponent<EnemyController>());
        if (Physics.Raycast(ahead, out var front, 100f, GameLayers.Mask("Enemy")))
            Assert.Same(enemy, front.SceneObject.GetComponent<EnemyController>());
    }

    [Theory]
    [InlineData(EnemyController.EnemyType.footman)]
    [InlineData(EnemyController.EnemyType.knight)]
    [InlineData(EnemyController.EnemyType.horseman)]
    public void A_soldier_strikes_through_a_detector_in_front_of_it(EnemyController.EnemyType type)
    {
        using var world = new World(2);
        var enemy = TemplateOf(type).Instantiate().GetComponent<EnemyController>()!;

        var detector = enemy.GetComponentInChildren<PlayerDetector>();

        Assert.NotNull(detector);
        // The detector must refer to the controller of this copy. A reference left pointing at the
        // template would report blows to the wrong enemy.
        Assert.Same(enemy, detector!.enemyController);
        var volume = detector.GetComponent<Collider>()!;
        Assert.True(volume.IsTrigger);
        // The enemy stands at the origin and faces along Z, so the far Z edge of the volume is its
        // reach. With a threshold of 0.5, for example, the edge must lie beyond 0.4.
        Assert.True(volume.WorldBounds.Max.Z > enemy.attackingDistanceThreshhold * 0.8f, "The blow must reach about as far as the soldier attacks from.");
        Assert.NotNull(enemy.trail);
    }

    [Fact]
    public void An_archer_shoots_from_its_spawner_and_has_no_detector()
    {
        using var world = new World(2);
        var archer = TemplateOf(EnemyController.EnemyType.archer).Instantiate().GetComponent<EnemyController>()!;

        Assert.NotNull(archer.archerArrowPrefab);
        Assert.NotNull(archer.archerArrowSpawner);
        // The detector is looked for in the whole copy, so one left on a child of the archer would
        // fail too.
        Assert.Null(archer.GetComponentInChildren<PlayerDetector>());
    }
}
