/*
 * Exercises NavSurface on small NavLevel grids: a test draws a level, changes the scene or the
 * surface where it needs to, calls Build or Rebuild, and reads the outcome back through Contains,
 * SamplePosition, FindPath and WalkableSampleCount. Scene changes come before the build they are
 * meant to affect. Cells are 1 wide and centred on whole coordinates, so their edges lie on
 * halves, and the expected counts allow four samples, 2 by 2, to each free cell. Samples and
 * EverythingBelow serve the comparison of a partial Rebuild with a whole Build.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Navigation;

public class NavSurfaceTests
{
    [Fact]
    public void Whole_cells_get_whole_samples_at_ground_height()
    {
        using var level = new NavLevel("...", "...");
        level.Surface.Build();

        Assert.True(level.Surface.IsBuilt);
        // Three columns by two rows with four samples each make 24.
        Assert.Equal(3 * 2 * 4, level.Surface.WalkableSampleCount);
        Assert.True(level.Surface.Contains(new Vector3(0, 0, 0)));
        // The last column is centred on x = 2 and ends at 2.5, so 2.45 is in and 2.55 is out;
        // likewise z = 1.45 is just inside row 1. Heights are matched with some slack: 0.4 above
        // the ground still counts, 0.6 above or below does not.
        Assert.True(level.Surface.Contains(new Vector3(2.45f, 0.4f, 1.45f)));
        Assert.False(level.Surface.Contains(new Vector3(2.55f, 0, 1)));
        Assert.False(level.Surface.Contains(new Vector3(1, 0.6f, 1)));
        Assert.False(level.Surface.Contains(new Vector3(1, -0.6f, 1)));
    }

    [Theory]
    [InlineData("as built", true)]
    [InlineData("layer not included", false)]
    [InlineData("trigger", false)]
    [InlineData("collider disabled", false)]
    [InlineData("object inactive", false)]
    [InlineData("scaled to zero", false)]
    [InlineData("destroy pending", false)]
    [InlineData("moved outside the surface object", false)]
    public void Only_live_solid_ground_under_the_surface_counts(string change, bool walkable)
    {
        using var level = new NavLevel("...");
        var cell = level.Cell(1, 0);
        var ground = cell.Transform.Find("Ground")!.SceneObject;
        var box = ground.GetComponent<BoxCollider>()!;
        // "as built" matches no case, so that row is the control: it shows that the middle cell is
        // walkable when nothing is changed.
        switch (change)
        {
            case "layer not included": ground.Layer = Layers.Default; break;
            case "trigger": box.IsTrigger = true; break;
            case "collider disabled": box.Enabled = false; break;
            case "object inactive": cell.SetActive(false); break;
            case "scaled to zero": cell.Transform.LocalScale = Vector3.Zero; break;
            // No Tick runs between this and the build, so the build meets the cell while its
            // removal is still pending.
            case "destroy pending": SceneObject.Destroy(cell); break;
            // The root sits at the origin, so the detached cell is still at world (1, 0, 0); what
            // rules it out is its parent, not its place.
            case "moved outside the surface object": cell.Transform.SetParent(null, true); break;
        }

        level.Surface.Build();

        Assert.Equal(walkable, level.Surface.Contains(new Vector3(1, 0, 0)));
        // The neighbours must survive the change, which a build that found no ground at all would
        // fail.
        Assert.True(level.Surface.Contains(new Vector3(0, 0, 0)));
        Assert.True(level.Surface.Contains(new Vector3(2, 0, 0)));
    }

    /// <summary>
    /// The 'o' rows have a modifier without a collider, so their footprint cannot come from
    /// collider bounds and must still take the whole cell.
    /// </summary>
    [Theory]
    [InlineData('#', "as built", false)]
    [InlineData('o', "as built", false)]
    [InlineData('#', "walkable modifier", true)]
    [InlineData('#', "modifier disabled", true)]
    [InlineData('o', "tree inactive", true)]
    [InlineData('#', "tree destroy pending", true)]
    public void Not_walkable_modifiers_carve_their_footprint(char tree, string change, bool walkable)
    {
        using var level = new NavLevel("." + tree + ".");
        var treeObj = level.Cell(1, 0).Transform.Find("Tree")!.SceneObject;
        var modifier = treeObj.GetComponent<NavModifier>()!;
        switch (change)
        {
            // The trunk's collider stays in place here. It is not on the floor layer, so without a
            // blocking modifier it neither adds ground nor takes any away.
            case "walkable modifier": modifier.NotWalkable = false; break;
            case "modifier disabled": modifier.Enabled = false; break;
            case "tree inactive": treeObj.SetActive(false); break;
            case "tree destroy pending": SceneObject.Destroy(treeObj); break;
        }

        level.Surface.Build();

        // The footprint covers the tree's own cell and never a neighbour's samples.
        foreach (var x in new[] { 0.75f, 1.25f })
            Assert.Equal(walkable, level.Surface.Contains(new Vector3(x, 0, 0.2f)));
        // The tree's cell spans x 0.5 to 1.5, so these two points lie only 0.05 outside it on
        // either side.
        Assert.True(level.Surface.Contains(new Vector3(0.45f, 0, 0)));
        Assert.True(level.Surface.Contains(new Vector3(1.55f, 0, 0)));
    }

    [Fact]
    public void A_footprint_follows_the_modifier_colliders_bounds()
    {
        using var level = new NavLevel("....");
        // A wide trunk reaching half a cell into each neighbour takes their nearer samples too.
        var trunk = new SceneObject("Wide tree", level.Cell(1, 0).Transform);
        // NotWalkable is left at its default, and the blocked points below depend on that default
        // being true.
        trunk.AddComponent<NavModifier>();
        // Two wide and centred on x = 1, the box covers x from 0 to 2: samples at 0.25 and 1.75
        // fall inside, those at -0.25 and 2.25 stay out.
        trunk.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);

        level.Surface.Build();

        Assert.True(level.Surface.Contains(new Vector3(-0.25f, 0, 0)));
        Assert.False(level.Surface.Contains(new Vector3(0.25f, 0, 0)));
        Assert.False(level.Surface.Contains(new Vector3(1.75f, 0, 0)));
        Assert.True(level.Surface.Contains(new Vector3(2.25f, 0, 0)));
    }

    [Fact]
    public void The_highest_ground_sets_the_height()
    {
        using var level = new NavLevel("..");
        var step = new SceneObject("Step", level.Cell(1, 0).Transform) { Layer = TestLayers.Floor };
        // A box 0.3 high with its middle at 0.15 spans y 0 to 0.3, so its top lies over the cell's
        // own ground at 0 and both compete for the same samples.
        step.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        step.AddComponent<BoxCollider>().Size = new Vector3(1, 0.3f, 1);

        level.Surface.Build();

        // Both queries start at y = 1 with a reach of 2, so either height is within reach and the
        // returned Y has to come from the surface.
        Assert.True(level.Surface.SamplePosition(new Vector3(1, 1, 0), 2f, out var onStep));
        Assert.Equal(0.3f, onStep.Y, 3);
        Assert.True(level.Surface.SamplePosition(new Vector3(0, 1, 0), 2f, out var onFloor));
        Assert.Equal(0f, onFloor.Y, 3);
    }

    /// <summary>
    /// The floor runs from -0.5 to 4.5 on both axes, and the expected points lie 0.01 inside its
    /// edges, at 4.49 and -0.49. The tree at (3, 2) spans x 2.5 to 3.5: from 3.3 the right side is
    /// 0.2 away and the left 0.8, so the answer is 3.51.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f, 10f, 2f, 0f, 2f)]          // already on the surface
    [InlineData(10f, 0f, 2f, 100f, 4.49f, 0f, 2f)]     // beside the floor
    [InlineData(2f, 0f, -3f, 100f, 2f, 0f, -0.49f)]
    [InlineData(2f, 3f, 2f, 100f, 2f, 0f, 2f)]         // above it
    [InlineData(3.3f, 0f, 2f, 100f, 3.51f, 0f, 2f)]    // inside a tree: out by the nearer side
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance, float ex, float ey, float ez)
    {
        using var level = new NavLevel(".....", ".....", "...#.", ".....", ".....");
        level.Surface.Build();

        Assert.True(level.Surface.SamplePosition(new Vector3(x, y, z), maxDistance, out var nearest));
        Assert.Equal(ex, nearest.X, 3);
        Assert.Equal(ey, nearest.Y, 3);
        Assert.Equal(ez, nearest.Z, 3);
        // The answer must itself count as on the surface, which is why it is expected a little
        // inside the edge and not on it.
        Assert.True(level.Surface.Contains(nearest));
    }

    [Fact]
    public void SamplePosition_fails_beyond_its_reach_and_before_a_build()
    {
        using var level = new NavLevel("...");
        // The point lies on the level's floor and within reach, but there are no samples to find
        // until the first Build.
        Assert.False(level.Surface.SamplePosition(Vector3.Zero, 10f, out _));
        level.Surface.Build();
        // The floor ends at x = 2.5, which is 3.5 away from x = 6: too far for a reach of 2, near
        // enough for 4.
        Assert.False(level.Surface.SamplePosition(new Vector3(6, 0, 0), 2f, out _));
        Assert.True(level.Surface.SamplePosition(new Vector3(6, 0, 0), 4f, out _));
    }

    [Theory]
    [InlineData('#')]
    [InlineData('o')]
    public void FindPath_goes_round_a_wall_through_its_gap(char tree)
    {
        // The wall fills x 0 to 3 of row 2 and leaves only the cell at x = 4, so a route from row
        // 0 to row 4 has to pass at x = 3.5 or more.
        string wall = new string(tree, 4) + ".";
        using var level = new NavLevel(".....", ".....", wall, ".....", ".....");
        level.Surface.Build();
        var corners = new List<Vector3>();

        Assert.True(level.Surface.FindPath(new Vector3(0, 0, 0), new Vector3(0, 0, 4), corners));

        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(0, 0, 4), corners[^1]);
        Assert.Contains(corners, c => c.X >= 3.5f);
        // Two free corners do not prove a free segment, so each one is checked at about a hundred
        // points. IsForbidden lets points within 0.001 of a cell edge pass, so a path may touch
        // the wall's corner without failing.
        for (int k = 1; k < corners.Count; k++)
            for (float t = 0; t <= 1f; t += 0.01f)
                Assert.False(level.IsForbidden(Vector3.Lerp(corners[k - 1], corners[k], t)), $"segment {k} enters a blocked cell");
        // Smoothing leaves only the turns: start, round the wall's end, goal.
        Assert.InRange(corners.Count, 3, 5);
    }

    [Fact]
    public void FindPath_does_not_squeeze_between_diagonal_blocks()
    {
        // The free cells (0, 0) and (1, 1) meet only in the point (0.5, 0.5).
        using var level = new NavLevel(".#", "#.");
        level.Surface.Build();
        var corners = new List<Vector3>();

        Assert.False(level.Surface.FindPath(new Vector3(0, 0, 0), new Vector3(1, 0, 1), corners));
        // A failed search may leave corners behind, but they must stay in the start cell, which
        // ends at 0.5 on both axes. An empty list passes as well.
        Assert.All(corners, c => Assert.True(c.X <= 0.5f && c.Z <= 0.5f));
    }

    [Fact]
    public void Rebuilding_drops_cells_destroyed_this_frame()
    {
        using var level = new NavLevel("...", "...");
        level.Surface.Build();
        Assert.True(level.Surface.Contains(new Vector3(2, 0, 1)));

        // The build follows without a Tick, so it has to leave out a cell that is marked for
        // removal but not yet gone.
        SceneObject.Destroy(level.Cell(2, 1));
        level.Surface.Build();
        Assert.False(level.Surface.Contains(new Vector3(2, 0, 1)));
        Assert.Equal(5 * 4, level.Surface.WalkableSampleCount);

        // With a frame run, the removal has been carried out, and the next build must give the
        // same answer for the lost cell and keep its neighbour.
        level.World.Tick(1.0 / 60.0);
        level.Surface.Build();
        Assert.False(level.Surface.Contains(new Vector3(2, 0, 1)));
        Assert.True(level.Surface.Contains(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Agents_use_the_newest_build_of_the_enabled_surfaces()
    {
        using var level = new NavLevel("...");
        var other = new SceneObject("Other");
        var otherSurface = other.AddComponent<NavSurface>();
        var far = new SceneObject("Far ground", other.Transform);
        // Twenty units away, so the agent at the origin is on the level's surface and off this
        // one. IsOnNavMesh thereby tells which of the two is in use.
        far.Transform.Position = new Vector3(20, 0, 0);
        far.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var agent = level.AddAgent(new Vector3(0, 0, 0));

        // Both surfaces are enabled, but neither is active until it has been built.
        Assert.Null(level.World.Navigation.ActiveSurface);
        level.Surface.Build();
        otherSurface.Build();
        Assert.Same(otherSurface, level.World.Navigation.ActiveSurface);
        Assert.False(agent.IsOnNavMesh);

        // Disabling the newest surface brings back the earlier one with the build it already has.
        otherSurface.Enabled = false;
        Assert.Same(level.Surface, level.World.Navigation.ActiveSurface);
        Assert.True(agent.IsOnNavMesh);

        // With both enabled again, the time of the build decides: the level's surface wins because
        // it is now the last one built.
        otherSurface.Enabled = true;
        level.Surface.Build();
        Assert.Same(level.Surface, level.World.Navigation.ActiveSurface);
    }

    [Fact]
    public void A_bad_sample_spacing_falls_back_with_a_warning()
    {
        using var level = new NavLevel("..");
        level.Surface.SampleSpacing = 0f;
        var warnings = new List<string>();
        // Only warnings that name the Grid object are kept, so other log output cannot upset the
        // count. The lock guards the list should the sink be called from another thread.
        using (Log.AddSink((lvl, msg) => { if (lvl == LogLevel.Warning && msg.Contains("NavSurface on Grid")) lock (warnings) warnings.Add(msg); }))
            level.Surface.Build();

        Assert.Single(warnings);
        // The usual four samples per cell show that the build went on with a usable spacing
        // instead of the 0 it was given.
        Assert.Equal(2 * 4, level.Surface.WalkableSampleCount);
    }

    /// <summary>Building again under a changed cell must give what a whole build gives.</summary>
    [Theory]
    [InlineData("tree planted")]
    [InlineData("tree cut")]
    [InlineData("ground gone")]
    [InlineData("ground raised")]
    [InlineData("ground added beyond the edge")]
    public void Building_again_under_a_changed_cell_matches_a_whole_build(string change)
    {
        using var level = new NavLevel("....", ".#..", "....");
        level.Surface.Source = new EverythingBelow(level.Root);
        level.Surface.Build();
        // Rebuild is told only about the area round this point, so a case that changes another
        // cell must move it there.
        var at = new Vector3(2, 0, 1);
        switch (change)
        {
            case "tree planted":
                var tree = new SceneObject("Tree", level.Cell(2, 1).Transform);
                tree.AddComponent<NavModifier>();
                break;
            case "tree cut":
                at = new Vector3(1, 0, 1);
                level.Cell(1, 1).Transform.Find("Tree")!.SceneObject.SetActive(false);
                break;
            case "ground gone": level.Cell(2, 1).Transform.Find("Ground")!.SceneObject.SetActive(false); break;
            // This lifts the top of the ground from 0 to 0.3, so the case is about heights and not
            // only about which samples exist.
            case "ground raised": level.Cell(2, 1).Transform.Find("Ground")!.LocalPosition = new Vector3(0, 0.3f, 0); break;
            case "ground added beyond the edge":
                // The last column ends at x = 3.5, so this cell lies outside the extent of the
                // first build, and Rebuild has to reach past it.
                at = new Vector3(4, 0, 1);
                var ground = new SceneObject("Ground", level.Root.Transform) { Layer = TestLayers.Floor };
                ground.Transform.LocalPosition = at;
                var box = ground.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, -0.1f, 0);
                box.Size = new Vector3(1, 0.2f, 1);
                break;
        }

        // The area is flat and 0.9 across, so round x = 2 it runs from 1.55 to 2.45, inside the
        // changed cell and clear of its neighbours. The whole cell must still come out right.
        level.Surface.Rebuild([Bounds.FromCenterSize(at, new Vector3(0.9f, 0f, 0.9f))]);
        // Read before the next Build, which replaces the rebuilt samples with its own.
        var rebuilt = Samples(level.Surface);
        level.Surface.Build();

        Assert.Equal(Samples(level.Surface), rebuilt);
    }

    private static List<string> Samples(NavSurface surface)
    {
        var samples = new List<string> { "walkable " + surface.WalkableSampleCount };
        // The probes run past the level on each side, far enough to take in the cell added at x =
        // 4. The reach of 0.1 is less than the step of 0.25, so each probe reports only its own
        // surroundings.
        for (float x = -1f; x <= 5f; x += 0.25f)
            for (float z = -1f; z <= 3f; z += 0.25f)
                samples.Add(surface.SamplePosition(new Vector3(x, 0f, z), 0.1f, out var p) ? $"{x},{z}: {p}" : $"{x},{z}: none");
        return samples;
    }

    /// <summary>Hands over everything below the root for any area, which is more than the surface needs.</summary>
    private sealed class EverythingBelow(SceneObject root) : NavSurface.ICandidates
    {
        /// <summary>
        /// Inactive objects are handed over too, so the surface must leave them out itself; "tree
        /// cut" and "ground gone" rest on that.
        /// </summary>
        public void Gather(List<Collider> colliders, List<NavModifier> modifiers)
        {
            root.GetComponentsInChildren(colliders, includeInactive: true);
            root.GetComponentsInChildren(modifiers, includeInactive: true);
        }

        public void Gather(in Bounds area, List<Collider> colliders, List<NavModifier> modifiers) => Gather(colliders, modifiers);
    }

    [Fact]
    public void A_thirty_by_thirty_level_samples_every_free_cell_and_a_second_build_gives_the_same()
    {
        var rows = new string[30];
        for (int z = 0; z < 30; z++)
        {
            var chars = new char[30];
            // The formula scatters trees the same way on each run: row 0 has them at x = 0, 9, 18
            // and 27, row 1 at 6, 15 and 24, row 2 at 3, 12 and 21, and then the pattern repeats.
            for (int x = 0; x < 30; x++) chars[x] = (x * 7 + z * 3) % 9 == 0 ? '#' : '.';
            rows[z] = new string(chars);
        }
        int trees = 0;
        foreach (var r in rows) foreach (var c in r) if (c == '#') trees++;
        using var level = new NavLevel(rows);

        // How fast it builds is the level-build benchmark's concern; here, that building again changes nothing.
        level.Surface.Build();
        // The pattern gives 100 trees, so 800 free cells with four samples each, 3200 in all.
        Assert.Equal((900 - trees) * 4, level.Surface.WalkableSampleCount);
        level.Surface.Build();
        Assert.Equal((900 - trees) * 4, level.Surface.WalkableSampleCount);
    }
}
