/*
 * Clicks the game's buttons in a built-up scene and checks what a press does to game status, time
 * scale, panels, log and click sound. Menu() assembles the scene and lets it run to the start
 * menu; the two theories that vary the network build their own scene, because they must set
 * Reachability before the first run. Clicks and Panels are the shared probes: a running total of
 * click sounds, and a snapshot of what is visible that can be compared before and after a press.
 * Menu() hands over a live scene, so the calling test owns it and disposes it through a using
 * local.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class ButtonTests
{
    /// <summary>The interface, the overlay, the camera, sound and the game controller at the menu after start-up.</summary>
    private static (PresentationScene Scene, GameController Game, AudioController Audio) Menu()
    {
        var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        var audio = scene.WithAudio();
        var game = scene.WithGameController();
        new SceneObject("Ads").AddComponent<InitializeAdsScript>();
        // These 1.5 seconds stay on the world's clock, and the quit test counts on them when it
        // checks the time at which the game ends.
        scene.RunSeconds(1.5);
        return (scene, game, audio);
    }

    /// <summary>
    /// The total runs from the start of the scene, so a test that presses twice expects 2, not 1
    /// again. A missing audio source reads as 0.
    /// </summary>
    private static int Clicks(AudioController audio) => audio.clickAudioSource?.OneShotCount ?? 0;

    [Fact]
    public void PauseAndUnpauseStopAndRestartGameTimeAndShowThePausePanel()
    {
        var (scene, game, audio) = Menu();
        using var _ = scene;
        scene.Click("Play Panel/Pause Button");
        Assert.True(game.isPaused);
        Assert.Equal(0f, scene.World.Time.TimeScale);
        Assert.True(scene.Shown("Pause Panel"));
        Assert.Equal(1, Clicks(audio));

        // This press arrives while the time scale is 0, so button handling must not wait on scaled
        // time.
        scene.Click("Pause Panel/Unpause Button");
        Assert.False(game.isPaused);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.False(scene.Shown("Pause Panel"));
        Assert.Equal(2, Clicks(audio));
    }

    [Theory]
    [InlineData("Play Panel/Back Button")]
    [InlineData("Pause Panel/Back Button")]
    [InlineData("Leaderboard Panel/Back Button")]
    [InlineData("Leaderboard Panel/Restart Button")]
    public void BackAndRestartUnpauseAndTakeTheRunToTheMenu(string button)
    {
        var (scene, game, audio) = Menu();
        using var _ = scene;
        // The status is moved away from main by hand; otherwise the later check for main could
        // pass without the button having done anything.
        game.gameStatus = GameController.GameStatus.playing;
        // Pausing through the controller instead of the Pause button makes no click, so the single
        // click counted at the end belongs to the button under test.
        game.Pause();
        // Read after Pause(), so the difference of 1 measures the button press alone.
        int adsBefore = game.adsIndex;
        scene.Click(button);
        Assert.False(game.isPaused);
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.False(scene.Shown("Pause Panel"));
        Assert.Equal(GameController.GameStatus.main, game.gameStatus);
        // Back and restart count toward the next interstitial.
        Assert.Equal(adsBefore + 1, game.adsIndex);
        Assert.Equal(1, Clicks(audio));
    }

    [Fact]
    public void EverySecondAndThenThirdBackAsksForAnAd()
    {
        var (scene, game, _) = Menu();
        using var __ = scene;
        var asked = new List<int>();
        for (int back = 1; back <= 5; back++)
        {
            // The log only grows, so one earlier request would satisfy a plain search for ever
            // after. Counting matching lines before and after the press ties a request to that
            // press.
            int before = scene.LogLines.Count(l => l.Contains("Trying to show interstitial Ads! no connection!"));
            scene.Click("Leaderboard Panel/Back Button");
            // A frame is run before the second count, so that a request made a frame late is still
            // credited to this press.
            scene.Frames();
            int after = scene.LogLines.Count(l => l.Contains("Trying to show interstitial Ads! no connection!"));
            if (after > before) asked.Add(back);
        }
        // Two presses lead to the first request and three more to the second: presses 1, 3 and 4
        // add no line, 2 and 5 do.
        Assert.Equal(new[] { 2, 5 }, asked);
    }

    [Fact]
    public void QuitClearsTheScreenAndEndsTheGameASecondLaterEvenFromPause()
    {
        var (scene, game, audio) = Menu();
        using var _ = scene;
        // Starting from pause matters because the time scale is then 0, and a delay counted in
        // scaled time would never run out unless quitting sets the scale back to 1.
        game.Pause();
        scene.Click("Main Panel/Quit Button");
        Assert.Equal(1f, scene.World.Time.TimeScale);
        Assert.Equal(1, Clicks(audio));
        // The time scale and the click are checked straight after the press, but the menu is
        // checked after a frame has run. The quit request must still be absent at that point.
        scene.Frames();
        Assert.False(scene.Shown("Main Panel"));
        Assert.False(scene.World.QuitRequested);
        scene.World.RunUntil(() => scene.World.QuitRequested, 2);
        // The wait also ends at its limit of 2, so the condition is asserted again here.
        Assert.True(scene.World.QuitRequested);
        // Menu() used 1.5 seconds and the quit delay adds about 1, giving 2.5; the margin of 0.1
        // either way absorbs whole frames.
        Assert.InRange(scene.World.Time.Time, 2.4f, 2.6f);
    }

    [Fact]
    public void AboutOpensAndItsBackClosesWithAClickEach()
    {
        var (scene, _, audio) = Menu();
        using var __ = scene;
        scene.Click("Main Panel/About Button");
        Assert.True(scene.Shown("Main Panel/About Panel"));
        scene.Click("Main Panel/About Panel/Back Button");
        Assert.False(scene.Shown("Main Panel/About Panel"));
        Assert.Equal(2, Clicks(audio));
    }

    [Fact]
    public void CloudButtonSwitchesTheCloudsAndASecondPressSwitchesThemBack()
    {
        var (scene, _, audio) = Menu();
        using var __ = scene;
        SceneObject clouds;
        // SunScript is added last, when the controller and the clouds already hang below the sun,
        // so the whole branch exists by the time the script is attached.
        using (scene.World.Construct())
        {
            var sun = new SceneObject("Sun");
            var controller = new SceneObject("Sun Controller", sun.Transform);
            clouds = new SceneObject("Clouds", controller.Transform);
            sun.AddComponent<SunScript>();
        }
        scene.Click("Main Panel/Cloud Button");
        // The clouds start out active, so the first press has to switch them off and the second
        // on.
        Assert.False(clouds.ActiveSelf);
        scene.Click("Main Panel/Cloud Button");
        Assert.True(clouds.ActiveSelf);
        Assert.Equal(2, Clicks(audio));
    }

    [Fact]
    public void LeaderboardButtonWithoutNetworkOnlyClicks()
    {
        var (scene, game, audio) = Menu();
        using var _ = scene;
        scene.RunSeconds(1);
        // Menu() leaves Reachability untouched, and in that state the press is refused. The
        // snapshot is taken before it, so that the refusal can be shown to change no listed panel.
        bool[] before = Panels(scene);
        scene.Click("Main Panel/Leaderboard Button");
        Assert.Equal(1, Clicks(audio));
        // Five seconds give a delayed panel change time to show up; an immediate comparison would
        // miss it.
        scene.RunSeconds(5);
        Assert.Equal(before, Panels(scene));
        Assert.True(scene.Logged("On leaderboard button clicked"));
        Assert.True(scene.Logged("can't use network"));
        Assert.False(scene.Logged("Check highscores"));
    }

    [Theory]
    // network used this run, internet reachable at the press, the line the refusal logs (none: the board opens)
    [InlineData(false, false, "can't use network")]
    [InlineData(true, false, "Internet is not reachable!")]
    [InlineData(true, true, null)]
    public void LeaderboardButtonOpensTodaysBoardWithoutRestartOnlyWhenOnline(bool network, bool reachable, string? refusal)
    {
        using var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        var audio = scene.WithAudio();
        // Reachability during this first second settles useNetwork, which the share theory asserts
        // directly. Changing it afterwards affects the check made at the press, so the case (true,
        // false) passes the first test and is stopped by the second, with a different log line.
        World.Current.Reachability = () => network;
        scene.RunSeconds(1);
        World.Current.Reachability = () => reachable;
        var online = AuthenticationScript.instance!;
        // A score other than 0 is planted so that the reset to 0 at the end is visible.
        online.currentScore = 42;

        scene.Click("Main Panel/Leaderboard Button");
        Assert.Equal(1, Clicks(audio));
        Assert.True(scene.Logged("On leaderboard button clicked"));
        // A refused press still clicks and logs the button line, but must stop before the
        // highscore check and leave the menu up without the overlay.
        if (refusal is not null)
        {
            Assert.True(scene.Logged(refusal));
            Assert.False(scene.Logged("Check highscores"));
            Assert.True(scene.Shown("Main Panel"));
            Assert.False(scene.OverlayShown);
            return;
        }
        Assert.True(scene.Logged("Check highscores"));
        Assert.True(scene.OverlayShown);
        Assert.False(scene.Shown("Main Panel"));
        // The Restart button is already off right after the press, while the board itself is
        // looked for only after five more seconds.
        Assert.False(scene.Find("Leaderboard Panel/Restart Button").ActiveSelf);
        scene.RunSeconds(5);
        Assert.True(scene.Shown("Leaderboard Panel"));
        // The menu's board checks no run: its own score is 0.
        Assert.Equal(0, online.currentScore);
    }

    [Fact]
    public void AdsButtonClicksAndAsksForAnAd()
    {
        var (scene, _, audio) = Menu();
        using var __ = scene;
        scene.Click("Main Panel/Ads Button");
        Assert.Equal(1, Clicks(audio));
        Assert.True(scene.Logged("Trying to show interstitial Ads! no connection!"));
    }

    [Fact]
    public void ShareButtonOfflineDoesNothingAndMakesNoSound()
    {
        var (scene, _, audio) = Menu();
        using var __ = scene;
        bool[] before = Panels(scene);
        scene.Click("Leaderboard Panel/Share Button");
        scene.Frames(3);
        Assert.Equal(before, Panels(scene));
        // Unlike the leaderboard button, which clicks even when it is refused, a refused share
        // stays silent.
        Assert.Equal(0, Clicks(audio));
    }

    [Theory]
    // network used this run, internet reachable at the press, signed in
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]   // signed in and online, but no storage folder to upload to
    public void ShareThatCannotUploadEndsWithoutAWord(bool network, bool reachable, bool signedIn)
    {
        // The rows fail at different conditions: no network this run, no connection at the press,
        // no user, and finally all three met but nowhere to upload. The outcome must be the same
        // in all four.
        using var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        var audio = scene.WithAudio();
        World.Current.Reachability = () => network;
        scene.RunSeconds(1);
        var online = AuthenticationScript.instance!;
        // Guards the setup: if the first second had not fixed useNetwork as the row says, the case
        // would be testing another refusal.
        Assert.Equal(network, online.useNetwork);
        World.Current.Reachability = () => reachable;
        if (signedIn) online.user = new Orvandel.Services.AuthUser("u1", "Ana", "https://photos.example/ana.png");
        var share = scene.Find("Leaderboard Panel/Share Button");
        bool[] before = Panels(scene);
        // Comparing the number of lines catches a log message of any wording, which a search for
        // known texts would not.
        int lines = scene.LogLines.Count;

        scene.Click("Leaderboard Panel/Share Button");
        scene.Frames(3);
        Assert.Equal(lines, scene.LogLines.Count);
        // The button must still be in place after the failed attempt, so the player can press it
        // again.
        Assert.True(share.ActiveSelf);
        Assert.Equal(before, Panels(scene));
        Assert.Equal(0, Clicks(audio));
    }

    /// <summary>
    /// Gives seven flags in a fixed order, six panels and then the overlay, so two snapshots can be
    /// compared element by element. A panel missing from this list can change without the
    /// comparisons noticing.
    /// </summary>
    private static bool[] Panels(PresentationScene scene) =>
        new[] { "Main Panel", "Leaderboard Panel", "Play Panel", "Error Panel", "Pause Panel", "Authentication/Authentication Panel" }
            .Select(scene.Shown).Append(scene.OverlayShown).ToArray();
}
