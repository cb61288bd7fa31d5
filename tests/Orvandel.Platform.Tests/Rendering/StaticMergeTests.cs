/*
 * Checks the static merge, which joins the still parts of a level into few meshes, and the handing
 * over of meshes to prepare. A test asks for the merge with MergeStatic, waits for it with
 * FinishStaticMerge, and then builds a frame to see what is drawn. Whatever state the merge is in,
 * parts must neither vanish nor be drawn twice, so most tests count draws or corners. Parts that
 * change leave the merge, and ReleaseStatic gives it up. The last test checks that a merged mesh
 * leaves out only faces turned away from the camera.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class StaticMergeTests
{
    /// <summary>
    /// Lies flat with its normals up, while its winding gives a cross product pointing down, the
    /// same turn as the built meshes have.
    /// </summary>
    private static readonly Mesh Triangle = new("triangle",
        [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);

    /// <summary>
    /// Parts 0 and 1 are white, part 2 is red and part 3 is glass. The world is handed to the
    /// caller, who must dispose of it; the tests do so through a using variable.
    /// </summary>
    private static (World World, SceneObject Root, MeshRenderer[] Parts) Level()
    {
        var world = new World(1);
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        // Looking down at the parts, which all lie in the picture.
        camera.Transform.Position = new Vector3(3, 10, -10);
        camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        camera.AddComponent<Camera>();
        var root = new SceneObject("level");
        var white = new Material("white", Color.White);
        var parts = new MeshRenderer[4];
        for (int i = 0; i < parts.Length; i++)
        {
            var obj = new SceneObject($"part {i}", root.Transform);
            // Steps of 2 keep the unit triangles apart, so each corner in a merged mesh can be
            // traced to its part: part 1 starts at x = 2.
            obj.Transform.LocalPosition = new Vector3(2f * i, 0f, 0f);
            parts[i] = obj.AddComponent<MeshRenderer>();
            parts[i].Mesh = Triangle;
            // Two colours make two merged meshes; the last part is see-through and stays on its own.
            parts[i].Material = i == 2 ? new Material("red", new Color(1f, 0f, 0f)) : i == 3 ? new Material("glass", new Color(1f, 1f, 1f, 0.5f)) : white;
        }
        world.Tick(1.0 / 60);
        return (world, root, parts);
    }

    /// <summary>
    /// Copies the draws out of the frame, so a test can keep them while it builds further frames.
    /// </summary>
    private static List<MeshDraw> Draws(World world) => world.Render.BuildFrame().Meshes.ToList();

    [Fact]
    public void MergedPartsAreDrawnAsOneMeshPerColourInWorldPlaces()
    {
        var (world, root, _) = Level();
        using var _w = world;
        Assert.Equal(4, Draws(world).Count);

        world.Render.MergeStatic(root.Transform);
        world.Render.FinishStaticMerge();
        var draws = Draws(world);

        // Two meshes from three parts: the whites share one, and the red part is merged too
        // although it is alone in its colour.
        Assert.Equal((2, 3), world.Render.StaticMerge);
        // Two merged meshes and the see-through part.
        Assert.Equal(3, draws.Count);
        var white = draws.Single(d => d.Mesh.Name.StartsWith("Merged") && d.Color == Color.White);
        // The parts' places are already written into the corners, so any other matrix would move
        // them a second time.
        Assert.Equal(Matrix4x4.Identity, white.World);
        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f),
                      new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(2f, 0f, 1f)], white.Mesh.Positions);
        // Part 1 brings its own indices 0, 1, 2, which must be shifted by the three corners of
        // part 0 to become 3, 4, 5.
        Assert.Equal([0, 1, 2, 3, 4, 5], white.Mesh.Indices.Select(i => (int)i));
        // The see-through part still draws the shared triangle itself, not a merged copy.
        Assert.Contains(draws, d => d.Mesh == Triangle && d.Color.A < 1f);
    }

    [Theory]
    [InlineData(1f)]    // as built
    [InlineData(-1f)]   // mirrored: the merge must turn its triangles back
    public void MergedFacesKeepTheirFrontsOutsideSoTheirBacksCanBeLeftOut(float scaleX)
    {
        var world = new World(1);
        using var _w = world;
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        camera.AddComponent<Camera>();
        var root = new SceneObject("level");
        var rock = new SceneObject("rock", root.Transform);
        // With -1 the corners are mirrored in x, which reverses each triangle's turn unless the
        // merge swaps it back.
        rock.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var renderer = rock.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cone(1f, 2f, 5);
        renderer.Material = new Material("grey", Color.White);
        world.Tick(1.0 / 60);

        world.Render.MergeStatic(root.Transform);
        world.Render.FinishStaticMerge();
        var merged = Draws(world).Single();

        // Back faces may be left out only if the fronts are outside, so wrongly turned triangles
        // would leave holes in the picture; the loop below checks them one by one.
        Assert.True(merged.CullBackFaces);
        var mesh = merged.Mesh;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The point (0, 0.5, 0) lies on the axis inside the cone. The cone is convex, so an
            // outward normal makes a positive product with the way from that point to the middle
            // of the face.
            var n = mesh.Normals[mesh.Indices[t]];
            // The normal points out of the cone, and the winding is the builder's: the edges' cross points in.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - new Vector3(0f, 0.5f, 0f)) > 0f);
            // Swapping two corners flips the sign of the cross product, so this fails if the
            // mirrored case keeps its reversed turn.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f);
        }
    }

    /// <summary>
    /// The ways in which a merged part can stop matching the copy of it in the merged mesh: its
    /// place, its being shown, its shape or its colour.
    /// </summary>
    public enum Change { Moves, SwitchedOff, NewMesh, NewColour }

    /// <summary>
    /// The expected count leaves out the glass part, which is added in the check. A moved part
    /// gives the white merge, the red merge and itself, so 3, and 4 with the glass; a switched off
    /// part gives one less.
    /// </summary>
    [Theory]
    [InlineData(Change.Moves, 3)]
    [InlineData(Change.SwitchedOff, 2)]
    [InlineData(Change.NewMesh, 3)]
    [InlineData(Change.NewColour, 3)]
    public void APartThatChangesLeavesTheMergeAndDrawsOnItsOwn(Change change, int drawsAfter)
    {
        var (world, root, parts) = Level();
        using var _w = world;
        world.Render.MergeStatic(root.Transform);
        world.Render.FinishStaticMerge();
        // Draws once with the merge in use, so the change below hits a running merge and not one
        // still waiting to take over.
        _ = Draws(world);

        var part = parts[1];
        switch (change)
        {
            case Change.Moves: part.Transform.LocalPosition = new Vector3(9f, 0f, 0f); break;
            case Change.SwitchedOff: part.SceneObject.SetActive(false); break;
            // Uses the very same arrays, so only the mesh object differs; that alone must take the
            // part out of the merge.
            case Change.NewMesh: part.Mesh = new Mesh("other", Triangle.Positions, Triangle.Normals, Triangle.Indices); break;
            case Change.NewColour: part.Material = new Material("blue", new Color(0f, 0f, 1f)); break;
        }
        // In the frame of the change every part draws on its own while the merge is made again without part 1.
        var draws = Draws(world);
        // With the merge dropped, the four parts draw singly, or three when part 1 is off.
        Assert.Equal(change == Change.SwitchedOff ? 3 : 4, draws.Count);
        Assert.DoesNotContain(draws, d => d.Mesh.Name.StartsWith("Merged"));
        Assert.Equal((0, 0), world.Render.StaticMerge);

        // The white merge then holds part 0 alone; part 1 draws on its own unless it is off.
        world.Render.FinishStaticMerge();
        draws = Draws(world);
        Assert.Equal(drawsAfter + 1, draws.Count);
        // Parts 0 and 2 are left in the merge, one for each colour.
        Assert.Equal(2, world.Render.StaticMerge.Renderers);
        var white = draws.Single(d => d.Mesh.Name.StartsWith("Merged") && d.Color == Color.White);
        Assert.Equal(3, white.Mesh.Positions.Length);
        // The part must show its own mesh at its present place, so a draw left over from before
        // the move would not pass.
        if (change != Change.SwitchedOff) Assert.Contains(draws, d => ReferenceEquals(d.Mesh, part.Mesh) && d.World == part.Transform.LocalToWorld);
    }

    [Fact]
    public void AMergeThatFailsLeavesEveryPartDrawingOnItsOwn()
    {
        var (world, root, parts) = Level();
        using var _w = world;
        // Arrays swapped behind the mesh's back (no new version): the worker cannot read the corners' normals.
        parts[0].Mesh = new Mesh("broken", Triangle.Positions, Triangle.Normals, Triangle.Indices) { Normals = [Vector3.UnitY] };
        world.Tick(1.0 / 60);
        world.Render.MergeStatic(root.Transform);
        // A frame is built before the merge is finished, since a failing merge must not stop the
        // drawing meanwhile.
        _ = Draws(world);
        world.Render.FinishStaticMerge();

        Assert.Equal(4, Draws(world).Count);
        Assert.Equal((0, 0), world.Render.StaticMerge);
        // The failure also ends the waiting; otherwise code that waits for the merge to finish
        // would never get on.
        Assert.False(world.Render.StaticMergePending);
    }

    [Fact]
    public void ReleasingTheMergeDrawsEveryPartOnItsOwnAgain()
    {
        var (world, root, _) = Level();
        using var _w = world;
        world.Render.MergeStatic(root.Transform);
        world.Render.FinishStaticMerge();
        _ = Draws(world);
        // No new merge is asked for afterwards, so the very next frame must fall back to the four
        // single parts.
        world.Render.ReleaseStatic();
        Assert.Equal(4, Draws(world).Count);
        Assert.Equal((0, 0), world.Render.StaticMerge);
    }

    [Fact]
    public void AMergeTooLargeForOneFrameTakesOverPatchByPatchAndEachPartDrawsOnceInEveryFrame()
    {
        var world = new World(1);
        using var _w = world;
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(16, 40, -40);
        camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        // A half height of 40 holds the whole row of parts, which spans 30, so no part is missing
        // from the corner counts because it is outside the picture.
        camera.AddComponent<Camera>().OrthographicSize = 40f;
        // Four parts of 20,000 corners on four patches of ground: more than a frame's share together.
        var big = MeshBuilder.Box(Vector3.One);
        // Whole boxes only, so the mesh has at most 20,000 corners, which also keeps its indices
        // within the 65,535 a ushort can hold.
        int copies = 20_000 / big.Positions.Length;
        var many = new Mesh("many", Enumerable.Repeat(big.Positions, copies).SelectMany(p => p).ToArray(),
            Enumerable.Repeat(big.Normals, copies).SelectMany(n => n).ToArray(),
            Enumerable.Range(0, copies).SelectMany(c => big.Indices.Select(i => (ushort)(i + c * big.Positions.Length))).ToArray());
        var root = new SceneObject("level");
        for (int i = 0; i < 4; i++)
        {
            var obj = new SceneObject($"part {i}", root.Transform);
            obj.Transform.LocalPosition = new Vector3(10f * i, 0f, 0f);
            obj.AddComponent<MeshRenderer>().Mesh = many;
        }
        world.Tick(1.0 / 60);
        world.Render.MergeStatic(root.Transform);
        // Waits for the merged meshes to be made but leaves putting them into use to the frames
        // that follow, so the loop can watch it happen in steps.
        world.Render.FinishStaticMerge(takeOver: false);

        var merged = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            // A part drawn both merged and singly would push the sum above four meshes' worth, and
            // one dropped too early would pull it below.
            var draws = Draws(world);
            // Every part's corners are drawn once, merged or on its own.
            Assert.Equal(4 * many.Positions.Length, draws.Sum(d => d.Mesh.Positions.Length));
            Assert.InRange(draws.Where(d => d.Mesh.Name.StartsWith("Merged")).Sum(d => d.Mesh.Positions.Length), 0, 4 * many.Positions.Length);
            merged.Add(world.Render.StaticMerge.Renderers);
        }
        // Two parts, about 40,000 corners, take over in the first frame and the other two in the
        // second; after that nothing changes.
        Assert.Equal([2, 4, 4, 4], merged);
        Assert.False(world.Render.StaticMergePending);
    }

    [Fact]
    public void MeshesToPrepareAreHandedOverAFewAFrameInTheOrderAsked()
    {
        var (world, _, _) = Level();
        using var _w = world;
        // Twenty separate meshes that share their arrays, so they can be told apart only by the
        // object and by their order.
        var asked = Enumerable.Range(0, 20).Select(i => new Mesh($"m{i}", Triangle.Positions, Triangle.Normals, Triangle.Indices)).ToList();
        foreach (var m in asked) world.Render.Prepare(m);

        var handed = new List<Mesh>();
        int frames = 0;
        // The limit of ten frames keeps the test from running for ever if nothing is handed over.
        // At up to 8 a frame, 20 meshes need at least three frames.
        while (world.Render.PreparePending > 0 && frames++ < 10)
        {
            var frame = world.Render.BuildFrame();
            Assert.InRange(frame.Prepare.Count, 1, 8);
            handed.AddRange(frame.Prepare);
        }
        Assert.Equal(asked, handed);
        // A mesh is handed over once: with the queue empty the next frame must ask for nothing.
        Assert.Empty(world.Render.BuildFrame().Prepare);
    }
    [Theory]
    [InlineData(0f)]      // the camera the merge was made for: every face after the drawn ones is turned away
    [InlineData(90f)]     // turned since: whatever faces it now sees are still drawn
    [InlineData(180f)]
    public void AMergedMeshIsDrawnWithoutTheFacesAtItsEndThatTurnAwayFromTheCamera(float turnAfterMerge)
    {
        var world = new World(1);
        using var _w = world;
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().OrthographicSize = 8f;
        // Looking down at the parts from the side the turn gives.
        void Look(float turn)
        {
            camera.Transform.LocalEulerAngles = new Vector3(45, 20 + turn, 0);
            // Steps 14 back from the middle part along the line of sight, so that part stays in
            // the centre of the picture whatever the turn.
            camera.Transform.Position = new Vector3(3.5f, 0f, 2f) - camera.Transform.Forward * 14f;
        }
        // The camera must be in place before the merge is asked for, because the order of the
        // faces in the merged mesh is made for this view.
        Look(0f);
        var root = new SceneObject("level");
        var shapes = new[] { MeshBuilder.Box(new Vector3(1f, 0.3f, 1f)), MeshBuilder.Cone(0.5f, 1f, 7), MeshBuilder.Icosphere(0.5f) };
        for (int i = 0; i < shapes.Length; i++)
        {
            var obj = new SceneObject($"part {i}", root.Transform);
            // All on one patch of ground, so in one merged mesh.
            obj.Transform.LocalPosition = new Vector3(2f + 1.5f * i, 0f, 2f);
            // Different turns give the shapes faces in more directions, so the split between
            // fronts and backs is not the same for each.
            obj.Transform.LocalEulerAngles = new Vector3(0f, 25f * i, 0f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = shapes[i];
            renderer.Material = new Material("white", Color.White);
        }
        world.Tick(1.0 / 60);
        _ = Draws(world);
        world.Render.MergeStatic(root.Transform);
        _ = Draws(world);
        world.Render.FinishStaticMerge();

        // Turned only after the merge is finished, so the faces are still ordered for the first
        // view while the frame is built for the new one.
        Look(turnAfterMerge);
        var frame = world.Render.BuildFrame();
        var draw = Assert.Single(frame.Meshes);
        var mesh = draw.Mesh;
        Assert.StartsWith("Merged", mesh.Name);
        int triangles = mesh.Indices.Length / 3;
        // An index count of 0 stands for the whole mesh, so then all triangles count as drawn.
        int drawn = draw.IndexCount > 0 ? draw.IndexCount / 3 : triangles;
        // Vectors are rows in System.Numerics, so the view is applied first and stands on the
        // left.
        var toScreen = frame.View * frame.Projection;
        int fronts = 0;
        for (int t = 0; t < triangles; t++)
        {
            float area = ScreenArea(mesh, t, toScreen);
            // Zero or less means turned away or seen edge on; leaving such a triangle out changes
            // nothing in the picture.
            if (area <= 0f) continue;
            fronts++;
            Assert.True(t < drawn, $"triangle {t} faces the camera but only {drawn} of {triangles} are drawn");
        }
        // There must be at least one front and one face turned away, or the checks in the loop
        // would prove nothing.
        Assert.InRange(fronts, 1, triangles - 1);
        // For the camera it was made for, the merge holds exactly its fronts first.
        if (turnAfterMerge == 0f) Assert.Equal(fronts, drawn);
    }

    // The triangle's signed area on the screen: above 0 where its corners run anticlockwise, as fronts do.
    private static float ScreenArea(Mesh mesh, int t, in Matrix4x4 toScreen)
    {
        // Transforming a place this way takes its fourth coordinate as 1 and keeps the resulting
        // W, which the next steps divide by.
        var a = Vector4.Transform(mesh.Positions[mesh.Indices[t * 3]], toScreen);
        var b = Vector4.Transform(mesh.Positions[mesh.Indices[t * 3 + 1]], toScreen);
        var c = Vector4.Transform(mesh.Positions[mesh.Indices[t * 3 + 2]], toScreen);
        var ab = new Vector2(b.X / b.W - a.X / a.W, b.Y / b.W - a.Y / a.W);
        var ac = new Vector2(c.X / c.W - a.X / a.W, c.Y / c.W - a.Y / a.W);
        // The cross product of two edges is twice the area, which is enough as callers use only
        // the sign. Edges (1, 0) and (0, 1) run anticlockwise and give 1; swapped they give -1.
        return ab.X * ac.Y - ab.Y * ac.X;
    }
}
