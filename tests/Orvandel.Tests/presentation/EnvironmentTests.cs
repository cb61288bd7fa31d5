/*
 * Checks the water sheet under a level and the sun that trails the player, each test in a
 * PresentationScene of its own. The water tests get their object from Water, call ChangeWater with
 * a style and the level's two side lengths, and then read the mesh, the renderer's flags or its
 * swell. Many let scene time pass first, because the sheet stays disabled for a moment after a
 * change. The sun test ticks the world directly, so the distance covered in one step can be worked
 * out.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class EnvironmentTests
{
    /// <summary>
    /// The entries differ only in red, i / 10, so the material's colour tells which style was
    /// taken: style 5 must give red 0.5.
    /// </summary>
    private static readonly Color[] Colors = Enumerable.Range(0, 7).Select(i => new Color(i / 10f, 0.5f, 0.8f)).ToArray();

    /// <summary>
    /// Adds a water object to the scene and returns it through WaterScript.instance.
    /// EachWaterHasItsOwnColour calls this twice in one scene, so the instance has to move on to
    /// the newest water.
    /// </summary>
    private static WaterScript Water(PresentationScene scene)
    {
        using (scene.World.Construct())
        {
            var obj = new SceneObject("Water") { Layer = Layers.Water };
            obj.AddComponent<WaterRenderer>();
            obj.AddComponent<WaterScript>().color = Colors;
        }
        return WaterScript.instance!;
    }

    /// <summary>
    /// The level's sides land on swapped axes, halved as whole numbers: x = 3 and z = 6 put the
    /// water at X = 6 / 2 = 3 and Z = 3 / 2 = 1. The size is the larger side and the grid has 24
    /// cells more, so 6 gives 30 and 7 gives 31.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 6, 3f, 1f, 6, 30)]
    [InlineData(0, 7, 2, 1f, 3f, 7, 31)]
    [InlineData(6, 2, 2, 1f, 1f, 2, 26)]
    public void WaterTakesTheStyleColourAndCentresUnderTheLevel(int style, int x, int z, float wx, float wz, int size, int grid)
    {
        using var scene = new PresentationScene();
        var water = Water(scene);
        water.ChangeWater(style, x, z);
        Assert.Equal(Colors[style], water.waterRenderer.Material.Color);
        Assert.Equal(new Vector3(wx, -0.4f, wz), water.Transform.Position);
        Assert.Equal(size, water.size);
        Assert.Equal(style, water.index);
        Assert.Equal((grid, grid), (water.waterRenderer.gridSizeX, water.waterRenderer.gridSizeZ));
        Assert.False(water.waterRenderer.Enabled);
        scene.RunSeconds(0.15);
        Assert.True(water.waterRenderer.Enabled);
        Assert.Equal((grid, grid), water.waterRenderer.BuiltSize);
        var mesh = water.waterRenderer.Mesh!;
        Assert.Equal(grid * grid * 2, mesh.TriangleCount);
        var bounds = mesh.LocalBounds;
        float span = grid * water.waterRenderer.cellSize;
        Assert.Equal(span, bounds.Max.X - bounds.Min.X, 0.001f);
        Assert.Equal(span, bounds.Max.Z - bounds.Min.Z, 0.001f);
        Assert.Equal(0f, bounds.Min.X + bounds.Max.X, 0.001f);
    }

    [Fact]
    public void ANewLevelKeepsTheSheetAndRebuildsItOnlyForANewSize()
    {
        using var scene = new PresentationScene();
        var water = Water(scene);
        water.ChangeWater(0, 3, 3);
        scene.RunSeconds(0.15);
        var mesh = water.waterRenderer.Mesh!;
        var positions = mesh.Positions;

        // Same larger side: the very same arrays go on swelling.
        water.ChangeWater(2, 3, 2);
        scene.RunSeconds(0.15);
        Assert.Same(mesh, water.waterRenderer.Mesh);
        Assert.Same(positions, mesh.Positions);

        // A larger level: the same mesh with arrays for the new size, drawn from its new corners.
        water.ChangeWater(2, 5, 4);
        scene.RunSeconds(0.15);
        Assert.Same(mesh, water.waterRenderer.Mesh);
        Assert.Equal((29 * 29 * 6, 29 * 29 * 2), (mesh.Positions.Length, mesh.TriangleCount));
        Assert.Equal(29 * 2f, mesh.LocalBounds.Max.X - mesh.LocalBounds.Min.X, 0.001f);

        // Back to a small level: the large arrays stay and the spare corners draw nothing, even as the swell moves.
        var large = mesh.Positions;
        water.ChangeWater(1, 2, 2);
        scene.RunSeconds(0.5);
        Assert.Same(large, mesh.Positions);
        // Counted by area, since the arrays still have room for 29 × 29 × 2 = 1682 triangles and
        // just 26 × 26 × 2 = 1352 of them may show.
        Assert.Equal(26 * 26 * 2, CountDrawnTriangles(mesh));
        Assert.Equal(26 * 2f, mesh.LocalBounds.Max.X - mesh.LocalBounds.Min.X, 0.001f);
        Assert.All(mesh.Normals, n => Assert.False(float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z)));
    }

    /// <summary>
    /// Counts the triangles that have an area. The cross product of two edges is zero when corners
    /// coincide or lie on one line, so collapsed spare triangles drop out, while half of a flat 2 ×
    /// 2 cell gives 4² = 16.
    /// </summary>
    private static int CountDrawnTriangles(Mesh mesh)
    {
        int drawn = 0;
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-12f) drawn++;
        }
        return drawn;
    }

    /// <summary>
    /// SectionEnds holds exclusive ends into the index buffer, and a section starts where the one
    /// before it stopped. The larger side, 9, gives a 33 × 33 grid, so the last end must be 1089 ×
    /// 6 = 6534.
    /// </summary>
    [Fact]
    public void TheSheetIsLaidOutInCompactSectionsThatHoldEveryCellOnce()
    {
        using var scene = new PresentationScene();
        var water = Water(scene);
        water.ChangeWater(0, 9, 7);
        var mesh = water.waterRenderer.Mesh!;
        var ends = mesh.SectionEnds!;
        var (gx, gz) = water.waterRenderer.BuiltSize;

        // Each section holds whole cells (six corners each) and no section is wider than the patch.
        Assert.Equal(gx * gz * 6, ends[^1]);
        int start = 0;
        var cells = new HashSet<(float, float)>();
        foreach (int end in ends)
        {
            Assert.True(end > start && (end - start) % 6 == 0);
            var corners = Enumerable.Range(start, end - start).Select(i => mesh.Positions[mesh.Indices[i]]).ToList();
            Assert.InRange(corners.Max(p => p.X) - corners.Min(p => p.X), 0f, 8 * water.waterRenderer.cellSize + 0.001f);
            Assert.InRange(corners.Max(p => p.Z) - corners.Min(p => p.Z), 0f, 8 * water.waterRenderer.cellSize + 0.001f);
            // A cell is known by the position of its first corner. Add returns false for one
            // already seen, which catches a cell held twice.
            for (int i = start; i < end; i += 6) Assert.True(cells.Add((mesh.Positions[mesh.Indices[i]].X, mesh.Positions[mesh.Indices[i]].Z)));
            start = end;
        }
        Assert.Equal(gx * gz, cells.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSwellMovesWhileFramesAreDrawnAndLeavesTheSheetAsBuilt(bool drawn)
    {
        using var scene = new PresentationScene();
        // A window draws every frame; headless nothing does, and the sheet is left still.
        if (drawn) scene.World.Drawer = _ => { };
        var water = Water(scene);
        water.ChangeWater(0, 3, 3);
        scene.RunSeconds(0.5);
        var mesh = water.waterRenderer.Mesh!;
        var renderer = water.waterRenderer.GetComponent<MeshRenderer>()!;
        // Copied, because a reference to the mesh's own array would compare equal to itself
        // whatever was written into it.
        var built = mesh.Positions.ToArray();
        var version = mesh.Version;
        var before = renderer.Swell;
        scene.RunSeconds(0.5);

        Assert.Equal(drawn, renderer.Swell.Swells);
        Assert.Equal(drawn, renderer.Swell.PhaseRadians != before.PhaseRadians);
        if (drawn)
        {
            Assert.Equal(water.waterRenderer.waveHeight, renderer.Swell.Height);
            Assert.Equal(WaterRenderer.SwellAlong, renderer.Swell.Along);
            Assert.InRange(renderer.Swell.PhaseRadians, 0f, MathF.Tau);
        }
        // The drawing side raises the corners: the sheet is not uploaded again for each step of the swell.
        Assert.Equal(built, mesh.Positions);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void TheWaterRebuildsWhilePausedAndAfterTwoQuickChangesStaysOn()
    {
        using var scene = new PresentationScene();
        var water = Water(scene);
        // At time scale 0 the sheet can come back only if its delay does not run on scaled time.
        // The second change follows two frames after the first, and the two later checks would
        // catch a leftover step that turned the sheet off again.
        scene.World.Time.TimeScale = 0;
        water.ChangeWater(1, 4, 4);
        scene.Frames(2);
        water.ChangeWater(2, 9, 3);
        scene.RunSeconds(0.08);
        Assert.True(water.waterRenderer.Enabled);
        scene.RunSeconds(0.1);
        Assert.True(water.waterRenderer.Enabled);
        // 9 + 24 = 33 comes from the second change; the first would have left 28.
        Assert.Equal((33, 33), water.waterRenderer.BuiltSize);
    }

    [Fact]
    public void EachWaterHasItsOwnColour()
    {
        using var scene = new PresentationScene();
        var shared = new Material("Shared", Color.Blue);
        var water = Water(scene);
        water.waterRenderer.Material = shared;
        scene.Frames();
        var fresh = Water(scene);
        Assert.NotSame(water.waterRenderer.Material, fresh.waterRenderer.Material);
    }

    /// <summary>
    /// A step covers 0.08 of the distance left: 10 × 0.08 = 0.8, then 9.2 × 0.08 more makes 1.536.
    /// The gap shrinks to 0.92 of itself per step, so it falls below 0.01 after 83 steps.
    /// </summary>
    [Fact]
    public void SunTrailsThePlayerByAFractionPerStep()
    {
        using var scene = new PresentationScene();
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        var sun = new SceneObject("Sun").AddComponent<SunScript>();
        scene.World.Tick(0.02);
        Assert.Equal(0.8f, sun.Transform.Position.X, 1e-4f);
        scene.World.Tick(0.02);
        Assert.Equal(0.8f + 9.2f * 0.08f, sun.Transform.Position.X, 1e-4f);
        scene.RunSeconds(5);
        Assert.Equal(10f, sun.Transform.Position.X, 0.01f);
    }
}
