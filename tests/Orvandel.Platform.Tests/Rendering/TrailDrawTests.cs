/*
 * Checks the ribbon mesh that a moving trail adds to the rendered frame. Each test builds a small
 * world with a camera looking down, moves the trail one step per tick, then builds a frame and
 * picks the trail's mesh out by its colour. Vertices are compared with the trail's current points.
 * Frames are built on demand, so a changed layer or enabled flag is tested without another tick,
 * which would also age the points.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class TrailDrawTests
{
    /// <summary>
    /// Serves as the lookup key in TrailDraw, so nothing else drawn in the scene may use this
    /// colour.
    /// </summary>
    private static readonly Color TrailColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>
    /// The lifetime of 0.25 s sets the frame counts used below: 12 ticks of 1/60 s take 0.2 s and
    /// keep their points, while a 0.5 s run outlasts them.
    /// </summary>
    private static (World World, Camera Camera, TrailRenderer Trail) Scene()
    {
        var world = new World(1);
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        var trail = new SceneObject("Tip").AddComponent<TrailRenderer>();
        trail.Width = 0.2f;
        trail.LifetimeSeconds = 0.25f;
        trail.Material = new Material("Trail", TrailColor, unlit: true);
        return (world, camera, trail);
    }

    private static MeshDraw? TrailDraw(World world)
    {
        foreach (var d in world.Render.BuildFrame().Meshes)
            if (d.Color == TrailColor) return d;
        return null;
    }

    private static void Sweep(World world, TrailRenderer trail, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the tick, so each tick sees a new position.
            trail.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Tick(1 / 60.0);
        }
    }

    [Fact]
    public void A_sweeping_trail_is_drawn_as_a_ribbon_through_its_points_narrowing_to_the_oldest()
    {
        var (world, _, trail) = Scene();
        using (world)
        {
            Sweep(world, trail, 6);
            var draw = TrailDraw(world);
            Assert.NotNull(draw);
            var mesh = draw.Value.Mesh;
            // Point i owns vertices 2i and 2i+1, oldest first, so the newest point owns the last
            // pair in use, 2 * count - 2 and 2 * count - 1.
            int count = trail.Points.Count;
            var newest = trail.Points.Last().Point;
            var oldest = trail.Points.First().Point;
            // Seen from above, a trail along X spreads along Z: full width at the head, none at the tail.
            Assert.Equal(0.2f, Vector3.Distance(mesh.Positions[2 * count - 2], mesh.Positions[2 * count - 1]), 3);
            Assert.Equal(0f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 3);
            Assert.Equal(newest.X, (mesh.Positions[2 * count - 2].X + mesh.Positions[2 * count - 1].X) / 2, 3);
            Assert.Equal(oldest, mesh.Positions[0]);
            // Two triangles per segment, but the tail is a point, so its first triangle covers nothing.
            Assert.Equal(2 * (count - 1) - 1, mesh.TriangleCount - DegenerateTriangles(mesh));
        }
    }

    [Fact]
    public void A_trail_is_not_drawn_before_it_has_two_points_after_they_fade_nor_on_a_culled_layer()
    {
        var (world, camera, trail) = Scene();
        using (world)
        {
            trail.Emitting = false;
            Sweep(world, trail, 3);
            Assert.Null(TrailDraw(world));

            trail.Emitting = true;
            Sweep(world, trail, 5);
            Assert.NotNull(TrailDraw(world));

            camera.CullingMask = ~(1 << TestLayers.Enemy);
            trail.SceneObject.Layer = TestLayers.Enemy;
            Assert.Null(TrailDraw(world));
            // The layer is put back so that the next null can come only from fading.
            trail.SceneObject.Layer = Layers.Default;

            trail.Emitting = false;
            world.Run(0.5);
            Assert.Null(TrailDraw(world));

            trail.Emitting = true;
            Sweep(world, trail, 5);
            trail.Enabled = false;
            Assert.Null(TrailDraw(world));
        }
    }

    [Fact]
    public void A_shorter_trail_after_a_longer_one_draws_only_its_own_segments()
    {
        var (world, _, trail) = Scene();
        using (world)
        {
            Sweep(world, trail, 12);
            trail.Emitting = false;
            world.Run(0.5);
            trail.Emitting = true;
            Sweep(world, trail, 3);
            var mesh = TrailDraw(world)!.Value.Mesh;
            Assert.Equal(2 * (trail.Points.Count - 1) - 1, mesh.TriangleCount - DegenerateTriangles(mesh));
            // Vertices past the points in use all sit on the newest point, so triangles left from
            // the longer trail have no area and the count above ignores them.
            Assert.All(mesh.Positions.Skip(2 * trail.Points.Count), p => Assert.Equal(trail.Points.Last().Point, p));
        }
    }

    private static int DegenerateTriangles(Mesh mesh)
    {
        int n = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // The cross product's length is twice the area, so this counts triangles under about
            // 5e-7 square units; one 0.1 long and 0.2 wide gives 4e-4 here.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) n++;
        }
        return n;
    }
}
