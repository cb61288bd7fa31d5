using System.Numerics;
using Orvandel.Platform.Tests.UI;

namespace Orvandel.Platform.Tests.Rendering;

public class CoveredFrameTests
{
    // Sizes and colours of a panel in a 1280 × 720 screen, and whether the world still shows around or through it.
    [Theory]
    [InlineData(1280f, 720f, 1f, false)]      // opaque over everything: nothing under it is drawn
    [InlineData(1400f, 800f, 1f, false)]      // larger than the screen
    [InlineData(1280f, 700f, 1f, true)]       // a strip of the world still shows
    [InlineData(1280f, 720f, 0.95f, true)]    // see-through
    public void TheWorldUnderAnOpaquePanelOverTheWholeScreenIsLeftOut(float width, float height, float alpha, bool worldShows)
    {
        using var ui = new UiFixture();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        camera.AddComponent<Camera>();
        var box = new SceneObject("box").AddComponent<MeshRenderer>();
        box.Mesh = MeshBuilder.Box(Vector3.One);
        box.CastsBlobShadow = true;
        var canvas = ui.AddCanvas();
        ui.AddImage(canvas.SceneObject, "under", 0, 0, 100, 100).Color = new Color(1f, 0f, 0f);
        ui.AddImage(canvas.SceneObject, "panel", 0, 0, width, height).Color = new Color(0.1f, 0.1f, 0.1f, alpha);
        ui.AddImage(canvas.SceneObject, "title", 0, 0, 200, 50).Color = new Color(0f, 0f, 1f);

        var frame = ui.World.Render.BuildFrame();

        Assert.Equal(worldShows ? 1 : 0, frame.Meshes.Count);
        Assert.Equal(worldShows ? 1 : 0, frame.Shadows.Count);
        // What lies over the panel is drawn either way; what lies under it only when it shows.
        Assert.Equal(worldShows ? 3 : 2, frame.Ui.Count);
        Assert.Equal(new Color(0f, 0f, 1f), frame.Ui[^1].Color);
    }
}
