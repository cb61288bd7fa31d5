/*
 * Checks how the grid manager grows the ground cells to full size after DisplayGrounds. Two
 * timings meet here: one second after GenerateLevel the finishing routine shrinks the grounds to
 * zero, and a reveal lasts two seconds from its own start, with displayingGrounds true meanwhile.
 * Tests that want a plain reveal therefore run 1.1 seconds first.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

public class GroundRevealTests
{
    /// <summary>
    /// The level is 3 × 2 with one footman, and its grounds are still full size on return. The
    /// caller owns the scene and must dispose it.
    /// </summary>
    private static (CoreScene scene, GridManager grid) Level()
    {
        var scene = new CoreScene(2);
        scene.AddPlayer();
        var grid = scene.AddGridManager();
        grid.GenerateLevel(new LevelRecipe(0, 3, 2, Cell.StyleType.ice, 0, 0, 0, 0, 0, 0, 1));
        return (scene, grid);
    }

    private static IEnumerable<SceneObject> Grounds(GridManager grid) => grid.grounds.SelectMany(r => r);

    /// <summary>
    /// One cell stands for the rest while the reveal runs; [0][1] is neither the start [0, 0] nor
    /// the goal [2, 1].
    /// </summary>
    private static float Size(GridManager grid) => grid.grounds[0][1].Transform.LocalScale.X;

    [Fact]
    public void Shrunk_grounds_grow_fast_then_slowly_and_snap_to_full_size_after_two_seconds()
    {
        var (scene, grid) = Level();
        using var _scene = scene;
        scene.Run(1.1);
        Assert.Equal(0f, Size(grid));

        grid.DisplayGrounds();
        Assert.True(grid.displayingGrounds);
        double start = Clock.Time;
        var sizes = new List<float>();
        // Sampling stops at 1.95 seconds so that the last size is taken before the snap at two.
        while (Clock.Time - start < 1.95f)
        {
            scene.Frame();
            sizes.Add(Size(grid));
        }

        // Each 0.02 s step closes 8 % of what is left: after half a second about 1 − 0.92^25 of the way.
        float half = sizes[29];
        // Allowing one step either way, 24 to 26 steps, gives a range of about 0.865 to 0.886.
        Assert.InRange(half, 1f - MathF.Pow(0.92f, 24), 1f - MathF.Pow(0.92f, 26));
        for (int i = 1; i < sizes.Count; i++) Assert.True(sizes[i] >= sizes[i - 1]);
        // The steps alone come close to 1 without reaching it, so full size can come only from the
        // final snap.
        Assert.True(sizes[^1] < 1f);
        Assert.True(sizes[5] - sizes[0] > sizes[^1] - sizes[^6], "the growth must slow down");
        Assert.True(grid.displayingGrounds);

        scene.Run(0.1);

        Assert.False(grid.displayingGrounds);
        Assert.All(Grounds(grid), g => Assert.Equal(Vector3.One, g.Transform.LocalScale));
    }

    [Fact]
    public void At_start_up_the_grounds_first_shrink_then_grow_until_two_and_a_quarter_seconds()
    {
        var (scene, grid) = Level();
        using var _scene = scene;
        scene.Run(0.25);
        grid.DisplayGrounds();

        // This is 0.95 seconds after the build, just before the shrink, so the running reveal has
        // nothing to grow yet.
        scene.Run(0.7);
        Assert.Equal(1f, Size(grid));
        scene.Run(0.1);
        // The finishing routine shrank them at one second, and the reveal picks them up from there.
        Assert.InRange(Size(grid), 0.01f, 0.5f);

        // At 2.15 seconds the reveal begun at 0.25 is still on; the next 0.15 carry it past its
        // end at 2.25.
        scene.Run(1.1);
        Assert.InRange(Size(grid), 0.5f, 0.9999f);
        Assert.True(grid.displayingGrounds);

        scene.Run(0.15);
        Assert.False(grid.displayingGrounds);
        Assert.All(Grounds(grid), g => Assert.Equal(Vector3.One, g.Transform.LocalScale));
    }

    [Fact]
    public void A_reveal_of_full_size_grounds_changes_nothing_and_ends_after_two_seconds()
    {
        var (scene, grid) = Level();
        using var _scene = scene;
        scene.Run(1.1);
        foreach (var g in Grounds(grid)) g.Transform.LocalScale = Vector3.One;

        grid.DisplayGrounds();
        scene.Run(1.9);
        Assert.All(Grounds(grid), g => Assert.Equal(Vector3.One, g.Transform.LocalScale));
        // The reveal ends by time, not by size: it still counts as running though the cells are
        // already full.
        Assert.True(grid.displayingGrounds);
        scene.Run(0.2);
        Assert.False(grid.displayingGrounds);
    }

    [Fact]
    public void The_reveal_waits_while_the_game_is_paused()
    {
        var (scene, grid) = Level();
        using var _scene = scene;
        scene.Run(1.1);
        grid.DisplayGrounds();
        scene.Run(0.3);
        float before = Size(grid);

        Clock.TimeScale = 0f;
        scene.Run(3);
        Assert.Equal(before, Size(grid));
        Assert.True(grid.displayingGrounds);

        Clock.TimeScale = 1f;
        // Game time spent in the reveal is now 0.3 + 1.8 = 2.1 seconds; the three paused seconds
        // add nothing.
        scene.Run(1.8);
        Assert.False(grid.displayingGrounds);
        Assert.Equal(1f, Size(grid));
    }
}
