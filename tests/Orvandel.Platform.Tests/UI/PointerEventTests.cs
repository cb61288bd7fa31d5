/*
 * Checks how pointer movement, presses and releases become hover events and button clicks.
 * BuildRow sets up images A and B inside a container, with their enter and exit messages in one
 * shared log, so that the order between objects can be compared. Tests move the fixture's pointer,
 * press or release it and then run a frame, in which the interface handles what was queued.
 * UpdateProbe records what component updates see in that same frame.
 */
using System.Numerics;

namespace Orvandel.Platform.Tests.UI;

/// <summary>Writes "enter Name" and "exit Name" to a shared log.</summary>
public sealed class HoverLog : Component, IPointerHoverReceiver
{
    /// <summary>
    /// Can be replaced, so that several receivers write to one list; a receiver left alone keeps
    /// its own.
    /// </summary>
    public List<string> Log = new();
    public void OnPointerEnter() => Log.Add("enter " + Name);
    public void OnPointerExit() => Log.Add("exit " + Name);
}

public class PointerEventTests
{
    // A row of two 200 × 100 images side by side at the screen's centre: A over x 440..640, B over x 640..840.
    private const float AX = 540, BX = 740, Y = 360, OutX = 100;

    private sealed class Row
    {
        /// <summary>
        /// The container is only a rectangle without an image, so it is hovered through its
        /// children.
        /// </summary>
        public required SceneObject Container, A, B;
        public readonly List<string> Log = new();
    }

    private static Row BuildRow(UiFixture ui)
    {
        var canvas = ui.AddCanvas();
        var container = ui.AddRect(canvas.SceneObject, "Row", 0, 0, 400, 100);
        var row = new Row
        {
            Container = container,
            A = ui.AddImage(container, "A", -100, 0, 200, 100).SceneObject,
            B = ui.AddImage(container, "B", 100, 0, 200, 100).SceneObject,
        };
        // The container reports through PointerEvents listeners and the images through HoverLog
        // components, so both ways of hearing hover events are covered.
        var events = container.AddComponent<PointerEvents>();
        events.OnPointerEnter.AddListener(() => row.Log.Add("enter Row"));
        events.OnPointerExit.AddListener(() => row.Log.Add("exit Row"));
        row.A.AddComponent<HoverLog>().Log = row.Log;
        row.B.AddComponent<HoverLog>().Log = row.Log;
        return row;
    }

