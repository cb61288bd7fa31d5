using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// What a desktop player expects beside the pointer: Esc pauses during play and backs out of a panel (settings →
/// where they were opened, pause → resume, board → menu, about → menu), M mutes and unmutes, the wheel and the + and
/// − keys zoom the camera within its bounds (the zoom is kept for the next start), and a
/// window that loses focus or is minimised during play pauses the game, so the pause panel is up on return.
/// </summary>
public sealed class DesktopControls : Component, IUpdate
{
    /// <summary>Frames the zoom keeps going for each notch of the wheel (a tenth of a cell a frame).</summary>
    public const int FramesPerWheelNotch = 4;

    private Action<bool>? focusChanged;
    private int zooming;
    private int wheelDirection;
    private int wheelFramesLeft;

    protected override void Awake()
    {
        focusChanged = OnFocusChanged;
        SceneObject.World.FocusChanged += focusChanged;
    }

    protected override void OnDestroy()
    {
        if (focusChanged is not null) SceneObject.World.FocusChanged -= focusChanged;
    }

    public void Update()
    {
        if (Input.KeyPressed(Key.Escape)) Escape();
        if (Input.KeyPressed(Key.M)) GameSettings.SetMuted(SceneObject.World, !GameSettings.Muted(SceneObject.World.Preferences));
        Zoom();
    }

    /// <summary>Backs out of whatever is on screen, the way its own button would.</summary>
    public static void Escape()
    {
        if (UIController.instance is not { } ui || GameController.instance is not { } game) return;
        if (SettingsPanel.instance is { IsOpen: true } settings) settings.onBackButtonClicked();
        else if (ui.aboutPanelObj.ActiveInHierarchy) ui.onAboutPanelBackButtonClicked();
        else if (ui.leaderboardPanelObj.ActiveInHierarchy) ui.onBackButtonClicked();
        else if (game.isPaused) ui.onUnpauseButtonClicked();
        else if (game.gameStatus == GameController.GameStatus.playing && ui.playPanelObj.ActiveInHierarchy) ui.onPauseButtonClicked();
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused || GameController.instance is not { } game) return;
        if (game.gameStatus == GameController.GameStatus.playing && !game.isPaused) game.Pause();
    }

    // + and the wheel turned up zoom in (a smaller view), − and the wheel turned down zoom out; the camera's own
    // routine steps the size and keeps it within its bounds.
    private void Zoom()
    {
        float wheel = Input.MouseWheel;
        if (wheel != 0f)
        {
            wheelDirection = wheel > 0f ? -1 : 1;
            wheelFramesLeft = FramesPerWheelNotch * Math.Max(1, (int)MathF.Round(MathF.Abs(wheel)));
        }
        int want = 0;
        if (Input.KeyHeld(Key.Plus)) want = -1;
        else if (Input.KeyHeld(Key.Minus)) want = 1;
        else if (wheelFramesLeft > 0) want = wheelDirection;
        if (wheelFramesLeft > 0) wheelFramesLeft--;

        if (want == zooming || CameraController.instance is not { } cameraController) return;
        zooming = want;
        if (want == 0)
        {
            cameraController.StopChangeOrthoSize();
            GameSettings.SetZoom(SceneObject.World, cameraController.orthoSize);
        }
        else cameraController.ChangeOrthoSize(want > 0);
    }
}
