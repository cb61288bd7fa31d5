/*
 * Pins how a cell made from CellTemplate grows as it is used: Init builds or shows a ground style
 * under Grounds, ChangeContent builds and switches the content holders, and DisplayGoal builds the
 * goal marker. Further tests put cells on the Floor layer under a NavSurface and a downward ray,
 * to check where one can walk and press. Each test opens its own World before it makes a template,
 * then follows the order create, instantiate, Init, ChangeContent. Draws and StyleChild are the
 * shared helpers: one writes a cell's random choices out as text, the other finds a ground by its
 * style.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class CellTemplateTests
{
    private static readonly Cell.StyleType[] Styles = Enum.GetValues<Cell.StyleType>();

    /// <summary>
    /// Gives one case for each member of Cell.StyleType, so a style added to the enum runs through
    /// the theories that use this source without an edit here.
    /// </summary>
    public static TheoryData<Cell.StyleType> AllStyles()
    {
        var data = new TheoryData<Cell.StyleType>();
        foreach (var s in Styles) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void Every_style_has_its_ground_child_with_four_filled_holders(Cell.StyleType style)
    {
        using var world = new World(3);
        var cell = CellTemplate.Create().Instantiate();
        var c = cell.GetComponent<Cell>()!;
        c.Init(style);

        var grounds = cell.Transform.Find("Grounds")!;
        // A cell carries only the ground it shows, and of the content holders, none before their content shows.
        var styleChild = Assert.Single(Enumerable.Range(0, grounds.ChildCount).Select(grounds.GetChild));
        // The enum's member names are lower case, so the child's name is lowered before the
        // comparison and its own casing does not matter.
        Assert.Equal(style.ToString(), styleChild.Name.ToLowerInvariant());
        Assert.Equal(1, styleChild.Find("Models")!.ChildCount);
        foreach (var holder in new[] { "Trees", "Traps", "Waters" })
            Assert.Null(styleChild.Find(holder));

        // Each content shows one variant of its holder, both made when first shown; the holders stand in their order
        // whichever content came first.
        var shows = new[] { (Cell.ContentType.water, "Waters"), (Cell.ContentType.tree, "Trees"), (Cell.ContentType.trap, "Traps") };
        // The contents are shown in an order that differs from the sibling order checked below. If
        // a new holder were simply appended, the children would end up as Models, Waters, Trees,
        // Traps and the order check would fail.
        foreach (var (content, holder) in shows)
        {
            c.ChangeContent(content);
            var t = styleChild.Find(holder)!;
            Assert.True(t.SceneObject.ActiveSelf);
            Assert.True(t.ChildCount >= 1, $"{style}/{holder} has no variant.");
            // Exactly one variant may be switched on. The count check before it gives an empty
            // holder a message that names the style and holder.
            Assert.Single(Enumerable.Range(0, t.ChildCount), i => t.GetChild(i).SceneObject.ActiveSelf);
        }
        Assert.Equal(new[] { "Models", "Trees", "Traps", "Waters" }, Enumerable.Range(0, styleChild.ChildCount).Select(i => styleChild.GetChild(i).Name));
        // Going back to no content hides the three holders but keeps them as children, so four
        // flags are still read and only the first, for Models, is true.
        c.ChangeContent(Cell.ContentType.none);
        Assert.Equal(new[] { true, false, false, false }, Enumerable.Range(0, styleChild.ChildCount).Select(i => styleChild.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_cell_builds_its_goal_the_first_time_it_shows_it_first_among_its_children_and_keeps_it()
    {
        using var world = new World(3);
        var cell = CellTemplate.Create().Instantiate().GetComponent<Cell>()!;
        cell.Init(Cell.StyleType.forest);
        Assert.Null(cell.Transform.Find("Goal"));
        // Hiding a goal that was never shown must not build one, so goalObj is still null
        // afterwards.
        cell.DisplayGoal(false);
        Assert.Null(cell.goalObj);

        cell.DisplayGoal(true);
        var goal = cell.goalObj!;
        // Grounds was already a child when the goal was built, so index 0 shows that the goal is
        // put in front of it and not appended.
        Assert.Same(goal.Transform, cell.Transform.GetChild(0));
        Assert.Equal("Goal", goal.Name);
        Assert.True(goal.ActiveInHierarchy);
        var trigger = goal.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(trigger.Participates);
        Assert.NotNull(goal.GetComponent<GoalScript>());
        Assert.NotNull(goal.GetComponentInChildren<Spinner>());

        // Hidden and shown again on a later level, it is the same marker.
        cell.DisplayGoal(false);
        Assert.False(goal.ActiveInHierarchy);
        // A change of style between hiding and showing must leave the goal alone. Assert.Same
        // catches a rebuilt marker, and the count by name further down catches a second one left
        // beside the first.
        cell.Init(Cell.StyleType.ice);
        cell.DisplayGoal(true);
        Assert.Same(goal, cell.goalObj);
        Assert.True(goal.ActiveInHierarchy);
        Assert.Single(Enumerable.Range(0, cell.Transform.ChildCount), i => cell.Transform.GetChild(i).Name == "Goal");
    }

    [Theory]
    [MemberData(nameof(AllStyles))]
    public void Every_trap_variant_is_a_trigger_that_hurts(Cell.StyleType style)
    {
        using var world = new World(3);
        var cell = CellTemplate.Create().Instantiate();
        var grounds = cell.Transform.Find("Grounds")!;
        // BuildStyle is called directly because a cell that goes through ChangeContent holds only
        // the variants it has shown, while this test needs all the trap variants of the style. The
        // style is passed as its enum number.
        var full = CellTemplate.BuildStyle(grounds, (int)style, new Material("Ground", Color.White), new Material("Water", Color.White));
        var traps = full.Transform.Find("Traps")!;
        // Without this check a style with no traps would pass, as the loop below would have
        // nothing to look at.
        Assert.True(traps.ChildCount >= 1);

        for (int i = 0; i < traps.ChildCount; i++)
        {
            var trap = traps.GetChild(i).SceneObject;
            Assert.NotNull(trap.GetComponent<TrapScript>());
            Assert.True(trap.GetComponent<Collider>()!.IsTrigger);
        }
    }

    /// <summary>
    /// The walking surface follows the content: plain ground and traps can be walked on (on lava the trap brings
    /// its own crust, since the ground models hide), trees and water cannot.
    /// </summary>
    [Theory]
    [InlineData(Cell.StyleType.plain, Cell.ContentType.none, true)]
    [InlineData(Cell.StyleType.plain, Cell.ContentType.trap, true)]
    [InlineData(Cell.StyleType.plain, Cell.ContentType.tree, false)]
    [InlineData(Cell.StyleType.plain, Cell.ContentType.water, false)]
    [InlineData(Cell.StyleType.lava, Cell.ContentType.none, true)]
    [InlineData(Cell.StyleType.lava, Cell.ContentType.trap, true)]
    [InlineData(Cell.StyleType.lava, Cell.ContentType.water, false)]
    [InlineData(Cell.StyleType.ice, Cell.ContentType.tree, false)]
    [InlineData(Cell.StyleType.fort, Cell.ContentType.tree, false)]
    [InlineData(Cell.StyleType.desert, Cell.ContentType.trap, true)]
    public void The_walking_surface_covers_ground_and_traps_but_not_trees_or_water(Cell.StyleType style, Cell.ContentType content, bool walkable)
    {
        using var world = new World(5);
        var surfaceObj = new SceneObject("Surface");
        var surface = surfaceObj.AddComponent<NavSurface>();
        surface.IncludeLayers = GameLayers.Mask("Floor");
        var template = CellTemplate.Create();
        // A ring of plain neighbours gives the surface an extent around the cell under test.
        Cell? centre = null;
        // Lays nine cells one unit apart under the surface. The cell with x and z both 1 stands at
        // (1, 0, 1) and gets the style and content under test, while the other eight are plain.
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                var obj = template.Instantiate(surfaceObj.Transform);
                obj.Transform.LocalPosition = new Vector3(z, 0, x);
                var cell = obj.GetComponent<Cell>()!;
                bool isCentre = x == 1 && z == 1;
                cell.Init(isCentre ? style : Cell.StyleType.plain);
                if (isCentre) { cell.ChangeContent(content); centre = cell; }
            }

        // The surface is built only after each cell has its place, style and content, as these
        // decide what ground there is to walk on.
        surface.Build();

        Assert.Equal(walkable, surface.Contains(centre!.Transform.Position));
        // The neighbour at the origin must be walkable in each case. Otherwise an empty surface
        // would satisfy the rows that expect the centre to be blocked.
        Assert.True(surface.Contains(new Vector3(0, 0, 0)), "A plain neighbour must stay walkable.");
    }

    /// <summary>
    /// A press and a walk follow different rules: a tree cell takes the press although the walking
    /// surface leaves trees out, and of the four contents here only water lets the ray through.
    /// </summary>
    [Theory]
    [InlineData(Cell.ContentType.none, true)]
    [InlineData(Cell.ContentType.trap, true)]
    [InlineData(Cell.ContentType.water, false)]
    [InlineData(Cell.ContentType.tree, true)]
    public void A_press_lands_on_the_floor_of_a_cell_unless_it_is_water(Cell.ContentType content, bool hitsCell)
    {
        using var world = new World(5);
        var cell = CellTemplate.Create().Instantiate().GetComponent<Cell>()!;
        cell.Init(Cell.StyleType.forest);
        cell.ChangeContent(content);
        // The ray starts five units up and falls just beside the middle of the cell, which stands
        // at the origin.
        var down = new Ray(new Vector3(0.1f, 5f, 0.1f), -Vector3.UnitY);

        bool hit = Physics.Raycast(down, out var result, 100f, GameLayers.Mask("Floor"));

        Assert.Equal(hitsCell, hit);
        // The point hit must lie within 0.01 of height zero, so a hit on the top of a tree or trap
        // would fail.
        if (hit) Assert.InRange(result.Point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_second_style_is_built_beside_the_first_and_a_style_seen_before_is_shown_again()
    {
        using var world = new World(3);
        var cell = CellTemplate.Create().Instantiate().GetComponent<Cell>()!;
        var grounds = cell.Transform.Find("Grounds")!;

        // The styles go lava, ice, lava. The second Init adds a child and hides the first, and the
        // third must reuse the lava ground, so the count stays at 2.
        cell.Init(Cell.StyleType.lava);
        var lava = StyleChild(cell.SceneObject, Cell.StyleType.lava);
        cell.Init(Cell.StyleType.ice);
        Assert.Equal(2, grounds.ChildCount);
        Assert.False(lava.SceneObject.ActiveSelf);
        cell.Init(Cell.StyleType.lava);

        Assert.Equal(2, grounds.ChildCount);
        Assert.True(lava.SceneObject.ActiveSelf);
        Assert.False(StyleChild(cell.SceneObject, Cell.StyleType.ice).SceneObject.ActiveSelf);
        // The cell's modelsObj must point back to the lava models as well, or later changes of
        // content would act on the hidden ice ground.
        Assert.Same(lava.Find("Models")!.SceneObject, cell.modelsObj);
    }

    /// <summary>
    /// Levels of one seed must not change: building one ground instead of all seven, and only the variants shown,
    /// draws the same numbers and shows the same variants.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllStyles))]
    public void A_cell_with_only_its_own_ground_draws_what_a_cell_with_every_ground_draws(Cell.StyleType style)
    {
        var lean = Draws(seed: 11, style, everyGround: false);
        var full = Draws(seed: 11, style, everyGround: true);
        Assert.Equal(full, lean);
    }

    /// <summary>
    /// Shows one style five times from a given seed and returns, as text, the shown variant and
    /// turn of each holder, followed by the next random number. Two cells that draw alike give
    /// equal strings, so the caller compares lean and full cells with one assertion.
    /// </summary>
    private static string Draws(int seed, Cell.StyleType style, bool everyGround)
    {
        using var world = new World(seed);
        var cell = CellTemplate.Create().Instantiate().GetComponent<Cell>()!;
        if (everyGround)
        {
            var grounds = cell.Transform.Find("Grounds")!;
            var material = new Material("Ground", Color.White);
            for (int s = 0; s < GroundStyles.Count; s++) CellTemplate.BuildStyle(grounds, s, material, material);
            // Every variant there from the start, picked by its place among its siblings.
            cell.variants = null;
        }
        var picked = new List<string>();
        for (int n = 0; n < 5; n++)
        {
            cell.Init(style);
            // Showing each content builds what a lean cell left out; it draws nothing.
            foreach (var content in new[] { Cell.ContentType.tree, Cell.ContentType.trap, Cell.ContentType.water, Cell.ContentType.none })
                cell.ChangeContent(content);
            foreach (var holder in new[] { cell.modelsObj, cell.treesObj, cell.trapsObj, cell.watersObj })
            {
                // The holder is not null here, because the loop above has shown each content at
                // least once. The last content shown is none, which hides whole holders, so the
                // variant is picked by ActiveSelf, which a hidden parent does not change.
                var t = holder!.Transform;
                // A lean cell holds its variants in the order it first showed them, so the shown one is told by name.
                var active = Enumerable.Range(0, t.ChildCount).Select(t.GetChild).Single(c => c.SceneObject.ActiveSelf);
                // The turn about Y is rounded to whole degrees to keep float noise out of the
                // comparison.
                picked.Add($"{holder.Name}:{active.Name}:{MathF.Round(t.LocalEulerAngles.Y)}");
                // Five showings build at most five variants of a holder.
                if (!everyGround) Assert.InRange(t.ChildCount, 1, n + 1);
            }
        }
        // The next number shows whether both cells drew equally often. A single extra draw would
        // shift the sequence and almost surely change this value, even if the variants shown were
        // the same.
        picked.Add("next:" + Rng.Range(0, 1_000_000));
        return string.Join(" ", picked);
    }

    /// <summary>
    /// Throws when the style has no child, so a test stops with the style's name and not with a
    /// null reference later.
    /// </summary>
    private static Transform StyleChild(SceneObject cell, Cell.StyleType style)
    {
        var grounds = cell.Transform.Find("Grounds")!;
        for (int i = 0; i < grounds.ChildCount; i++)
            if (grounds.GetChild(i).Name.ToLowerInvariant() == style.ToString()) return grounds.GetChild(i);
        throw new InvalidOperationException(style + " is missing");
    }
}
