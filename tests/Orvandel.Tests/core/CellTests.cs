/*
 * Checks how a single cell turns its style, content and goal state into active child objects and
 * flags. Each test opens a CoreScene, gets a cell from MakeCell, which instantiates the template
 * and runs Init, and then changes content or flags and reads back the holders (modelsObj,
 * treesObj, trapsObj, watersObj) and the predicates IsWalkable, IsFree and IsWalkableSafely. The
 * expected objects are looked up in the template's own tree, so the tests depend on the child
 * names and child order that CoreScene builds.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class CellTests
{
    /// <summary>
    /// Init runs before the cell is handed out, because it picks the style child that the holders
    /// point into. A null bareStyle gives every style its tree and trap variants.
    /// </summary>
    private static Cell MakeCell(Cell.StyleType style, Cell.StyleType? bareStyle = null)
    {
        var cell = CoreScene.CellTemplate(bareStyle).Instantiate().GetComponent<Cell>()!;
        cell.Init(style);
        return cell;
    }

    /// <summary>
    /// Uses the style's enum number as a child index, so the children of Grounds must stand in enum
    /// order. CoreScene.StyleChildNames sets that order.
    /// </summary>
    private static Transform StyleChild(Cell cell, Cell.StyleType style) =>
        cell.Transform.Find("Grounds")!.GetChild((int)style);

    /// <summary>
    /// The template names these children "Plain", "DESERT", "Lava" and "Ice" while the enum members
    /// are lower case, so a case-sensitive lookup would miss them.
    /// </summary>
    [Theory]
    [InlineData(Cell.StyleType.plain)]
    [InlineData(Cell.StyleType.desert)]
    [InlineData(Cell.StyleType.lava)]
    [InlineData(Cell.StyleType.ice)]
    public void Init_shows_only_the_style_whose_child_name_matches_in_any_letter_case(Cell.StyleType style)
    {
        using var scene = new CoreScene();
        var cell = MakeCell(style);

        var grounds = cell.Transform.Find("Grounds")!;
        // Goes through every style child, so a second style left on fails just as the wanted one
        // left off does.
        for (int i = 0; i < grounds.ChildCount; i++)
            Assert.Equal(i == (int)style, grounds.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(style, cell.styleType);
        // Every style has children called "Models" and "Waters", so the check is on the reference:
        // a holder taken from another style would have the right name and still fail.
        Assert.Same(StyleChild(cell, style).Find("Models")!.SceneObject, cell.modelsObj);
        Assert.Same(StyleChild(cell, style).Find("Waters")!.SceneObject, cell.watersObj);
        Assert.True(cell.IsWalkable);
        Assert.False(cell.isGoal);
        Assert.False(cell.goalObj!.ActiveSelf);
    }

    [Fact]
    public void Each_holder_shows_one_variant_turned_by_a_quarter_turn_and_every_variant_and_turn_comes_up()
    {
        using var scene = new CoreScene(7);
        var variantsSeen = new HashSet<int>();
        var turnsSeen = new HashSet<int>();
        // With even draws, 200 cells make it practically impossible for one of three variants or
        // four turns to be missed, so a gap in the sets means that value cannot come up.
        for (int n = 0; n < 200; n++)
        {
            var cell = MakeCell(Cell.StyleType.forest);
            var models = cell.modelsObj!.Transform;
            int active = 0;
            for (int i = 0; i < models.ChildCount; i++)
                if (models.GetChild(i).SceneObject.ActiveSelf) { active++; variantsSeen.Add(i); }
            Assert.Equal(1, active);

            // A quarter turn about the vertical axis takes the forward axis onto one of the four ground axes.
            var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, models.LocalRotation);
            Assert.True(MathF.Abs(forward.Y) < 1e-4f, $"tilted: {forward}");
            // Atan2 gives an angle from -π to π, so the rounded quarter runs from -2 to 2. The
            // next step folds it into 0 to 3: forward (-1, 0, 0) gives -1 and becomes 3, and a
            // half turn seen as 2 or -2 becomes 2 both times, so it is not counted as two turns.
            int quarter = (int)MathF.Round(MathF.Atan2(forward.X, forward.Z) / (MathF.PI / 2f));
            quarter = (quarter % 4 + 4) % 4;
            float angle = MathF.Atan2(forward.X, forward.Z);
            // IEEERemainder measures the signed distance to the nearest multiple of a quarter
            // turn, so an angle just short of one gives a small negative number, where % would
            // give nearly π/2.
            Assert.True(MathF.Abs(MathF.IEEERemainder(angle, MathF.PI / 2f)) < 1e-3f, $"not a quarter turn: {forward}");
            turnsSeen.Add(quarter);
        }
        Assert.Equal(3, variantsSeen.Count);
        Assert.Equal(4, turnsSeen.Count);
    }

    /// <summary>
    /// Trap is listed for two styles because plain keeps its ground models under a trap and lava
    /// hides them. Only the tree row loses IsWalkable; trap and water cells stay walkable and are
    /// told apart by their flags.
    /// </summary>
    [Theory]
    //          content                   style                 models trees  traps  waters walk   trap   water
    [InlineData(Cell.ContentType.none, Cell.StyleType.plain, true, false, false, false, true, false, false)]
    [InlineData(Cell.ContentType.tree, Cell.StyleType.plain, true, true, false, false, false, false, false)]
    [InlineData(Cell.ContentType.trap, Cell.StyleType.plain, true, false, true, false, true, true, false)]
    [InlineData(Cell.ContentType.trap, Cell.StyleType.lava, false, false, true, false, true, true, false)]
    [InlineData(Cell.ContentType.water, Cell.StyleType.ice, false, false, false, true, true, false, true)]
    [InlineData(Cell.ContentType.water, Cell.StyleType.lava, false, false, false, true, true, false, true)]
    public void ChangeContent_shows_the_holders_and_sets_the_flags(Cell.ContentType content, Cell.StyleType style,
        bool models, bool trees, bool traps, bool waters, bool walkable, bool isTrap, bool isWater)
    {
        using var scene = new CoreScene();
        var cell = MakeCell(style);

        cell.ChangeContent(content);

        Assert.Equal(models, cell.modelsObj!.ActiveSelf);
        Assert.Equal(trees, cell.treesObj!.ActiveSelf);
        Assert.Equal(traps, cell.trapsObj!.ActiveSelf);
        Assert.Equal(waters, cell.watersObj!.ActiveSelf);
        Assert.Equal(walkable, cell.IsWalkable);
        Assert.Equal(isTrap, cell.isTrap);
        Assert.Equal(isWater, cell.isWater);
    }

    /// <summary>
    /// Lava hides its models under a trap and under water, so these rows prove that clearing
    /// switches the ground back on.
    /// </summary>
    [Theory]
    [InlineData(Cell.ContentType.tree)]
    [InlineData(Cell.ContentType.trap)]
    [InlineData(Cell.ContentType.water)]
    public void Clearing_a_cell_brings_back_plain_walkable_ground(Cell.ContentType content)
    {
        using var scene = new CoreScene();
        var cell = MakeCell(Cell.StyleType.lava);
        cell.ChangeContent(content);

        cell.ChangeContent(Cell.ContentType.none);

        Assert.True(cell.modelsObj!.ActiveSelf);
        Assert.False(cell.treesObj!.ActiveSelf || cell.trapsObj!.ActiveSelf || cell.watersObj!.ActiveSelf);
        Assert.True(cell.IsWalkable);
        Assert.False(cell.isTrap);
        Assert.False(cell.isWater);
        Assert.True(cell.IsFree());
    }

    [Theory]
    [InlineData(Cell.ContentType.tree, true, false)]
    [InlineData(Cell.ContentType.trap, true, false)]
    public void A_style_without_tree_or_trap_variants_leaves_the_cell_harmless(Cell.ContentType content, bool walkable, bool isTrap)
    {
        using var scene = new CoreScene();
        // The bare style must be the one passed to Init, or the cell would use a style that still
        // has tree and trap variants.
        var cell = MakeCell(Cell.StyleType.desert, bareStyle: Cell.StyleType.desert);

        cell.ChangeContent(content);

        Assert.Equal(walkable, cell.IsWalkable);
        Assert.Equal(isTrap, cell.isTrap);
        Assert.True(cell.IsFree());
    }

    /// <summary>
    /// IsFree fails for any start, goal, enemy or content. IsWalkableSafely ignores start, goal and
    /// a passing enemy, and fails for an enemy that is always in, or for content. Trap and water
    /// therefore count as unsafe although IsWalkable holds for them.
    /// </summary>
    [Theory]
    //          start  goal   enemy  archer content                  free   safely
    [InlineData(false, false, false, false, Cell.ContentType.none, true, true)]
    [InlineData(true, false, false, false, Cell.ContentType.none, false, true)]
    [InlineData(false, true, false, false, Cell.ContentType.none, false, true)]
    [InlineData(false, false, true, false, Cell.ContentType.none, false, true)]
    [InlineData(false, false, true, true, Cell.ContentType.none, false, false)]
    [InlineData(false, false, false, false, Cell.ContentType.tree, false, false)]
    [InlineData(false, false, false, false, Cell.ContentType.trap, false, false)]
    [InlineData(false, false, false, false, Cell.ContentType.water, false, false)]
    public void Free_and_safely_walkable_follow_the_flags(bool start, bool goal, bool enemy, bool archer,
        Cell.ContentType content, bool free, bool safely)
    {
        using var scene = new CoreScene();
        var cell = MakeCell(Cell.StyleType.plain);
        cell.ChangeContent(content);
        cell.isStart = start;
        // Goes through DisplayGoal rather than a flag, since that call sets isGoal together with
        // the marker.
        cell.DisplayGoal(goal);
        cell.enemyIsIn = enemy;
        cell.enemyIsAlwaysIn = archer;

        Assert.Equal(free, cell.IsFree());
        Assert.Equal(safely, cell.IsWalkableSafely());
    }

    [Fact]
    public void DisplayGoal_shows_the_marker_and_marks_the_goal()
    {
        using var scene = new CoreScene();
        var cell = MakeCell(Cell.StyleType.fort);

        cell.DisplayGoal(true);
        // ActiveInHierarchy also needs the parents to be on. The marker hangs from the cell's
        // root, not from a style child, so the choice of style cannot hide it.
        Assert.True(cell.goalObj!.ActiveInHierarchy);
        Assert.True(cell.isGoal);

        cell.DisplayGoal(false);
        Assert.False(cell.goalObj.ActiveInHierarchy);
        Assert.False(cell.isGoal);
    }
}
