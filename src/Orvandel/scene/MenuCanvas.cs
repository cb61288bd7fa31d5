using System.Numerics;
using Orvandel.Platform;
using static Orvandel.UiBuilder;

namespace Orvandel;

/// <summary>
/// The interface: one canvas holding the main menu (with its about panel), the play panel with the score, the
/// pause, error and leaderboard panels and the sign-in panel, each at the path the interface controller looks up;
/// and the loading overlay on a canvas of its own, drawn over everything.
/// </summary>
internal static class MenuCanvas
{
    public const int BoardRows = 8;

    /// <summary>Interface units from one board row to the next.</summary>
    private const int RowPitch = 48;

    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.6f);
    private static readonly Color Opaque = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color Outline = new(0.12f, 0.08f, 0.02f, 0.9f);
    private static readonly Vector2[] ScoreOutline = [new(3, -3), new(-2, 2), new(2, 2), new(-2, -3)];

    /// <summary>Makes the canvas; the interface controller and the sign-in component are added last, once every path exists.</summary>
    public static SceneObject Build()
    {
        var canvasObj = new SceneObject("Canvas") { Layer = GameLayers.UI };
        canvasObj.AddComponent<Canvas>().SortOrder = 0;
        var root = canvasObj.Transform;
        BuildMain(root);
        BuildPlay(root);
        BuildPause(root);
        BuildError(root);
        BuildLeaderboard(root);
        var auth = BuildAuthentication(root);
        // The sign-in button belongs to the menu: drawn under every panel, so the about panel covers it too.
        auth.Transform.SetAsFirstSibling();
        // Over the menu and the pause panel, which both open it.
        SettingsCanvas.Build(root);
        BuildDiagnostics(root);
        canvasObj.AddComponent<UIController>().defaultPhotoImage = DefaultPhoto.Sprite;
        canvasObj.AddComponent<DesktopControls>();
        auth.AddComponent<AuthenticationScript>();
        BuildInterstitial();
        BuildDeviceLogin();
        return canvasObj;
    }

    /// <summary>The house interstitial, on a canvas of its own over everything else, the loading overlay included.</summary>
    public static SceneObject BuildInterstitial()
    {
        var root = new SceneObject("Interstitial") { Layer = GameLayers.UI };
        root.AddComponent<Canvas>().SortOrder = 150;
        var panel = Fill("Interstitial Panel", root.Transform);
        Paint(panel, new Color(0.05f, 0.06f, 0.1f, 0.97f), catchesPointer: true);
        panel.AddComponent<FocusScope>();
        var t = panel.Transform;
        TextAt("Sponsor", t, "ORVANDEL · a word from the house", 26, ButtonColor, Top, new Vector2(0, -40), new Vector2(900, 40), bold: true);
        Paint(Rect("Picture", t, Centre, new Vector2(0, 40), new Vector2(768, 480)), Color.White);
        TextAt("Tip", t, "", 30, Cream, Bottom, new Vector2(0, 110), new Vector2(1100, 60));
        TextAt("Countdown", t, "", 24, Cream, TopRight, new Vector2(-110, -40), new Vector2(200, 40));
        Button("Close Button", t, "Close ×", TopRight, new Vector2(-110, -44), new Vector2(180, 56), fontSize: 26);
        var script = root.AddComponent<HouseInterstitialScript>();
        script.tips = InterstitialPictures.Tips;
        script.pictures = InterstitialPictures.Picture;
        return root;
    }

    /// <summary>
    /// The device login's code: what to enter and where, on a canvas of its own above the loading overlay (the
    /// sign-in runs under it), with a button that gives the login up.
    /// </summary>
    public static SceneObject BuildDeviceLogin()
    {
        var root = new SceneObject("Device Login") { Layer = GameLayers.UI };
        root.AddComponent<Canvas>().SortOrder = 120;
        var panel = Rect("Device Login Panel", root.Transform, Centre, new Vector2(0, -195), new Vector2(760, 250));
        Paint(panel, new Color(0.12f, 0.14f, 0.22f, 0.96f), catchesPointer: true);
        panel.AddComponent<FocusScope>();
        var t = panel.Transform;
        TextAt("Title", t, "Sign in on your phone or computer", 26, Cream, Top, new Vector2(0, -30), new Vector2(720, 36));
        TextAt("Code", t, "", 54, ButtonColor, Centre, new Vector2(0, 20), new Vector2(720, 64), bold: true);
        TextAt("Address", t, "", 24, Cream, Centre, new Vector2(0, -30), new Vector2(720, 32));
        Button("Cancel Button", t, "Cancel", Bottom, new Vector2(0, 40), new Vector2(200, 52), new Color(0.55f, 0.55f, 0.6f), 24);
        panel.SetActive(false);
        return root;
    }

    public static SceneObject BuildLoading()
    {
        var root = new SceneObject("Loading") { Layer = GameLayers.UI };
        root.AddComponent<Canvas>().SortOrder = 100;
        var panel = Fill("Loading Panel", root.Transform);
        Paint(panel, new Color(0.06f, 0.07f, 0.12f), catchesPointer: true);
        // Nothing under the overlay answers the keyboard either.
        panel.AddComponent<FocusScope>();
        TextAt("Title", panel.Transform, "ORVANDEL", 64, ButtonColor, Centre, new Vector2(0, 40), new Vector2(800, 90), bold: true);
        TextAt("Text", panel.Transform, "loading…", 30, Cream, Centre, new Vector2(0, -40), new Vector2(600, 50));
        root.AddComponent<LoadingScript>();
        return root;
    }

    private static void BuildMain(Transform root)
    {
        var main = Fill("Main Panel", root);
        TextAt("Title", main.Transform, "ORVANDEL", 84, ButtonColor, Top, new Vector2(0, -90), new Vector2(900, 110), bold: true);
        TextAt("Subtitle", main.Transform, "run the grids · strike the soldiers · grab the gold", 26, Cream, Top, new Vector2(0, -160), new Vector2(900, 40));
        // The buttons stand in a column on the left, so the level built behind the menu shows in the middle.
        var left = new Vector2(0f, 0.5f);
        Button("Play Button", main.Transform, "PLAY", left, new Vector2(220, 90), new Vector2(320, 86), fontSize: 44);
        Button("Leaderboard Button", main.Transform, "Leaderboard", left, new Vector2(220, -10), new Vector2(320, 64));
        Button("Settings Button", main.Transform, "Settings", left, new Vector2(138, -90), new Vector2(156, 60), fontSize: 26);
        Button("About Button", main.Transform, "About", left, new Vector2(302, -90), new Vector2(156, 60), fontSize: 26);
        Button("Cloud Button", main.Transform, "Clouds", left, new Vector2(138, -162), new Vector2(156, 60), fontSize: 26);
        Button("Ads Button", main.Transform, "Bonus", left, new Vector2(302, -162), new Vector2(156, 60), fontSize: 26);
        Button("Quit Button", main.Transform, "Quit", left, new Vector2(220, -234), new Vector2(320, 60), new Color(0.85f, 0.45f, 0.35f), 26);

        // The about panel covers the whole menu and takes every press, so nothing of the menu shows or answers
        // through it.
        var about = Fill("About Panel", main.Transform);
        Paint(about, Opaque, catchesPointer: true);
        about.AddComponent<FocusScope>();
        TextAt("Title", about.Transform, "About", 52, ButtonColor, Centre, new Vector2(0, 170), new Vector2(600, 70), bold: true);
        TextAt("Text", about.Transform,
            "Hold the mouse on the ground to run. Click soldiers fast to strike: they strike back.\nEvery strike drops gold; every coin is a point.\nOne blow, one arrow or one trap ends the run.\nReach the glowing goal to go on to a bigger level.\n\nEsc pauses and backs out · Tab and the arrows move between buttons, Enter presses\nwheel or + and - zoom · F shows the frame time · F11 full screen · M mutes",
            24, Cream, Centre, new Vector2(0, 10), new Vector2(900, 240));
        TextAt("Version", about.Transform, "Orvandel " + GameVersion.Text, 22, new Color(0.75f, 0.75f, 0.8f), Centre, new Vector2(0, -110), new Vector2(600, 30));
        Button("Back Button", about.Transform, "Back", Centre, new Vector2(0, -170), new Vector2(220, 64));
    }

    private static void BuildPlay(Transform root)
    {
        var play = Fill("Play Panel", root);
        BuildTouchPads(play.Transform);
        // A dark outline drawn behind the score keeps the pale gold readable on ice and sand as on cave and lava.
        var echoes = new Label[ScoreOutline.Length];
        for (int i = 0; i < ScoreOutline.Length; i++)
            echoes[i] = TextAt("Score Outline " + (i + 1), play.Transform, "", 52, Outline, Top, new Vector2(0, -50) + ScoreOutline[i], new Vector2(500, 70), bold: true);
        var score = TextAt("Score", play.Transform, "0<sup><size=90%>pts</size></sup>", 52, Cream, Top, new Vector2(0, -50), new Vector2(500, 70), bold: true);
        score.Color = new Color(1f, 0.9f, 0.4f);
        foreach (var echo in echoes) echo.SceneObject.AddComponent<LabelEcho>().source = score;
        TextAt("Hint", play.Transform, FirstLevelHint.Text, 24, Cream, Bottom, new Vector2(0, 40), new Vector2(1240, 40), bold: true)
            .SceneObject.AddComponent<FirstLevelHint>();
        // While the pointer is over these buttons the character ignores it, so pressing them does not walk it.
        HoldsPointer(Button("Back Button", play.Transform, "Menu", TopLeft, new Vector2(100, -50), new Vector2(160, 60), fontSize: 26));
        HoldsPointer(Button("Pause Button", play.Transform, "II", TopRight, new Vector2(-70, -50), new Vector2(80, 60), fontSize: 30));
        // Shown when a run starts; until then its touch pads would lie over the menu's buttons.
        play.SetActive(false);
    }

    /// <summary>
    /// The touch pad grid over the play view, under everything else of the play panel. The pads hear the pointer
    /// but let presses through to the ground, where the character reads them.
    /// </summary>
    private static void BuildTouchPads(Transform play)
    {
        var container = Fill("Touch Pads", play);
        var creator = new JoystickCreatorScript
        {
            joystickScriptPrefab = new Template<JoystickScript>("Touch Pad", TouchPad),
            col = 8,
            row = 4,
            size = 150f,
            threshold = 0.25f,
            joystickType = JoystickScript.JoystickType.left,
            touchMaxValue = 1f,
        };
        container.AddComponent(creator);
    }

    private static SceneObject TouchPad()
    {
        var pad = new SceneObject("Touch Pad") { Layer = GameLayers.UI };
        var rect = pad.AddComponent<RectTransform>();
        rect.SetAnchors(Centre);
        rect.SizeDelta = new Vector2(150, 150);
        var image = pad.AddComponent<Image>();
        image.LetsPressThrough = true;
        pad.AddComponent<JoystickScript>();
        return pad;
    }

    private static void HoldsPointer(Button button) => button.SceneObject.AddComponent<UseUiWhileHovered>();

    private static void BuildPause(Transform root)
    {
        var pause = Fill("Pause Panel", root);
        Paint(pause, Dim, catchesPointer: true);
        pause.AddComponent<FocusScope>();
        TextAt("Title", pause.Transform, "Paused", 64, Cream, Centre, new Vector2(0, 120), new Vector2(600, 90), bold: true);
        Button("Unpause Button", pause.Transform, "Resume", Centre, new Vector2(0, 10), new Vector2(300, 76), fontSize: 34);
        Button("Settings Button", pause.Transform, "Settings", Centre, new Vector2(0, -90), new Vector2(300, 64));
        Button("Back Button", pause.Transform, "Menu", Centre, new Vector2(0, -180), new Vector2(300, 64));
    }

    private static void BuildError(Transform root)
    {
        var error = Rect("Error Panel", root, Centre, new Vector2(0, 0), new Vector2(680, 200));
        Paint(error, new Color(0.55f, 0.12f, 0.12f, 0.95f), catchesPointer: true);
        TextAt("Title", error.Transform, "Something went wrong", 40, Cream, Centre, new Vector2(0, 30), new Vector2(640, 60), bold: true);
        TextAt("Text", error.Transform, "The online leaderboard could not be reached.", 24, Cream, Centre, new Vector2(0, -35), new Vector2(640, 40));
        error.SetActive(false);
    }

    private static void BuildLeaderboard(Transform root)
    {
        var board = Rect("Leaderboard Panel", root, Centre, Vector2.Zero, new Vector2(760, 690));
        Paint(board, PanelColor, catchesPointer: true);
        var t = board.Transform;
        TextAt("Title", t, "Today's best", 42, ButtonColor, Top, new Vector2(0, -40), new Vector2(600, 56), bold: true);

        var plan = Rect("Plan", t, Top, new Vector2(0, -96), new Vector2(520, 50));
        Button("Left Button", plan.Transform, "<", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(60, 46));
        TextAt("Date", plan.Transform, "", 28, Cream, Centre, Vector2.Zero, new Vector2(360, 46));
        Button("Right Button", plan.Transform, ">", new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(60, 46));

        // The run just ended, above the rows; hidden on a board opened from the menu.
        TextAt("Run Line", t, "", 24, Cream, Top, new Vector2(0, -142), new Vector2(680, 32), bold: true);
        var rows = Rect("Board", t, Top, new Vector2(0, -164), new Vector2(680, BoardRows * RowPitch), new Vector2(0.5f, 1f));
        for (int i = 0; i < BoardRows; i++)
        {
            var row = Rect("Row " + (i + 1), rows.Transform, Top, new Vector2(0, -i * RowPitch), new Vector2(680, RowPitch - 4), new Vector2(0.5f, 1f));
            Paint(row, new Color(1f, 1f, 1f, 0.92f));
            var picture = Rect("Profile Picture", row.Transform, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(44, 44));
            var background = Fill("Background", picture.Transform);
            Paint(background, new Color(0.85f, 0.85f, 0.9f));
            Paint(Fill("Image", background.Transform), Color.White).Sprite = DefaultPhoto.Sprite;
            TextAt("Name", row.Transform, "unknown", 24, new Color(0.15f, 0.12f, 0.2f), new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(360, 44), alignment: TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
            TextAt("Score", row.Transform, "0pts", 24, new Color(0.15f, 0.12f, 0.2f), new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(200, 44), bold: true, alignment: TextAlignment.Right, pivot: new Vector2(1f, 0.5f));
            // Shown on a row whose entry has its run beside it: plays it.
            Button("Play Button", row.Transform, "\u25B6", new Vector2(0f, 0.5f), new Vector2(470, 0), new Vector2(40, 36), new Color(0.3f, 0.45f, 0.85f), 20)
                .SceneObject.SetActive(false);
            if (i == BoardRows - 1)
                TextAt("Rank", row.Transform, "-", 22, new Color(0.45f, 0.3f, 0.1f), new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(40, 44), bold: true);
        }

        // For a player who is not signed in: what signing in would put on the board, and the button that does it.
        var signIn = Rect("Sign In Line", t, Bottom, new Vector2(0, 112), new Vector2(680, 44));
        TextAt("Text", signIn.Transform, "", 22, Cream, new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(500, 40), alignment: TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
        Button("Sign In Button", signIn.Transform, "Sign in", new Vector2(1f, 0.5f), new Vector2(-75, 0), new Vector2(150, 42), new Color(0.3f, 0.45f, 0.85f), 22);
        board.AddComponent<BoardRunLines>();

        var back = Button("Back Button", t, "Menu", Bottom, new Vector2(-230, 50), new Vector2(190, 64));
        var restart = Button("Restart Button", t, "Restart", Bottom, new Vector2(0, 50), new Vector2(220, 64));
        var share = Button("Share Button", t, "Share", Bottom, new Vector2(230, 50), new Vector2(190, 64), new Color(0.45f, 0.6f, 0.95f));
        board.AddComponent<CentreVisibleButtons>().buttons = [Rt(back), Rt(restart), Rt(share)];
        board.SetActive(false);
    }

    private static RectTransform Rt(Button button) => button.GetComponent<RectTransform>()!;

    /// <summary>The frame-time readout in the top-left corner, hidden until F is pressed.</summary>
    private static void BuildDiagnostics(Transform root)
    {
        var diagnostics = Fill("Diagnostics", root);
        TextAt("Frame Time", diagnostics.Transform, "", 22, Cream, TopLeft, new Vector2(110, -100), new Vector2(200, 30), alignment: TextAlignment.Left);
        diagnostics.AddComponent<FramesPerSecond>();
    }

    private static SceneObject BuildAuthentication(Transform root)
    {
        var auth = Fill("Authentication", root);
        var panel = Rect("Authentication Panel", auth.Transform, BottomRight, new Vector2(-150, 60), new Vector2(260, 70));
        Button("Facebook Button", panel.Transform, "Sign in", Centre, Vector2.Zero, new Vector2(240, 60), new Color(0.3f, 0.45f, 0.85f), 26);
        Button("Facebook Disconnect Button", panel.Transform, "Sign out", Centre, Vector2.Zero, new Vector2(240, 60), new Color(0.55f, 0.55f, 0.6f), 26).SceneObject.SetActive(false);
        return auth;
    }
}
