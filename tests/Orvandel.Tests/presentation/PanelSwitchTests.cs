/*
 * Checks how UIController switches between its panels over time. A Display call takes the seconds
 * of overlay first and the seconds to wait before that second; the panels are hidden once the wait
 * is over, and the wanted one appears when the overlay ends. The tests count frames or seconds
 * from the call and compare what is visible, including two calls whose schedules overlap and a
 * pause in the middle. The last test builds a broken tree by hand, to show that a missing panel
 * stops the interface.
 */
namespace Orvandel.Tests.Presentation;

public class PanelSwitchTests
{
    /// <summary>
    /// The panels that give way to one another. Pause and About are left out because hiding all
    /// panels does not touch them.
    /// </summary>
    private static readonly string[] MainPanels = { "Main Panel", "Leaderboard Panel", "Play Panel", "Error Panel", "Authentication/Authentication Panel" };

    private static PresentationScene Scene()
    {
        var scene = new PresentationScene().WithInterface();
        scene.Frames();
        return scene;
    }

    private static void AllMainPanelsShown(PresentationScene scene, bool shown)
    {
        // The message names the panel and the state it was wrongly in, which a failed assertion
        // inside a loop would not tell.
        foreach (var panel in MainPanels) Assert.True(scene.Shown(panel) == shown, panel + (shown ? " hidden" : " shown"));
    }

    [Fact]
    public void StartHidesOnlyTheAboutAndPausePanels()
    {
        using var scene = Scene();
        Assert.False(scene.Shown("Main Panel/About Panel"));
        Assert.False(scene.Shown("Pause Panel"));
        AllMainPanelsShown(scene, true);
    }

    [Fact]
    public void PlayPanelWithoutDelayHidesNextFrameAndShowsTheFrameAfterWithoutOverlay()
    {
        using var scene = Scene();
        scene.Ui.DisplayPlayPanel(0, 0);
        // The call only schedules the switch, so nothing has changed until a frame runs.
        AllMainPanelsShown(scene, true);

        scene.Frames();
        // Even with no delay there is one frame with no panel at all, between hiding the old ones
        // and showing the new one.
        AllMainPanelsShown(scene, false);
        Assert.False(scene.OverlayShown);

        scene.Frames();
        Assert.True(scene.Shown("Play Panel"));
        Assert.False(scene.Shown("Main Panel"));
        Assert.False(scene.OverlayShown);
    }

    [Fact]
    public void MainPanelAfterOneSecondOfOverlayComesWithTheSignInPanel()
    {
        using var scene = Scene();
        scene.Ui.DisplayMainPanel(1, 0);
        scene.Frames();
        Assert.True(scene.OverlayShown);
        AllMainPanelsShown(scene, false);

        scene.RunSeconds(0.9);
        Assert.True(scene.OverlayShown);
        Assert.False(scene.Shown("Main Panel"));

        scene.RunSeconds(0.2);
        Assert.False(scene.OverlayShown);
        Assert.True(scene.Shown("Main Panel"));
        Assert.True(scene.Shown("Authentication/Authentication Panel"));
        Assert.False(scene.Shown("Play Panel"));
    }

    [Theory]
    // seconds after the two calls, error panel, main panel, overlay
    [InlineData(0.5, false, false, true)]
    [InlineData(1.5, true, false, false)]
    [InlineData(2.5, false, false, true)]
    [InlineData(3.9, false, false, true)]
    [InlineData(4.2, false, true, false)]
    public void ErrorPanelThenMainPanelRunOnTheirOwnSchedules(double seconds, bool error, bool main, bool overlay)
    {
        using var scene = Scene();
        scene.Ui.DisplayErrorPanel(1, 0);
        // The schedules run side by side. The error panel appears at 1 s; this call hides it at 2
        // s, holds the overlay for two seconds and shows the menu at 4 s.
        scene.Ui.DisplayMainPanel(2, 2);
        scene.RunSeconds(seconds);
        Assert.Equal(error, scene.Shown("Error Panel"));
        Assert.Equal(main, scene.Shown("Main Panel"));
        Assert.Equal(main, scene.Shown("Authentication/Authentication Panel"));
        Assert.Equal(overlay, scene.OverlayShown);
    }

    [Fact]
    public void PanelAskedForDuringPauseWaitsForTheUnpause()
    {
        using var scene = Scene();
        scene.World.Time.TimeScale = 0;
        scene.Ui.DisplayLeaderboardPanel(1, 0);
        // With the time scale at zero the overlay comes up but its second does not count down;
        // that second passes only after the scale is back at 1.
        scene.RunSeconds(3);
        Assert.False(scene.Shown("Leaderboard Panel"));
        Assert.True(scene.OverlayShown);

        scene.World.Time.TimeScale = 1;
        scene.RunSeconds(1.1);
        Assert.True(scene.Shown("Leaderboard Panel"));
        Assert.False(scene.OverlayShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HidingAllPanelsLeavesPauseAndAboutOpen(bool withOverlay)
    {
        using var scene = Scene();
        scene.WithAudio();
        scene.Ui.DisplayPausePanel(true);
        scene.Click("Main Panel/About Button");
        scene.Ui.HideAllPanel(withOverlay);
        AllMainPanelsShown(scene, false);
        Assert.True(scene.Find("Pause Panel").ActiveSelf);
        // The About panel sits inside the hidden main panel, so only its own flag can tell that it
        // was left open.
        Assert.True(scene.Find("Main Panel/About Panel").ActiveSelf);
        Assert.Equal(withOverlay, scene.OverlayShown);
    }

    [Theory]
    [InlineData(0, "0<sup><size=90%>pts</size></sup>")]
    [InlineData(120, "120<sup><size=90%>pts</size></sup>")]
    [InlineData(-7, "-7<sup><size=90%>pts</size></sup>")]
    public void ScoreLabelShowsThePointsWithARaisedSuffix(int value, string text)
    {
        using var scene = Scene();
        scene.Ui.ChangeCurrentScoreText(value);
        Assert.Equal(text, scene.Ui.currentScoreText.Text);
    }

    [Fact]
    public void AMissingPanelStopsTheInterfaceAtStart()
    {
        using var scene = new PresentationScene();
        // The recorder encloses the whole construction scope, so an exception is caught whether it
        // comes from adding the component or from closing the scope.
        var error = Record.Exception(() =>
        {
            using (scene.World.Construct())
            {
                var root = new Orvandel.Platform.SceneObject("Canvas");
                // Only this panel exists, so the lookup fails on another one, and the message has
                // to name it.
                new Orvandel.Platform.SceneObject("Main Panel", root.Transform);
                root.AddComponent<UIController>();
            }
        });
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("Leaderboard Panel", error.Message);
    }
}
