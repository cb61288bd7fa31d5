/*
 * Plays a scripted pointer against a small interface and checks who gets each press: the button
 * through OnClick, or the game through a component that reads PointerPressedInStep in FixedUpdate.
 * Build puts one kind of target at the screen's centre, so a test moves to (640, 360) to hit it
 * and to (100, 100) to miss it. Presses and releases are queued on the fixture's pointer and take
 * effect at the next Frame. Some tests stop time with TimeScale 0 to keep a press waiting for a
 * fixed step, then set it back to 1 and run spare frames before reading the counter.
 */
using System.Numerics;

namespace Orvandel.Platform.Tests.UI;

/// <summary>Which presses the interface keeps from the game, and what a press and release in one frame count as.</summary>
public class PressTakingTests
{
    private sealed class StepCounter : Component, IFixedUpdate
    {
        public int Seen;
        /// <summary>
        /// Counts steps that see a press, not presses: one press seen in two steps would give 2, so
        /// an expected 1 also checks that it is delivered once.
        /// </summary>
        public void FixedUpdate() { if (Input.PointerPressedInStep) Seen++; }
    }

    public enum Under { Button, Panel, ThroughOverlay, DecorationOnly, Nothing }

    /// <summary>A 200 × 100 rectangle at the screen's centre holding what the pointer lands on.</summary>
    private static (Button? Button, StepCounter Counter) Build(UiFixture ui, Under under)
    {
        var canvas = ui.AddCanvas();
        var counter = new SceneObject("Player").AddComponent<StepCounter>();
        if (under == Under.Nothing) return (null, counter);
        var image = ui.AddImage(canvas.SceneObject, "Thing", 0, 0, 200, 100);
        // Panel has no case of its own: the image just as AddImage made it, without a button, is
        // what that value tests.
        switch (under)
        {
            case Under.Button: return (image.SceneObject.AddComponent<Button>(), counter);
            case Under.ThroughOverlay: image.LetsPressThrough = true; break;
            case Under.DecorationOnly: image.RaycastTarget = false; break;
        }
        return (null, counter);
    }

    [Theory]
    [InlineData(Under.Button, false)]
    [InlineData(Under.Panel, false)]
    [InlineData(Under.ThroughOverlay, true)]
    [InlineData(Under.DecorationOnly, true)]
    [InlineData(Under.Nothing, true)]
    public void APressWhilePausedReachesTheGameOnlyWhenTheInterfaceDidNotTakeIt(Under under, bool reachesGame)
    {
        using var ui = new UiFixture();
        var (button, counter) = Build(ui, under);
        int clicks = 0;
        button?.OnClick.AddListener(() =>
        {
            clicks++;
            ui.World.Time.TimeScale = 1f; // a resume button
        });
        // Time stands still through both press and release, so the press has to outlast those
        // frames before a step can see it.
        ui.World.Time.TimeScale = 0f;
        ui.MoveAndFrame(640, 360);
        ui.Pointer.Press();
        ui.Frame();
        // Read right after the frame that carried the press, before the release frame replaces
        // that frame's input.
        Assert.Equal(!reachesGame, ui.World.Input.PointerPressTakenByUi);
        ui.Pointer.Release();
        ui.Frame();
        ui.World.Time.TimeScale = 1f;
        // Ten frames add 10/60, about 0.17 seconds, of running time for fixed steps to pick up a
        // press still waiting.
        for (int i = 0; i < 10; i++) ui.Frame();

        Assert.Equal(reachesGame ? 1 : 0, counter.Seen);
        if (button is not null) Assert.Equal(1, clicks);
    }

    [Fact]
    public void AGroundPressWaitingForAStepSurvivesAButtonPressInALaterFrame()
    {
        using var ui = new UiFixture();
        var (button, counter) = Build(ui, Under.Button);
        ui.World.Time.TimeScale = 0f;
        // The button covers x 540 to 740 and y 310 to 410, so this press lands on empty ground.
        ui.MoveAndFrame(100, 100);
        ui.Pointer.Press();
        ui.Frame();
        ui.Pointer.Release();
        ui.Frame();
        ui.MoveAndFrame(640, 360);
        ui.Pointer.Press();
        ui.Frame();
        ui.World.Time.TimeScale = 1f;
        for (int i = 0; i < 5; i++) ui.Frame();
        // 0 would mean that the button's press wiped out the waiting one, 2 that both reached the
        // game.
        Assert.Equal(1, counter.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressAndReleaseInOneFrameCountOnce(bool onButton)
    {
        using var ui = new UiFixture();
        var (button, counter) = Build(ui, onButton ? Under.Button : Under.Nothing);
        int clicks = 0;
        button?.OnClick.AddListener(() => clicks++);
        ui.MoveAndFrame(640, 360);
        // With no Frame between them, both are handed over in the same frame, the press first.
        ui.Pointer.Press();
        ui.Pointer.Release();
        ui.Frame();
        var input = ui.World.Input;
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        for (int i = 0; i < 10; i++) ui.Frame();
        Assert.Equal(onButton ? 1 : 0, clicks);
        Assert.Equal(onButton ? 0 : 1, counter.Seen);
    }

    [Fact]
    public void ButtonsAreDrawnWithTheTintOfTheirState()
    {
        using var ui = new UiFixture();
        var (button, _) = Build(ui, Under.Button);
        var image = button!.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        button.HighlightedTint = new Color(2f, 1.5f, 1f);
        // Draws anew on each call, so it shows the state after the latest frame; index 0 is the
        // image because the canvas holds nothing else.
        Color Drawn() => ui.Draws()[0].Color;

        ui.MoveAndFrame(100, 100);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(image.Color, Drawn());

        ui.MoveAndFrame(640, 360);
        Assert.Equal(ButtonState.Highlighted, button.State);
        // The tint multiplies each channel: 0.5 × 2 = 1, 0.5 × 1.5 = 0.75, 0.5 × 1 = 0.5.
        Assert.Equal(new Color(1f, 0.75f, 0.5f), Drawn());

        ui.Pointer.Press();
        ui.Frame();
        Assert.Equal(ButtonState.Pressed, button.State);
        // The test sets no pressed tint, so it only asks for something darker than the image's own
        // 0.5.
        Assert.True(Drawn().R < 0.5f);

        // Dragged off while held: not pressed-looking, and no click on release elsewhere.
        ui.MoveAndFrame(100, 100);
        Assert.Equal(ButtonState.Normal, button.State);
        ui.Pointer.Release();
        ui.Frame();

        button.Interactable = false;
        ui.MoveAndFrame(640, 360);
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.True(Drawn().A < 1f);
        // The game's own colour is left as it set it.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
    }
}