    [Fact]
    public void EnterAndExitFollowThePointerBetweenSiblingsAndOut()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);

        ui.MoveAndFrame(AX, Y);
        Assert.Equal(["enter Row", "enter A"], row.Log);   // outermost first
        row.Log.Clear();

        // Moving within A changes nothing that is hovered, so no event is repeated.
        ui.MoveAndFrame(AX + 10, Y);
        Assert.Empty(row.Log);

        ui.MoveAndFrame(BX, Y);
        Assert.Equal(["exit A", "enter B"], row.Log);      // the row is still hovered
        row.Log.Clear();

        ui.MoveAndFrame(OutX, Y);
        Assert.Equal(["exit B", "exit Row"], row.Log);     // deepest first
    }

    [Fact]
    public void ATransparentPadStillReceivesEnterAndExit()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var pad = ui.AddImage(canvas.SceneObject, "Pad", 0, 0, 50, 50);
        pad.Color = new Color(1, 1, 1, 0);
        // This is the receiver's own list, which fills up as the pointer moves.
        var log = pad.SceneObject.AddComponent<HoverLog>().Log;

        ui.MoveAndFrame(640, 360);
        Assert.True(ui.World.Ui.IsPointerOverUi);
        Assert.Same(pad.SceneObject, ui.World.Ui.HoveredObject);
        ui.MoveAndFrame(0, 0);
        Assert.False(ui.World.Ui.IsPointerOverUi);
        Assert.Equal(["enter Pad", "exit Pad"], log);
    }

    [Fact]
    public void DisabledReceiversHearNothing()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        // A and the container are both silenced while B still hears its enter, so a disabled
        // receiver does not block the others.
        row.A.GetComponent<HoverLog>()!.Enabled = false;
        row.Container.GetComponent<PointerEvents>()!.Enabled = false;

        ui.MoveAndFrame(AX, Y);
        ui.MoveAndFrame(BX, Y);
        Assert.Equal(["enter B"], row.Log);
    }

    /// <summary>
    /// One frame per step: "A" or "B" moves the pointer onto that image, "out" off the row; "+" after it presses,
    /// "-" releases, "+-" does both in one frame.
    /// </summary>
    [Theory]
    [InlineData("A+ A-", "A")]
    [InlineData("A+-", "A")]
    [InlineData("A+ B-", "")]                 // released over another button
    [InlineData("A+ out-", "")]               // released outside
    [InlineData("out+ A-", "")]               // pressed outside
    [InlineData("A+ out A-", "A")]            // left and came back while held
    [InlineData("A+ B A-", "A")]
    [InlineData("A+ A- A-", "A")]             // one press, one click
    [InlineData("A+ A- B+ B-", "A B")]
    [InlineData("A", "")]
    public void AClickNeedsPressAndReleaseOnTheSameButton(string script, string expected)
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        var clicks = new List<string>();
        row.A.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("A"));
        row.B.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("B"));

        foreach (var step in script.Split(' '))
        {
            // Strips either sign or both, so "A+-" leaves "A"; "out" falls to the default arm
            // below.
            string where = step.TrimEnd('+', '-');
            ui.Pointer.MoveTo(where switch { "A" => AX, "B" => BX, _ => OutX }, Y);
            // In "A+-" the plus is not the last character, hence Contains here and EndsWith for
            // the release. Press comes before release, so both in one frame still make a click.
            if (step.Contains('+')) ui.Pointer.Press();
            if (step.EndsWith('-')) ui.Pointer.Release();
            ui.Frame();
        }

        Assert.Equal(expected, string.Join(" ", clicks));
    }

    [Fact]
    public void TheNearestClickableButtonUpTheChainTakesThePress()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        var clicks = new List<string>();
        row.Container.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Row"));
        var inner = row.A.AddComponent<Button>();
        inner.OnClick.AddListener(() => clicks.Add("A"));

        Tap(ui, AX);
        // A can no longer take a press, so the search goes on up to the container's button. B has
        // no button at all and ends there as well.
        inner.Interactable = false;
        Tap(ui, AX);
        Tap(ui, BX);

        Assert.Equal(["A", "Row", "Row"], clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("hidden")]
    public void AButtonThatStopsTakingPressesBeforeTheReleaseIsNotClicked(string change)
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        var button = row.A.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Pointer.MoveTo(AX, Y);
        ui.Pointer.Press();
        ui.Frame();
        // The press is held between the frames, and the change below falls in that gap, before the
        // release is handled.
        Assert.Same(button, ui.World.Ui.PressedButton);
        switch (change)
        {
            case "not interactable": button.Interactable = false; break;
            case "disabled": button.Enabled = false; break;
            case "hidden": row.A.SetActive(false); break;
        }
        ui.Pointer.Release();
        ui.Frame();

        Assert.Equal(0, clicks);
        // The held press is let go even though no click came of it, so it cannot carry over to a
        // later release.
        Assert.Null(ui.World.Ui.PressedButton);
    }

    [Fact]
    public void ClickPressesAButtonDirectlyOnlyWhenAPlayerCould()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        var button = row.A.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // No pointer and no frame are needed: Click runs the listeners at once and tells whether
        // it pressed anything.
        Assert.True(ui.World.Ui.Click(row.A));
        Assert.False(ui.World.Ui.Click(row.B));   // no button there
        Assert.False(ui.World.Ui.Click(null));
        button.Interactable = false;
        Assert.False(ui.World.Ui.Click(row.A));
        button.Interactable = true;
        // A itself stays active, but an inactive parent is enough to put its button out of reach.
        row.Container.SetActive(false);
        Assert.False(ui.World.Ui.Click(row.A));
        // Only the first call counted; the refused ones ran no listener.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScreenCenterOfIsWhereATapHitsTheButton()
    {
        using var ui = new UiFixture(1920, 1080);
        var row = BuildRow(ui);
        int clicks = 0;
        row.B.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var centre = ui.World.Ui.ScreenCenterOf(row.B);
        // B's centre is 100 units right of the row's, which is 150 pixels at a scale of 1.5.
        Assert.Equal(new Vector2(960 + 150, 540), centre);
        ui.Pointer.MoveTo(centre.X, centre.Y);
        ui.Pointer.Press();
        ui.Pointer.Release();
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AListenerThatThrowsIsNotSwallowed()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        row.A.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));

        ui.Pointer.MoveTo(AX, Y);
        ui.Pointer.Press();
        ui.Pointer.Release();
        // The listener runs inside the frame, so its exception comes out of Frame itself with its
        // message unchanged.
        var e = Assert.Throws<InvalidOperationException>(() => ui.Frame());
        Assert.Equal("broken handler", e.Message);
    }

    [Fact]
    public void TheInterfaceSeesThePressBeforeTheFrameUpdates()
    {
        using var ui = new UiFixture();
        var row = BuildRow(ui);
        var seen = new List<string>();
        row.A.AddComponent<Button>().OnClick.AddListener(() => seen.Add("click"));
        // The probe is not on the canvas; it only takes part in the world's updates.
        var probe = new SceneObject("Probe").AddComponent<UpdateProbe>();
        probe.Seen = seen;

        Tap(ui, AX);

        // The click comes first, and the update in the same frame already sees the pointer over
        // the interface. Game code can rely on that to ignore a press meant for a button.
        Assert.Equal(["click", "update over ui"], seen);
    }

    public sealed class UpdateProbe : Component, IUpdate
    {
        public List<string> Seen = new();
        public void Update()
        {
            // Writes only in a frame with a press, so frames without one leave no entries.
            if (World.Current.Input.PointerPressed) Seen.Add(World.Current.Ui.IsPointerOverUi ? "update over ui" : "update");
        }
    }

    /// <summary>
    /// A whole click in one frame. The move comes first, so that the press lands on the new
    /// position.
    /// </summary>
    private static void Tap(UiFixture ui, float x)
    {
        ui.Pointer.MoveTo(x, Y);
        ui.Pointer.Press();
        ui.Pointer.Release();
        ui.Frame();
    }
}
