using Orvandel.Platform;

namespace Orvandel.Tests.Core;

/// <summary>
/// Everything the game controller drives: the loading overlay, the interface, the camera rig, the player, the
/// grid manager with small templates and the ads component; the game controller itself comes last unless asked
/// to come first.
/// </summary>
internal sealed class GameFlowScene : IDisposable
{
    public readonly CoreScene Core;
    public GameController Game = null!;
    public LoadingScript Loading = null!;
    public UIController Ui = null!;
    public PlayerController Player = null!;
    public GridManager Grid = null!;
    public InitializeAdsScript Ads = null!;
    public Camera Camera = null!;

    public GameFlowScene(int seed = 1, bool controllerFirst = false)
    {
        Core = new CoreScene(seed);
        if (controllerFirst) Game = Core.AddGameController();
    }

    public static GameFlowScene Started(int seed = 1)
    {
        var scene = new GameFlowScene(seed);
        scene.AddControllers();
        scene.Game = scene.Core.AddGameController();
        return scene;
    }

    public void AddControllers()
    {
        Loading = MenuCanvas.BuildLoading().GetComponent<LoadingScript>()!;
        Ui = MenuCanvas.Build().GetComponent<UIController>()!;
        var rig = new SceneObject("Camera Rig");
        var cameraObj = new SceneObject("Main Camera", rig.Transform);
        Camera = cameraObj.AddComponent<Camera>();
        rig.AddComponent<CameraController>();
        Player = Core.AddPlayer();
        Grid = Core.AddGridManager();
        Ads = new SceneObject("Ads").AddComponent<InitializeAdsScript>();
    }

    public bool LoadingShown => Loading.loadingPanelObj!.ActiveSelf;

    public void Run(double seconds) => Core.Run(seconds);

    /// <summary>From the menu: play, touch the ground, and take the goal of level 0 (the next level is then being built).</summary>
    public void PlayAndTakeTheFirstGoal()
    {
        Run(1.5);
        Game.Play();
        Run(0.2);
        Game.firstTouch = true;
        Run(0.1);
        Game.startNextLevel = true;
    }

    public void Frame() => Core.Frame();

    public void Dispose()
    {
        Clock.TimeScale = 1f;
        Core.Dispose();
    }
}
