/*
 * Checks the random level draw by repeating it many times and looking at ranges, counts and
 * shares. Each test sets up a GameController in a CoreScene with a fixed seed, without a grid or
 * player, and calls DrawLevel directly, setting levelIndex first where the level matters. The
 * results are read from the controller's fields after each call, before the next draw overwrites
 * them; the return value is the number of the style draw.
 */
namespace Orvandel.Tests.Core;

public class DifficultyDrawTests
{
    private const int Draws = 400;

    /// <summary>
    /// Level 7 draws sides from 2 to 8. Level 0 would give 1 by the same sum, but its sides stay at
    /// 2.
    /// </summary>
    [Theory]
    // level, largest side; the first two levels are always 2 × 2 with one enemy
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(7, 8)]
    public void Sides_range_from_two_to_the_level_plus_one_and_reach_both_ends(int levelIndex, int largest)
    {
        using var scene = new CoreScene(levelIndex + 40);
        var game = scene.AddGameController();
        game.levelIndex = levelIndex;
        var xs = new HashSet<int>();
        var zs = new HashSet<int>();

        for (int n = 0; n < Draws; n++)
        {
            game.DrawLevel();
            Assert.InRange(game.groundX, 2, largest);
            Assert.InRange(game.groundY, 2, largest);
            xs.Add(game.groundX);
            zs.Add(game.groundY);
        }

        // The range 2 to largest holds largest - 1 values, so for 8 all seven sizes must have come
        // up, not just the two ends.
        Assert.Equal(largest - 1, xs.Count);
        Assert.Equal(largest - 1, zs.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_two_levels_have_one_enemy_and_no_content(int levelIndex)
    {
        using var scene = new CoreScene(3);
        var game = scene.AddGameController();
        game.levelIndex = levelIndex;
        for (int n = 0; n < Draws; n++)
        {
            game.DrawLevel();
            Assert.Equal((2, 2), (game.groundX, game.groundY));
            Assert.Equal(0, game.treeCount + game.waterCount + game.trapCount);
            Assert.Equal(1, game.archerCount + game.horsemanCount + game.knightCount + game.footmanCount);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(15)]
    public void Content_and_enemy_counts_follow_the_size(int levelIndex)
    {
        using var scene = new CoreScene(levelIndex);
        var game = scene.AddGameController();
        game.levelIndex = levelIndex;
        int bare = 0, levels = 0;
        var contentTotals = new int[3];
        var enemyTotals = new int[4];

        for (int n = 0; n < Draws; n++)
        {
            game.DrawLevel();
            int content = game.treeCount + game.waterCount + game.trapCount;
            int sides = game.groundX + game.groundY;
            // A 2 × 2 level has room for no content by the size rule, so it cannot be told from a
            // bare draw and is left out of the share of bare levels.
            if (sides - 4 > 0)
            {
                levels++;
                // Content is all or nothing: a 5 × 4 level has sides 9 and holds either 0 or
                // exactly 5 pieces.
                if (content == 0) bare++;
                else Assert.Equal(sides - 4, content);
            }
            // The enemy count has a floor of one: sides of 4, 5 and 6 all give 1, and sides of 9
            // give 4. Bare levels follow the same rule.
            Assert.Equal(Math.Max(sides - 5, 1), game.archerCount + game.horsemanCount + game.knightCount + game.footmanCount);
            contentTotals[0] += game.treeCount; contentTotals[1] += game.waterCount; contentTotals[2] += game.trapCount;
            enemyTotals[0] += game.footmanCount; enemyTotals[1] += game.knightCount;
            enemyTotals[2] += game.archerCount; enemyTotals[3] += game.horsemanCount;
        }

        // One level in ten is bare ground.
        Assert.InRange(bare / (double)levels, 0.04, 0.18);
        // Trees 50 %, water 30 %, traps 20 %; footmen 40 %, knights 20 %, archers 30 %, horsemen 10 %.
        AssertShares(contentTotals, 0.5, 0.3, 0.2);
        AssertShares(enemyTotals, 0.4, 0.2, 0.3, 0.1);
    }

    /// <summary>
    /// Shares must be given in the order in which the totals were filled. The tolerance is
    /// absolute, so a share of 0.1 accepts 0.04 to 0.16.
    /// </summary>
    private static void AssertShares(int[] totals, params double[] shares)
    {
        double sum = totals.Sum();
        for (int i = 0; i < totals.Length; i++) Assert.InRange(totals[i] / sum, shares[i] - 0.06, shares[i] + 0.06);
    }

    [Fact]
    public void All_seven_styles_come_up()
    {
        using var scene = new CoreScene(9);
        var game = scene.AddGameController();
        var styles = new HashSet<Cell.StyleType>();
        var draws = new HashSet<int>();
        for (int n = 0; n < Draws; n++)
        {
            int d = game.DrawLevel();
            draws.Add(d);
            styles.Add(game.styleType);
        }
        Assert.Equal(7, styles.Count);
        // A HashSet promises no order, so the draws are sorted before they are compared with 0 to
        // 6.
        Assert.Equal(Enumerable.Range(0, 7), draws.OrderBy(d => d));
    }

    [Theory]
    // The style table is not the enumeration's order: draw 0 is cave, 6 is plain.
    [InlineData(0, Cell.StyleType.cave)]
    [InlineData(1, Cell.StyleType.desert)]
    [InlineData(2, Cell.StyleType.forest)]
    [InlineData(3, Cell.StyleType.fort)]
    [InlineData(4, Cell.StyleType.ice)]
    [InlineData(5, Cell.StyleType.lava)]
    [InlineData(6, Cell.StyleType.plain)]
    public void The_style_draw_maps_through_the_style_table(int d, Cell.StyleType style)
    {
        using var scene = new CoreScene(5);
        var game = scene.AddGameController();
        // The draw cannot be chosen from outside, so the test redraws until d turns up and reads
        // styleType at once. If d never turns up the test fails instead of passing unchecked.
        for (int n = 0; n < Draws; n++)
        {
            if (game.DrawLevel() == d)
            {
                Assert.Equal(style, game.styleType);
                return;
            }
        }
        Assert.Fail($"draw {d} never came up");
    }
}
