/*
 * Checks the arithmetic that turns anchors, pivots and sizes in canvas units into screen pixels.
 * Canvas units are based on a 1280 × 720 reference with y going up, while screen rectangles start
 * at the top left with y going down. The tests cover the canvas scale, the placing of a rectangle
 * in its parent, the response to a resized screen and the edges that count as inside. Rectangles
 * are read straight after a change, with no frame run in between.
 */
using System.Numerics;

namespace Orvandel.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The factor is 2 to the power of the blended base-2 logs of width / 1280 and height / 720. At
    /// 2560 × 720 the logs are 1 and 0, so a match of 0.5 gives 2^0.5 = 1.414; at 640 × 720 they
    /// are -1 and 0, which gives 2^-0.5 = 0.707.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]        // matches the width
    [InlineData(2560, 720, 1f, 1f)]        // matches the height
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(640, 720, 0.5f, 0.70710678f)]
    public void ScaleFactorBlendsWidthAndHeightInLogSpace(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.AddCanvas();
        // Must be set here because the match value plays no part in the default mode, which fits
        // the whole reference on the screen.
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The default scale is the smaller of the two ratios. At 1920 × 800 they are 1.5 and 1.111, so
    /// the panel becomes about 1422 × 800; at 720 × 1280 the width decides with 0.5625 and gives
    /// 720 × 405.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]   // 12:5, where the blend used to cut the top and bottom off a full-height panel
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(800, 600)]    // 4:3
    [InlineData(1024, 768)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]   // standing up
    public void ByDefaultAFullReferencePanelFitsOnScreenAtAnyAspect(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.AddCanvas();
        var panel = ui.AddRect(canvas.SceneObject, "Board", 0, 0, 1280, 720);
        var r = UiLayout.ScreenRectOf(panel);
        // The 0.01 allows for rounding in the scaled edges.
        Assert.InRange(r.X, -0.01f, width);
        Assert.InRange(r.Y, -0.01f, height);
        Assert.InRange(r.X + r.Width, 0f, width + 0.01f);
        Assert.InRange(r.Y + r.Height, 0f, height + 0.01f);
        // It fills the screen along one axis at least: the interface is no smaller than it need be.
        Assert.True(r.Width >= width - 0.5f || r.Height >= height - 0.5f);
    }

    /// <summary>
    /// A side is the anchor span times the parent's side plus the size delta: 1280 - 20 = 1260 for
    /// the stretched case. The pivot point then sits at the anchor plus the anchored position. For
    /// the top-right corner at scale 1.5, the right edge is 1920 - 15 = 1905 and the width 150, so
    /// x is 1755.
    /// </summary>
    [Theory]
    // Screen, anchors min/max, pivot, anchored position, size delta → pixels (origin top left).
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]     // centred
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 100f, 50f, 690f, 285f, 100f, 50f)] // y goes up
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]          // stretched with a margin
    [InlineData(1280, 720, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 0f, 1280f, 80f)]                  // top bar
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0f, 0f, 30f, 20f, 0f, 0f, 30f, -20f, 1280f, 720f)]              // stretched, moved
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 100f, 40f, 10f, 670f, 100f, 40f)]             // bottom-left corner
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1170f, 10f, 100f, 40f)]          // top-right corner
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 885f, 502.5f, 150f, 75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 15f, 15f, 1890f, 1050f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1755f, 15f, 150f, 60f)]
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 100f, 40f, 15f, 1005f, 150f, 60f)]
    public void AnchorsPlaceTheRectangleInTheCanvas(int screenW, int screenH,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UiFixture(screenW, screenH);
        var canvas = ui.AddCanvas();
        // Built by hand rather than with AddRect, so that both anchors can be set apart from each
        // other and the rectangle can stretch.
        var obj = new SceneObject("Panel", canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        var rect = rt.ScreenRect;
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(w, rect.Width, 3);
        Assert.Equal(h, rect.Height, 3);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentAndPlainObjectsFillTheirParent()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        // A 400 × 200 panel whose lower-left corner is at (100, 100) units from the screen's lower left.
        var panel = ui.AddRect(canvas.SceneObject, "Panel", 100, 100, 400, 200, anchorX: 0, anchorY: 0, pivotX: 0, pivotY: 0);
        // Group has no RectTransform. It passes on its parent's rectangle unchanged, so Corner is
        // anchored to the panel's own top-right corner.
        var group = new SceneObject("Group", panel.Transform);
        var corner = ui.AddRect(group, "Corner", -5, -5, 50, 20, anchorX: 1, anchorY: 1, pivotX: 1, pivotY: 1);

        // The panel's top is 720 - 100 - 200 = 420. Corner's right edge is 500 - 5 = 495, which
        // puts its left at 445, and its top is 5 below the panel's, at 425.
        Assert.Equal((100f, 420f, 400f, 200f), panel.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal((445f, 425f, 50f, 20f), corner.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new Vector2(300, 520), ui.World.Ui.ScreenCenterOf(group));
    }

    [Fact]
    public void LayoutFollowsAResizedScreen()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var rt = ui.AddRect(canvas.SceneObject, "Button", -10, 10, 100, 40, anchorX: 1, anchorY: 0, pivotX: 1, pivotY: 0)
            .GetComponent<RectTransform>()!;
        Assert.Equal((1170f, 670f, 100f, 40f), rt.ScreenRect);

        // At half scale the margins shrink too: 640 - 5 - 50 = 585 and 360 - 5 - 20 = 335.
        ui.World.Screen.Resize(640, 360);
        Assert.Equal((585f, 335f, 50f, 20f), rt.ScreenRect);
    }

    /// <summary>
    /// The box covers 590 up to but not including 690, and 335 up to but not including 385, so two
    /// boxes that share an edge never both claim a point on it.
    /// </summary>
    [Theory]
    [InlineData(590f, 335f, true)]    // top-left corner is inside
    [InlineData(689.9f, 384.9f, true)]
    [InlineData(690f, 360f, false)]   // the right edge belongs to the neighbour
    [InlineData(640f, 385f, false)]   // so does the bottom edge
    [InlineData(589.9f, 360f, false)]
    public void ContainsTakesTheLeftAndTopEdges(float px, float py, bool inside)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var rt = ui.AddRect(canvas.SceneObject, "Box", 0, 0, 100, 50).GetComponent<RectTransform>()!;
        Assert.Equal(inside, rt.Contains(new Vector2(px, py)));
    }
}
