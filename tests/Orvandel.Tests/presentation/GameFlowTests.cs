/*
 * Plays through the real game scene, loaded into a World with a data folder of its own, and checks
 * which panel is up, whether the loading overlay covers it and which layers the camera draws. Most
 * tests go through ToMenu and Play, in that order, since Play presses a button on the menu panel.
 * The static properties look the controllers up again at each use. One test drives the buttons
 * with a scripted pointer instead of calling their handlers.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

/// <summary>The panels, camera and board as a player meets them in the whole game scene.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "orvandel-pres-" + Guid.NewGuid().ToString("N"));
    private readonly World world;
    private readonly WorldLog sink;

    /// <summary>
    /// The data folder and the log are in place before the scene loads, so saved data goes to the
    /// temporary folder and messages logged during loading are caught. xUnit makes a new instance
    /// for each test, so no world or save is shared.
    /// </summary>
    public GameFlowTests()
    {
        Directory.CreateDirectory(dataPath);
        world = new World(7);
        world.UseDataFolder(dataPath);
        sink = new WorldLog(world);
        GameScenes.Register(world);
        world.Scenes.LoadNow(GameScenes.Game);
    }

    /// <summary>
    /// The world goes before its folder is deleted. A folder that cannot be removed because of an
    /// IOException is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        sink.Dispose();
        world.Dispose();
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    private static UIController Ui => UIController.instance!;
    private static GameController Game => GameController.instance!;
    private static bool Overlay => LoadingScript.instance!.loadingPanelObj!.ActiveSelf;
    private static int Mask => CameraController.instance!.cam!.CullingMask;
    private static readonly int Everything = GameLayers.Mask("Default", "TransparentFX", "Ignore Raycast", "Water", "UI");
    /// <summary>
    /// Compared with the camera's mask as a whole, so one layer too many fails as well as one
    /// missing.
    /// </summary>
    private static readonly int InterfaceOnly = GameLayers.Mask("UI", "Ignore Raycast");

    /// <summary>
    /// Invokes the handler directly, without a hit test, so it works even if something covers the
    /// button. A wrong path fails here with a null reference.
    /// </summary>
    private static void Click(SceneObject panel, string path) => panel.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    private void ToMenu()
    {
        Assert.True(world.RunUntil(() => Ui.mainPanelObj.ActiveInHierarchy && !Overlay, 5), "the menu never came up");
        world.Run(0.2);
    }

    private void Play()
    {
        Click(Ui.mainPanelObj, "Play Button");
        Assert.True(world.RunUntil(() => Game.gameStatus == GameController.GameStatus.playing && Ui.playPanelObj.ActiveInHierarchy, 3));
    }

    [Fact]
    public void StartUpShowsTheMenuOverTheWholeSceneAndPlayShowsThePlayPanel()
    {
        world.Tick(1 / 60.0);
        Assert.True(Overlay);
        ToMenu();
        Assert.Equal(Everything, Mask);
        Assert.True(Ui.authenticationPanelObj.ActiveInHierarchy);
        Assert.False(Ui.playPanelObj.ActiveInHierarchy);
        Assert.Equal(GameController.GameStatus.main, Game.gameStatus);
        // The rig and the sun found the character whatever order the scene brought them up in.
        Assert.Same(PlayerController.instance!.Transform, CameraController.instance!.target);
        Assert.Same(PlayerController.instance!.Transform, SunScript.instance!.target);

        Play();
        Assert.False(Ui.mainPanelObj.ActiveInHierarchy);
        Assert.False(Ui.authenticationPanelObj.ActiveInHierarchy);
        Assert.False(Overlay);
        Assert.Equal(Everything, Mask);
        Assert.Equal("0<sup><size=90%>pts</size></sup>", Ui.currentScoreText.Text);

        Game.AddScore(3);
        Assert.Equal("3<sup><size=90%>pts</size></sup>", Ui.currentScoreText.Text);
    }

    [Fact]
    public void BackFromThePausePanelReturnsToTheMenuAfterASecondOfOverlay()
    {
        ToMenu();
        Play();
        Click(Ui.playPanelObj, "Pause Button");
        Assert.True(Ui.pausePanelObj.ActiveInHierarchy);
        world.Run(2);
        // The world has run for two seconds and the pause must still hold.
        Assert.Equal(0f, world.Time.TimeScale);

        Click(Ui.pausePanelObj, "Back Button");
        Assert.False(Ui.pausePanelObj.ActiveInHierarchy);
        Assert.Equal(GameController.GameStatus.main, Game.gameStatus);
        world.Run(0.1);
        Assert.True(Overlay);
        Assert.Equal(InterfaceOnly, Mask);
        Assert.False(Ui.mainPanelObj.ActiveInHierarchy);
        // With the 0.1 seconds above this makes 1.2 since the press, so the overlay has to last
        // beyond 0.1 seconds and be gone by 1.2.
        world.Run(1.1);
        Assert.True(Ui.mainPanelObj.ActiveInHierarchy);
        Assert.False(Overlay);
        Assert.Equal(Everything, Mask);
    }

    [Fact]
    public void ADeathShowsTheLocalBoardWithTheRunAndRestartStartsANewRun()
    {
        ToMenu();
        Play();
        Game.AddScore(3);
        PlayerController.instance!.GetHit(1);
        world.Run(3.1);
        // The board is being made: the screen is covered and only the interface is drawn.
        Assert.True(Overlay);
        Assert.Equal(InterfaceOnly, Mask);
        Assert.True(world.RunUntil(() => Ui.leaderboardPanelObj.ActiveInHierarchy, 6));
        Assert.False(Overlay);
        Assert.True(Ui.restartButtonObj.ActiveSelf);
        Assert.False(Ui.shareButtonObj.ActiveSelf);
        Assert.Equal("you", Ui.usernameText[6].Text);
        Assert.Equal("3pts", Ui.scoreText[6].Text);
        Assert.Equal("Ferrun", Ui.usernameText[5].Text);
        // The logged error shows that the score request failed, so the rows above were filled
        // without an answer to it.
        Assert.Contains(sink.Messages, l => l.Contains("On get score error!"));

        Click(Ui.leaderboardPanelObj, "Restart Button");
        // The status drops to main before any tick has run; play begins again only as the world
        // runs on.
        Assert.Equal(GameController.GameStatus.main, Game.gameStatus);
        Assert.True(world.RunUntil(() => Game.gameStatus == GameController.GameStatus.playing, 3));
        world.Run(0.1);
        Assert.True(Ui.playPanelObj.ActiveInHierarchy);
        Assert.False(Ui.leaderboardPanelObj.ActiveInHierarchy);
        Assert.Equal(0, Game.score);
        Assert.Equal("0<sup><size=90%>pts</size></sup>", Ui.currentScoreText.Text);
    }

    [Fact]
    public void PressingTheButtonsWithThePointerPlaysPausesAndResumes()
    {
        // Script times count from the start of the world, and the checks fall between them, at
        // 2.2, 2.8 and 3.8 seconds. The third click comes while the game is paused, so input has
        // to go on at time scale 0.
        world.InputSources.Add(new ScriptedInput(InputScript.Parse(
            "1.5 click Canvas/Main Panel/Play Button\n" +
            "2.5 click Canvas/Play Panel/Pause Button\n" +
            "3.5 click Canvas/Pause Panel/Unpause Button\n")));
        world.Run(2.2);
        Assert.Equal(GameController.GameStatus.playing, Game.gameStatus);
        Assert.True(Ui.playPanelObj.ActiveInHierarchy);
        world.Run(0.6);
        Assert.True(Game.isPaused);
        Assert.True(Ui.pausePanelObj.ActiveInHierarchy);
        world.Run(1);
        Assert.False(Game.isPaused);
        Assert.False(Ui.pausePanelObj.ActiveInHierarchy);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
