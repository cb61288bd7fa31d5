/*
 * Checks that enemies, cells and traps reused by a later level carry nothing over from their
 * earlier use. Each test builds a level, spoils the state of some objects by hand, builds two more
 * levels and then inspects the same objects through references it kept. Two more are needed
 * because an object may sit out the level in between, as a shelved enemy or as a trap of another
 * style.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>Enemies and cells of the game scene handed out again by a later level come back as new ones.</summary>
public class ReusedLevelTests
{
    /// <summary>
    /// A two by two level whose only non-zero count, the last, yields a single enemy, so there is
    /// no doubt which one is reused.
    /// </summary>
    private static LevelRecipe OneFootman(int index) =>
        new(index, 2, 2, Cell.StyleType.lava, 0, 0, 0, 0, 0, 0, 1);

    [Fact]
    public void A_fallen_enemy_and_its_cells_come_back_as_new_two_levels_later()
    {
        using var session = new GameSession(4);
        session.RunToMenu();
        var grid = GridManager.instance!;

        grid.GenerateLevel(OneFootman(1));
        session.Run(1.5);
        var enemy = grid.enemyControllers[0];
        var flag = enemy.flagScript!;
        // With one point left, a single hit kills whatever the enemy's full health is.
        enemy.hp = 1;
        enemy.GetHit();
        grid.cells[1, 1].DisplayGoal(true);
        // A cell shown as a goal once keeps its marker, which must come back unused.
        grid.cells[1, 0].DisplayGoal(true);
        grid.cells[1, 0].GetComponentInChildren<GoalScript>(true)!.used = true;
        session.Run(0.5);
        Assert.Equal(EnemyController.MoveState.dead, enemy.moveState);
        Assert.Equal("die", enemy.animator!.CurrentState);

        // The next level still sees the last one's enemy about; the one after gets it back.
        grid.GenerateLevel(OneFootman(2));
        session.Run(0.1);
        Assert.True(enemy.SceneObject.IsShelved);
        Assert.True(flag.SceneObject.IsShelved);
        grid.GenerateLevel(OneFootman(3));
        session.Run(0.1);

        Assert.Same(enemy, Assert.Single(grid.enemyControllers));
        Assert.True(enemy.SceneObject.ActiveInHierarchy);
        Assert.Equal(enemy.maxHp, enemy.hp);
        Assert.NotEqual(EnemyController.MoveState.dead, enemy.moveState);
        Assert.True(enemy.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotEqual("die", enemy.animator.CurrentState);
        Assert.NotNull(enemy.flagScript);
        Assert.True(enemy.flagScript!.SceneObject.ActiveInHierarchy);
        Assert.Equal(PickupTemplates.EnemyFlagStart, enemy.flagScript.color);
        // Two cells were shown as goals by hand; only the new level's own goal may remain.
        Assert.Single(grid.cells.Cast<Cell>(), c => c.isGoal);
        Assert.NotNull(grid.cells[1, 0].goalObj);
        Assert.All(grid.cells.Cast<Cell>(), c => Assert.False(c.GetComponentInChildren<GoalScript>(true)?.used ?? false));
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_trap_that_was_resting_comes_back_rested_when_its_style_comes_back()
    {
        using var session = new GameSession(6);
        session.RunToMenu();
        var grid = GridManager.instance!;
        var recipe = new LevelRecipe(1, 4, 4, Cell.StyleType.lava, 0, 0, 6, 0, 0, 0, 0);

        grid.GenerateLevel(recipe);
        // ToList fixes the trap objects now; a lazy query would search the cells again after their
        // style had changed.
        var resting = grid.cells.Cast<Cell>().Where(c => c.isTrap).Select(c => c.trapsObj!.GetComponentInChildren<TrapScript>()!).ToList();
        Assert.NotEmpty(resting);
        // A value far from zero, so the final 0.0 can only come from a reset.
        foreach (var trap in resting) trap.trapTime = 1e6;
        // No time runs between the levels, so the reset must come from building them and not from
        // a trap's own update.
        grid.GenerateLevel(recipe with { LevelIndex = 2, Style = Cell.StyleType.ice });
        grid.GenerateLevel(recipe with { LevelIndex = 3 });

        Assert.All(resting, trap => Assert.Equal(0.0, trap.trapTime));
        Assert.Empty(session.Errors);
    }
}
