/*
 * Checks the list of draws the UI builds for a frame: its order, what is left out, the pixel
 * rectangles, and that steady frames allocate no memory. For order tests, Tagged hides an id in an
 * image's red channel and Order reads the ids back from the draws as text such as "2,3,1", where
 * later entries lie on top. Each test builds its own scene through a UiFixture, and changing that
 * scene between two Draws calls shows that the list follows the change.
 */
namespace Orvandel.Platform.Tests.UI;

public class DrawListTests
{
    /// <summary>Images are told apart by their red channel: id / 100.</summary>
    private static Image Tagged(Image image, int id)
    {
        image.Color = new Color(id / 100f, 0, 0);
        return image;
    }

    /// <summary>
    /// Rounds instead of truncating because id / 100f * 100 can land just below the id.
    /// </summary>
    private static string Order(List<UiDraw> draws) =>
        string.Join(",", draws.Select(d => ((int)MathF.Round(d.Color.R * 100)).ToString()));

    [Fact]
    public void CanvasesDrawBySortOrderThenByCreation()
    {
        using var ui = new UiFixture();
        var first = ui.AddCanvas("First", sortOrder: 1);
        var second = ui.AddCanvas("Second", sortOrder: 0);
        var third = ui.AddCanvas("Third", sortOrder: 0);
        Tagged(ui.AddImage(first.SceneObject, "a", 0, 0, 10, 10), 1);
        Tagged(ui.AddImage(second.SceneObject, "b", 0, 0, 10, 10), 2);
        Tagged(ui.AddImage(third.SceneObject, "c", 0, 0, 10, 10), 3);

        // Second and Third share order 0, so the one created earlier goes first; First has order 1
        // and comes last.
        Assert.Equal("2,3,1", Order(ui.Draws()));

        // The order is changed after a list was already built, so a sorting kept from the first
        // call would fail.
        third.SortOrder = -1;
        Assert.Equal("3,2,1", Order(ui.Draws()));
    }

    [Fact]
    public void ObjectsDrawDepthFirstWithLaterSiblingsOnTop()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var parent = Tagged(ui.AddImage(canvas.SceneObject, "P", 0, 0, 300, 300), 1).SceneObject;
        var child1 = Tagged(ui.AddImage(parent, "C1", 0, 0, 100, 100), 2).SceneObject;
        Tagged(ui.AddImage(child1, "G", 0, 0, 50, 50), 3);
        var child2 = Tagged(ui.AddImage(parent, "C2", 0, 0, 100, 100), 4).SceneObject;

        Assert.Equal("1,2,3,4", Order(ui.Draws()));

