/*
 * Checks how an orthographic Camera maps pixels to world rays and back, how large its picture is,
 * and how depth runs between its planes. MakeCamera takes no World, so each test creates one first
 * and keeps it until the camera is no longer needed. The pixel tests also set the Screen size that
 * the mapping depends on, while HalfExtents and ProjectionMatrix are given the aspect as an
 * argument.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// A fitAspect of 0 makes size the half height of the picture; any other value used here makes
    /// it the half width of a box of that shape.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float size, float fitAspect = 0f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.FitAspect = fitAspect;
        return camera;
    }

    [Theory]
    [InlineData(1280, 720, -5f, 10f, -5f, 45f, 45f, 0f, 4f)]
    [InlineData(1280, 720, 0f, 3f, 0f, 90f, 0f, 0f, 2f)]
    [InlineData(600, 900, 2f, 8f, -3f, 30f, -120f, 0f, 6.5f)]
    [InlineData(1024, 768, 1f, 1f, 1f, 10f, 200f, 15f, 3f)]
    [InlineData(1280, 720, -5f, 10f, -5f, 45f, 45f, 0f, 7f, 16f / 9f)]
    [InlineData(2560, 1080, -5f, 10f, -5f, 45f, 45f, 0f, 7f, 16f / 9f)]
    [InlineData(600, 900, 2f, 8f, -3f, 30f, -120f, 0f, 6.5f, 16f / 9f)]
    public void APointOnThePointerRayIsDrawnUnderThePointer(int width, int height, float x, float y, float z, float pitch, float yaw, float roll, float size, float fitAspect = 0f)
    {
        using var world = new World(1);
        world.Screen.Resize(width, height);
        var camera = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, roll), size, fitAspect);
        // Beside the corner and the middle, the points are off-centre by different amounts in x
        // and y, so a swapped or mirrored axis would show.
        Vector2[] points = [new(0, 0), new(width / 2f, height / 2f), new(width - 1, 17), new(33, height - 5), new(width * 0.7f, height * 0.2f)];
        foreach (var screen in points)
        {
            var ray = camera.ScreenPointToRay(screen);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // In an orthographic picture the whole ray falls on one pixel, so the distance along
            // it must not matter.
            foreach (float distance in new[] { 0f, 1f, 25f })
            {
                var back = camera.WorldToScreenPoint(ray.Origin + ray.Direction * distance);
                Assert.True(Vector2.Distance(screen, back) < 0.01f, $"{screen} came back as {back} at distance {distance}");
            }
        }
    }

    /// <summary>
    /// At 0 the half width is 7 · 16/9 = 12.444. With a fit aspect the box is 7 by 7 / (16/9) =
    /// 3.9375: a narrower screen keeps the 7 and grows in height, 7 / (4/3) = 5.25, and a wider one
    /// keeps 3.9375 and grows sideways, 3.9375 · 2.4 = 9.45.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 12.444f, 7f)]          // size on the height
    [InlineData(1280, 720, 16f / 9f, 7f, 3.9375f)]    // the box's own shape: just the box, 7 across
    [InlineData(1024, 768, 16f / 9f, 7f, 5.25f)]      // 4:3: as wide as the box, more above and below
    [InlineData(2560, 1080, 16f / 9f, 9.333f, 3.9375f)] // 21:9: as high as the box, more at the sides
    [InlineData(1920, 800, 16f / 9f, 9.45f, 3.9375f)]
    [InlineData(800, 800, 16f / 9f, 7f, 7f)]
    public void SizeMeasuresTheHeightOrTheFramedBox(int width, int height, float fitAspect, float halfWidth, float halfHeight)
    {
        using var world = new World(1);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 7f, fitAspect);
        // The cast keeps this from being an integer division, which would turn 1280 / 720 into 1.
        var (w, h) = camera.HalfExtents((float)width / height);
        Assert.Equal(halfWidth, w, 3);
        Assert.Equal(halfHeight, h, 3);
    }

    [Fact]
    public void TheDemoCameraLooksDownTowardPlusXAndPlusZ()
    {
        using var world = new World(1);
        var camera = MakeCamera(new Vector3(-5, 10, -5), new Vector3(45, 45, 0), 4f);
        var forward = camera.Transform.Forward;
        // Pitch and yaw of 45° give a forward of about (0.5, -0.707, 0.5), and the limits sit just
        // short of that.
        Assert.True(forward.X > 0.45f && forward.Z > 0.45f && forward.Y < -0.65f, $"forward is {forward}");
        Assert.Equal(forward.X, forward.Z, 4);

        // The middle of the grid below is in the picture; screen y grows downward, so higher things sit higher up.
        world.Screen.Resize(1280, 720);
        var ground = camera.WorldToScreenPoint(new Vector3(1, 0, 1));
        var above = camera.WorldToScreenPoint(new Vector3(1, 1, 1));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 1) + camera.Transform.Right);
        Assert.InRange(ground.X, 0, 1280);
        Assert.InRange(ground.Y, 0, 720);
        Assert.True(above.Y < ground.Y);
        Assert.True(right.X > ground.X);
        // Orthographic: one world unit across the screen is height / (2 · size) pixels.
        Assert.Equal(720f / 8f, right.X - ground.X, 2);
    }

    /// <summary>
    /// The planes lie at 0.3 and 1000. Orthographic depth is linear, so halfway, (0.3 + 1000) / 2 =
    /// 500.15, gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    [InlineData(500.15f, 0f)]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFar(float distance, float ndcDepth)
    {
        using var world = new World(1);
        var camera = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 70, 0), 5f);
        // The step along Up moves the point across the picture and must leave its depth alone.
        var point = camera.Transform.Position + camera.Transform.Forward * distance + camera.Transform.Up * 0.5f;
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix(16f / 9f));
        // W stays 1 without perspective, so clip.Z is the normalised depth with no division.
        Assert.Equal(1f, clip.W, 5);
        Assert.Equal(ndcDepth, clip.Z, 3);
    }
}
