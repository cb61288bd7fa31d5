/*
 * Checks what the render world puts into a frame: which meshes, shadows, camera and colours come
 * out of BuildFrame for a given scene. The tests make a World, add cameras and boxes through the
 * helpers, and read the frame without a graphics device. Many positions are worked out for one
 * camera, 10 up and 10 back and looking 45° down at the origin, so moving it changes which cases
 * lie inside the picture. The last tests check that building frames again allocates nothing, with
 * and without a merged level.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Shared by the boxes of these tests, so it must stay unchanged; a test that marks a mesh as
    /// changed builds its own.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    private static Camera AddCamera(string tag = "MainCamera")
    {
        var obj = new SceneObject("Camera") { Tag = tag };
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// The position is set after the parent and in world space, so it holds wherever the parent
    /// stands. Each box gets its own material, which lets a test recolour one without touching the
    /// others.
    /// </summary>
    private static MeshRenderer AddBox(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent?.Transform);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = new Material(name, Color.White);
        return r;
    }

    /// <summary>
    /// Names the drawn boxes by their colour, so it tells them apart only when their colours
    /// differ. Being a set, it hides a box that is drawn twice; a test for duplicates must count
    /// the draws.
    /// </summary>
    private static HashSet<string> DrawnMaterials(World world)
    {
        var f = world.Render.BuildFrame();
        var set = new HashSet<string>();
        foreach (var d in f.Meshes) set.Add(d.Color.ToString());
        return set;
    }

    [Fact]
    public void OnlyEnabledActiveRenderersOnLayersTheCameraSeesAreDrawn()
    {
        using var world = new World(1);
        var camera = AddCamera();
        var parent = new SceneObject("Parent");
        var a = AddBox("a", Vector3.Zero);
        var b = AddBox("b", Vector3.One, parent);
        var c = AddBox("c", Vector3.UnitX);
        a.Material.Color = new Color(1, 0, 0);
        b.Material.Color = new Color(0, 1, 0);
        c.Material.Color = new Color(0, 0, 1);
        // Taken after the colours are set, since the text is what the drawn set is compared with.
        string red = a.Material.Color.ToString(), green = b.Material.Color.ToString(), blue = c.Material.Color.ToString();

        Assert.Equal(new HashSet<string> { red, green, blue }, DrawnMaterials(world));

        a.Enabled = false;
        // Box b is still enabled itself, but an inactive parent hides it as well.
        parent.SetActive(false);
        Assert.Equal(new HashSet<string> { blue }, DrawnMaterials(world));

        a.Enabled = true;
        parent.SetActive(true);
        c.SceneObject.Layer = TestLayers.Enemy;
        // All layers but the enemy one, so c drops out through the mask while its renderer stays
        // enabled.
        camera.CullingMask = ~(1 << TestLayers.Enemy);
        Assert.Equal(new HashSet<string> { red, green }, DrawnMaterials(world));

        camera.CullingMask = Layers.Everything;
        // One box goes with its whole object, the other loses just its renderer. The frame is
        // looked at after a tick, and c alone must be left.
        SceneObject.Destroy(b.SceneObject);
        Component.Destroy(a);
        world.Tick(1 / 60.0);
        Assert.Equal(new HashSet<string> { blue }, DrawnMaterials(world));

        // Enabling twice or disabling an undrawn renderer must not duplicate or lose entries.
        c.Enabled = false;
        c.Enabled = false;
        c.Enabled = true;
        c.Enabled = true;
        // The list is counted here, because a second entry for c would not show in the set of
        // colours.
        Assert.Single(world.Render.BuildFrame().Meshes);
    }

    [Fact]
    public void NoCameraDrawsNoWorldAndTheFrameFollowsTheScreen()
    {
        using var world = new World(1);
        AddBox("a", Vector3.Zero);
        world.Screen.Resize(800, 400);
        var f = world.Render.BuildFrame();
        Assert.False(f.HasCamera);
        Assert.Empty(f.Meshes);
        Assert.Equal(Color.Black, f.ClearColor);

        // Without a tagged camera an enabled untagged one is used, so the world is drawn again.
        var camera = AddCamera(tag: "Untagged");
        camera.ClearColor = new Color(0.1f, 0.2f, 0.3f);
        f = world.Render.BuildFrame();
        Assert.True(f.HasCamera);
        Assert.Equal((800, 400), (f.Width, f.Height));
        Assert.Equal(camera.ClearColor, f.ClearColor);
        // The projection takes the screen's width over its height: 800 / 400 = 2.
        Assert.Equal(camera.ProjectionMatrix(2f), f.Projection);
        Assert.Single(f.Meshes);
    }

    [Fact]
    public void TheTaggedCameraWinsAndLosingTheTagOrBeingSwitchedOffHandsOver()
    {
        using var world = new World(1);
        var first = AddCamera(tag: "Untagged");
        var main = AddCamera();
        // Both cameras start in the same place, so without this move their view matrices would be
        // equal and the checks could not tell which one was used.
        main.Transform.Position = new Vector3(3, 4, 5);
        Assert.Equal(main.ViewMatrix, world.Render.BuildFrame().View);

        main.Enabled = false;
        Assert.Equal(first.ViewMatrix, world.Render.BuildFrame().View);

        main.Enabled = true;
        Assert.Equal(main.ViewMatrix, world.Render.BuildFrame().View);
        // The tag changes hands while both cameras stay enabled, so the choice must follow the
        // tags as they are when the frame is built, not as they were when the cameras were added.
        main.SceneObject.Tag = "Untagged";
        first.SceneObject.Tag = "MainCamera";
        Assert.Equal(first.ViewMatrix, world.Render.BuildFrame().View);
    }

    [Fact]
    public void ShadowsLieUnderTheBottomOfTheirMeshAndGrowWithIt()
    {
        using var world = new World(1);
        AddCamera();
        var player = AddBox("player", new Vector3(2, 0.3f, 1));
        // Scaled to 0.6 high about a centre at 0.3, the box has its bottom at 0.3 - 0.3 = 0. The
        // big box below is 1 high about 2, so its bottom is at 1.5.
        player.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
        player.CastsBlobShadow = true;
        var big = AddBox("big", new Vector3(-1, 2, 0));
        big.Transform.LocalScale = new Vector3(2, 1, 1);
        big.CastsBlobShadow = true;
        // Not marked as casting, so two shadows are expected from three boxes.
        AddBox("ground", Vector3.Zero);

        var shadows = world.Render.BuildFrame().Shadows;

        Assert.Equal(2, shadows.Count);
        var small = shadows.Single(s => s.Position.X > 0);
        var large = shadows.Single(s => s.Position.X < 0);
        Assert.Equal(new Vector3(2, 0, 1), small.Position, new Vector3Near());
        Assert.Equal(new Vector3(-1, 1.5f, 0), large.Position, new Vector3Near());
        // The player is 0.4 wide, 0.2 to each side, so a radius of 0.2 or less would stay hidden
        // under its body.
        Assert.True(small.Radius > 0.2f, "the shadow shows around the player's feet");
        // The big box is 2 wide against 0.4, five times as much, so its shadow must grow well past
        // four times the radius.
        Assert.True(large.Radius > small.Radius * 4);
    }

    // The camera looks 45° down at the origin through a picture 10 wide each way and 5 high each way; a unit box
    // reaches 0.5 to each side and 0.71 up and down in the picture.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10.4f, 0f, true)]     // across the right edge
    [InlineData(10.6f, 0f, false)]    // wholly beside it
    [InlineData(-10.6f, 0f, false)]
    [InlineData(0f, 5.5f, true)]      // across the top edge
    [InlineData(0f, 6f, false)]
    [InlineData(0f, -6f, false)]
    public void OnlyMeshesThatReachThePictureAreDrawn(float right, float up, bool drawn)
    {
        using var world = new World(1);
        world.Screen.Resize(800, 400);
        AddCamera();
        // At right angles to the camera's line of sight, so a step along it moves the box straight
        // up in the picture by the same amount.
        var pictureUp = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        var box = AddBox("box", new Vector3(right, 0f, 0f) + pictureUp * up);
        box.CastsBlobShadow = true;

        var frame = world.Render.BuildFrame();

        // A box at 10.4 starts at 9.9, inside the edge at 10, while one at 10.6 starts at 10.1.
        // Upwards, 5.5 - 0.71 = 4.79 reaches below the edge at 5, but 6 - 0.71 = 5.29 does not.
        Assert.Equal(drawn ? 1 : 0, frame.Meshes.Count);
        // Its shadow is drawn either way: shadows are not left out.
        Assert.Single(frame.Shadows);
    }

    /// <summary>
    /// The first four are closed, solid and unchanged. Each of the others breaks one condition:
    /// Plane and BoxWithoutItsTop are open, SeeThroughCorners is not solid, and ChangedBox was
    /// marked after it was built.
    /// </summary>
    public enum Shape { Box, Cone, Icosphere, CombinedMirrored, Plane, BoxWithoutItsTop, SeeThroughCorners, ChangedBox }

    /// <summary>
    /// Builds a new box on each call, so marking it as changed cannot spill over to other cases or
    /// to the shared cube.
    /// </summary>
    private static Mesh MeshOf(Shape shape)
    {
        var box = MeshBuilder.Box(Vector3.One);
        switch (shape)
        {
            case Shape.Box: return box;
            case Shape.Cone: return MeshBuilder.Cone(0.5f, 1f, 7);
            case Shape.Icosphere: return MeshBuilder.Icosphere(0.5f, 2);
            case Shape.CombinedMirrored:
                // A scale of -1 along x reverses the turn of the wedge's corners. The case checks
                // that a mesh with a mirrored part still counts as closed with its fronts outside.
                return MeshBuilder.Combine((box, Matrix4x4.Identity, Color.White), (MeshBuilder.Wedge(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White));
            case Shape.Plane: return MeshBuilder.Plane(1f, 1f);
            case Shape.BoxWithoutItsTop:
            {
                // The two triangles whose corners all lie at the top.
                var kept = new List<ushort>();
                // The box reaches from -0.5 to 0.5, so a height above 0.4 means a top corner. A
                // side triangle has at least one corner at the bottom and is kept; the corner
                // arrays stay whole, and only the indices shrink.
                for (int t = 0; t < box.Indices.Length; t += 3)
                    if (!(box.Positions[box.Indices[t]].Y > 0.4f && box.Positions[box.Indices[t + 1]].Y > 0.4f && box.Positions[box.Indices[t + 2]].Y > 0.4f))
                        kept.AddRange(box.Indices.AsSpan(t, 3).ToArray());
                return new Mesh("open box", box.Positions, box.Normals, kept.ToArray());
            }
            case Shape.SeeThroughCorners:
                // Every corner is half see-through while the material stays solid, so the alpha
                // must be looked for in the mesh's colours too.
                return new Mesh("glass box", box.Positions, box.Normals, box.Indices, box.Positions.Select(_ => new Color(1f, 1f, 1f, 0.5f)).ToArray());
            default:
                // Nothing is really altered: the mark alone must be enough to stop the back faces
                // from being left out.
                box.MarkChanged();
                return box;
        }
    }

    // The faces turned away may be left out only where the mesh's own fronts hide them: a closed, solid mesh that
    // has not been changed since it was built, drawn in a solid colour.
    [Theory]
    [InlineData(Shape.Box, 1f, true)]
    [InlineData(Shape.Cone, 1f, true)]
    [InlineData(Shape.Icosphere, 1f, true)]
    [InlineData(Shape.CombinedMirrored, 1f, true)]
    [InlineData(Shape.Box, 0.5f, false)]                // see-through: the backs show through the fronts
    [InlineData(Shape.Plane, 1f, false)]
    [InlineData(Shape.BoxWithoutItsTop, 1f, false)]
    [InlineData(Shape.SeeThroughCorners, 1f, false)]
    [InlineData(Shape.ChangedBox, 1f, false)]
    public void OnlyClosedSolidMeshesLeaveOutTheirBackFaces(Shape shape, float alpha, bool culled)
    {
        using var world = new World(1);
        AddCamera();
        var r = AddBox("thing", Vector3.Zero);
        r.Mesh = MeshOf(shape);
        r.Material.Color = new Color(1f, 1f, 1f, alpha);

        Assert.Equal(culled, Assert.Single(world.Render.BuildFrame().Meshes).CullBackFaces);
    }

    // A flat sheet whose far edge lies just below the picture's bottom edge: a swell that lifts its corners lifts
    // that edge into the picture, so the sheet must be drawn.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.2f, true)]
    public void ASwellThatLiftsASheetIntoThePictureKeepsItDrawn(float swellHeight, bool drawn)
    {
        using var world = new World(1);
        world.Screen.Resize(800, 400);
        AddCamera();
        var sheet = new SceneObject("sheet");
        // Its far edge at z = -7.64 + 0.5 lies 5.05 below the picture's centre, the picture reaching 5.
        sheet.Transform.Position = new Vector3(0f, 0f, -5.05f * MathF.Sqrt(2f) - 0.5f);
        var r = sheet.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(1f, 1f);
        // Seen from 45° above, a lift of 0.2 counts for 0.2 / √2 = 0.14 in the picture, which
        // brings the far edge from 5.05 to about 4.91 below the centre, inside the 5 it reaches.
        r.Swell = new MeshSwell { Height = swellHeight, PhaseRadians = MathF.PI / 2f };

        Assert.Equal(drawn ? 1 : 0, world.Render.BuildFrame().Meshes.Count);
    }

    [Fact]
    public void OnlyTheSectionsOfAMeshThatReachThePictureAreDrawnNeighboursTogether()
    {
        using var world = new World(1);
        world.Screen.Resize(800, 400);
        AddCamera();
        // Five unit boxes in a row along x, one section each: -30 and -15 lie beside the picture, 0, 5 and 30 in
        // it and beyond it on the right (the picture reaches ±10).
        var box = MeshBuilder.Box(Vector3.One);
        float[] places = [-30f, -15f, 0f, 5f, 30f];
        var positions = places.SelectMany(x => box.Positions.Select(p => p + new Vector3(x, 0f, 0f))).ToArray();
        // Each copy's indices are shifted past the corners of the copies before it: copy k starts
        // at corner k times the corners of one box.
        var indices = Enumerable.Range(0, places.Length).SelectMany(k => box.Indices.Select(i => (ushort)(i + k * box.Positions.Length))).ToArray();
        // SectionEnds holds running ends in the index list, not lengths. With n indices a box the
        // five sections end at n, 2n, 3n, 4n and 5n, each starting where the last one stopped.
        var row = new Mesh("row", positions, places.SelectMany(_ => box.Normals).ToArray(), indices)
        {
            SectionEnds = Enumerable.Range(1, places.Length).Select(k => k * box.Indices.Length).ToArray(),
        };
        var r = new SceneObject("row").AddComponent<MeshRenderer>();
        r.Mesh = row;

        var draws = world.Render.BuildFrame().Meshes;

        // The boxes at 0 and 5 are neighbouring sections: one draw of both.
        var draw = Assert.Single(draws);
        // Two boxes of indices are skipped, those at -30 and -15, and the draw covers the next
        // two. The one at 30 lies past its end.
        Assert.Equal((2 * box.Indices.Length, 2 * box.Indices.Length), (draw.FirstIndex, draw.IndexCount));

        // A change to the corners moves the sections' boxes with them.
        for (int i = 0; i < box.Positions.Length; i++) row.Positions[i] += new Vector3(30f, 0f, 0f);
        // The corners were written in place, which the mesh cannot notice by itself; the mark is
        // what makes the sections' bounds be worked out again.
        row.MarkChanged();
        draws = world.Render.BuildFrame().Meshes;
        // The first box now stands at 0 and is drawn, but the second is still at -15, outside the
        // picture. That gap keeps section 0 from joining sections 2 and 3, so there are two draws.
        Assert.Equal([(0, box.Indices.Length), (2 * box.Indices.Length, 2 * box.Indices.Length)], draws.Select(d => (d.FirstIndex, d.IndexCount)));
    }

    [Fact]
    public void BuildingAFrameAgainAllocatesNothing()
    {
        using var world = new World(1);
        AddCamera();
        // Fifty boxes in the picture, and one beside it that is left out.
        for (int i = 0; i < 50; i++) AddBox($"box {i}", new Vector3(i % 10 - 4.5f, 0, i / 10 - 2)).CastsBlobShadow = i % 2 == 0;
        AddBox("far", new Vector3(100, 0, 0));
        // Frames built before the measuring let the lists grow to their size, so only the steady
        // cost is counted.
        world.Render.BuildFrame();
        world.Render.BuildFrame();

        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10; i++) world.Render.BuildFrame();
        });

        Assert.Equal(0, allocated);
        // The fifty boxes stand in ten columns from -4.5 to 4.5 and five rows from -2 to 2, all in
        // the picture; the one at 100 is not among the draws.
        Assert.Equal(50, world.Render.Frame.Meshes.Count);
    }

    [Fact]
    public void BuildingAFrameWithAMergedLevelAllocatesNothing()
    {
        using var world = new World(1);
        AddCamera();
        var level = new SceneObject("level");
        for (int i = 0; i < 50; i++) AddBox($"box {i}", new Vector3(i % 10 - 4.5f, 0, i / 10 - 2), level);
        AddBox("player", Vector3.Zero).CastsBlobShadow = true;
        world.Render.BuildFrame();
        // The merge is asked for, finished and drawn once before the measuring, since making it
        // does allocate and only drawing it must not.
        world.Render.MergeStatic(level.Transform);
        world.Render.FinishStaticMerge();
        world.Render.BuildFrame();

        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10; i++) world.Render.BuildFrame();
        });

        Assert.Equal(0, allocated);
        // The player is outside the level, so it is not counted. This also shows that the merge
        // was really in use while the frames were measured.
        Assert.Equal(50, world.Render.StaticMerge.Renderers);
    }

    /// <summary>
    /// Treats vectors less than 0.0001 apart as equal, to allow for rounding in scaled and rotated
    /// places.
    /// </summary>
    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance no code made
        /// from the coordinates could promise that, so they all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