        child2.Transform.SetAsFirstSibling();
        // C2 moves ahead of C1, and G (3) stays directly behind its parent C1 (2): a subtree moves
        // as a whole.
        Assert.Equal("1,4,2,3", Order(ui.Draws()));
    }

    [Fact]
    public void HiddenThingsAreLeftOut()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        Tagged(ui.AddImage(canvas.SceneObject, "Shown", 0, 0, 10, 10), 1);
        var clear = Tagged(ui.AddImage(canvas.SceneObject, "Clear", 0, 0, 10, 10), 2);
        clear.Color = clear.Color.WithAlpha(0f);
        var disabled = Tagged(ui.AddImage(canvas.SceneObject, "Disabled", 0, 0, 10, 10), 3);
        disabled.Enabled = false;
        var inactive = Tagged(ui.AddImage(canvas.SceneObject, "Inactive", 0, 0, 10, 10), 4);
        // Active itself, but its parent is switched off below, which must hide it as well.
        Tagged(ui.AddImage(inactive.SceneObject, "UnderInactive", 0, 0, 10, 10), 5);
        inactive.SceneObject.SetActive(false);
        // The label carries no tag; if it were drawn, its white would show up as 100 in the order.
        var label = ui.AddRect(canvas.SceneObject, "Label", 0, 0, 100, 40).AddComponent<Label>();
        label.Text = "hidden";
        label.Color = Color.White.WithAlpha(0f);

        Assert.Equal("1", Order(ui.Draws()));

        // The canvas is hidden in two ways, by its component and by its object, and the one
        // remaining image must return after each.
        canvas.Enabled = false;
        Assert.Empty(ui.Draws());
        canvas.Enabled = true;
        canvas.SceneObject.SetActive(false);
        Assert.Empty(ui.Draws());
        canvas.SceneObject.SetActive(true);
        Assert.Equal("1", Order(ui.Draws()));
    }

    [Fact]
    public void ImagesBecomeRectanglesOrSpritesInPixels()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas();
        ui.AddImage(canvas.SceneObject, "Plain", 0, 0, 100, 50);
        var sprite = Sprite.Create("dot", new Texture2D(2, 2));
        var pictured = ui.AddImage(canvas.SceneObject, "Pictured", 0, 0, 100, 50);
        pictured.Sprite = sprite;
        pictured.Color = new Color(1, 1, 1, 0.5f);

        var draws = ui.Draws();

        Assert.Equal(2, draws.Count);
        Assert.Equal(UiDrawKind.Rect, draws[0].Kind);
        Assert.Null(draws[0].Sprite);
        // The canvas is scaled by 1.5 on this screen, so 100 x 50 becomes 150 x 75. Centred, that
        // leaves (1920 - 150) / 2 = 885 and (1080 - 75) / 2 = 502.5.
        Assert.Equal((885f, 502.5f, 150f, 75f), (draws[0].X, draws[0].Y, draws[0].Width, draws[0].Height));
        Assert.Equal(UiDrawKind.Sprite, draws[1].Kind);
        Assert.Same(sprite, draws[1].Sprite);
        Assert.Equal(0.5f, draws[1].Color.A);
    }

    [Fact]
    public void ACanvasInsideAnotherIsDrawnOnceInItsPlace()
    {
        using var ui = new UiFixture();
        var outer = ui.AddCanvas("Outer");
        Tagged(ui.AddImage(outer.SceneObject, "Before", 0, 0, 10, 10), 1);
        var inner = ui.AddRect(outer.SceneObject, "Inner", 0, 0, 200, 200);
        // A sort order of 5 would put this canvas after its siblings if it were sorted as a root;
        // nested, it keeps its place between them. Handling it both ways would list image 2 twice.
        inner.AddComponent<Canvas>().SortOrder = 5;
        Tagged(ui.AddImage(inner, "InInner", 0, 0, 10, 10), 2);
        Tagged(ui.AddImage(outer.SceneObject, "After", 0, 0, 10, 10), 3);

        Assert.Equal("1,2,3", Order(ui.Draws()));
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var panel = ui.AddImage(canvas.SceneObject, "Panel", 0, 0, 600, 400).SceneObject;
        ui.AddImage(panel, "Icon", -100, 0, 64, 64).Sprite = Sprite.Create("icon", new Texture2D(4, 4));
        var score = ui.AddRect(panel, "Score", 0, 100, 300, 60).AddComponent<Label>();
        score.Text = "120<sup><size=90%>pts</size></sup>";
        var title = ui.AddRect(panel, "Title", 0, -100, 300, 60).AddComponent<Label>();
        title.Text = "<b>Best</b> <color=#ffcc00>today</color>\nsecond line";
        var button = ui.AddImage(panel, "Button", 100, 0, 100, 40).SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => { });
        // The pointer is moved right by the button's own offset of 100, so the measured input runs
        // with the pointer over a button.
        ui.Pointer.MoveTo(640 + 100, 360);

        var draws = new List<UiDraw>();
        // Warm-up frames let lists grow and first-time work finish before measuring. Clear keeps
        // the list's capacity, so refilling it needs no new memory.
        for (int i = 0; i < 3; i++)
        {
            draws.Clear();
            ui.World.Ui.BuildDraw(draws);
            ui.Frame();
        }
        int expected = draws.Count;

        long allocated = Allocations.Fewest(() =>
        {
            draws.Clear();
            ui.World.Ui.BuildDraw(draws);
            ui.World.Ui.ProcessInput();
            ui.World.Ui.HitTest(new System.Numerics.Vector2(640, 360));
        });

        Assert.Equal(0, allocated);
        // Shows that the measured calls still produced the full list, so zero bytes did not come
        // from drawing nothing.
        Assert.Equal(expected, draws.Count);
        Assert.Equal(9, draws.Count); // 3 images; the score's 2 runs; "Best", " ", "today", "second line"
    }
}
