/*
 * Checks which graphic the interface's HitTest picks at a pixel, judged by the name of the result,
 * or null where nothing is hit. A test lays out images, rectangles or labels on canvases of a
 * UiFixture and then asks about a point, usually Centre, the middle of the fixture's default 1280
 * × 720 screen, where one canvas unit is one pixel. Sibling order, canvas sort order, raycast
 * flags, active and enabled states and the canvas scale decide the answer.
 */
using System.Numerics;

namespace Orvandel.Platform.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>Two images over the screen's centre, "Bottom" first, "Top" drawn over it.</summary>
    private static (Image Bottom, Image Top) Stack(UiFixture ui)
    {
        var canvas = ui.AddCanvas();
        var bottom = ui.AddImage(canvas.SceneObject, "Bottom", 0, 0, 200, 200);
        var top = ui.AddImage(canvas.SceneObject, "Top", 0, 0, 100, 100);
        return (bottom, top);
    }

    /// <summary>
    /// "nothing" has no arm in the switch, so it is the control case: the stack stays as built.
    /// "Bottom" is the larger image and still covers Centre once "Top" stops catching.
    /// </summary>
    [Theory]
    [InlineData("nothing", "Top")]
    [InlineData("transparent", "Top")]      // an invisible image still catches the pointer
    [InlineData("no raycast", "Bottom")]
    [InlineData("inactive", "Bottom")]
    [InlineData("disabled", "Bottom")]
    [InlineData("destroyed", "Bottom")]
    [InlineData("moved first", "Bottom")]   // an earlier sibling is drawn below
    public void TheTopmostCatchingGraphicWins(string change, string expected)
    {
        using var ui = new UiFixture();
        var (_, top) = Stack(ui);
        switch (change)
        {
            case "transparent": top.Color = new Color(1, 1, 1, 0); break;
            case "no raycast": top.RaycastTarget = false; break;
            case "inactive": top.SceneObject.SetActive(false); break;
            case "disabled": top.Enabled = false; break;
            // Destruction is the one change followed by a frame before the hit test; the others
            // must count at once.
            case "destroyed": SceneObject.Destroy(top.SceneObject); ui.Frame(); break;
            case "moved first": top.Transform.SetAsFirstSibling(); break;
        }
        Assert.Equal(expected, ui.World.Ui.HitTest(Centre)?.Name);
    }

    [Fact]
    public void AChildIsOverItsParentAndOutsideEverythingIsNothing()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var panel = ui.AddImage(canvas.SceneObject, "Panel", 0, 0, 400, 400).SceneObject;
        ui.AddImage(panel, "Child", 0, 0, 50, 50);

        Assert.Equal("Child", ui.World.Ui.HitTest(Centre)?.Name);
        // (740, 460) is inside Panel, which spans 440..840 × 160..560, but outside Child, which
        // ends at 665 × 385.
        Assert.Equal("Panel", ui.World.Ui.HitTest(Centre + new Vector2(100, 100))?.Name);
        Assert.Null(ui.World.Ui.HitTest(new Vector2(5, 5)));
    }

    [Fact]
    public void LabelsLetThePointerThroughUnlessAsked()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        ui.AddImage(canvas.SceneObject, "Back", 0, 0, 200, 200);
        // The label has the same rectangle as Back and is added after it, so only its raycast flag
        // decides which of the two is hit.
        var label = ui.AddRect(canvas.SceneObject, "Caption", 0, 0, 200, 200).AddComponent<Label>();
        label.Text = "Play";

        Assert.Equal("Back", ui.World.Ui.HitTest(Centre)?.Name);
        label.RaycastTarget = true;
        Assert.Equal("Caption", ui.World.Ui.HitTest(Centre)?.Name);
    }

    [Fact]
    public void AHigherCanvasIsOnTopWhateverTheOrderOfCreation()
    {
        using var ui = new UiFixture();
        // The canvas with the higher sort order is made first, so creation order alone would put
        // Button on top.
        var overlay = ui.AddCanvas("Overlay", sortOrder: 10);
        ui.AddImage(overlay.SceneObject, "Cover", 0, 0, 100, 100);
        var menu = ui.AddCanvas("Menu");
        ui.AddImage(menu.SceneObject, "Button", 0, 0, 100, 100);

        Assert.Equal("Cover", ui.World.Ui.HitTest(Centre)?.Name);
        overlay.Enabled = false;
        Assert.Equal("Button", ui.World.Ui.HitTest(Centre)?.Name);
    }

    [Fact]
    public void HitsFollowTheScaledLayout()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas();
        // 100 × 40 units in the bottom-right corner: pixels 1770..1920 × 1020..1080 at a scale of 1.5.
        ui.AddRect(canvas.SceneObject, "Corner", 0, 0, 100, 40, anchorX: 1, anchorY: 0, pivotX: 1, pivotY: 0).AddComponent<Image>();

        // The three points lie 5 pixels inside the corner, 5 left of its left edge and 5 above its
        // top edge. Without the scale the rectangle would start at x 1820 and miss the first
        // point.
        Assert.Equal("Corner", ui.World.Ui.HitTest(new Vector2(1775, 1025))?.Name);
        Assert.Null(ui.World.Ui.HitTest(new Vector2(1765, 1025)));
        Assert.Null(ui.World.Ui.HitTest(new Vector2(1775, 1015)));
    }
}
