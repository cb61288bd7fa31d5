using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The menu, play, pause, about, error, sign-in and leaderboard panels, their buttons, and the play panel's score.
/// Lives on the interface's root object; every panel and widget is found by name below it:
/// <code>
/// Main Panel                       Play Button, Quit Button, Leaderboard Button, Ads Button, About Button, Cloud Button,
///                                  Settings Button
/// Main Panel/About Panel           Back Button
/// Leaderboard Panel                Back Button, Restart Button, Share Button, Plan/Date (label),
///                                  Plan/Left Button, Plan/Right Button,
///                                  Board: one child per row, the row's own Image as its background, and in each row
///                                  "Name" and "Score" (labels), "Profile Picture/Background/Image" (image);
///                                  "Rank" (label) in the last row
/// Play Panel                       Back Button, Pause Button, Score (label)
/// Pause Panel                      Back Button, Unpause Button, Settings Button
/// Error Panel
/// Authentication/Authentication Panel
/// </code>
/// A missing path is a broken scene and fails loudly at start.
/// </summary>
public sealed partial class UIController : Component
{
    /// <summary>This world's UIController, or null when the running world has none.</summary>
    public static UIController? instance => World.CurrentOrNull?.Singleton<UIController>();

    public SceneObject mainPanelObj = null!;
    public SceneObject leaderboardPanelObj = null!;
    public SceneObject playPanelObj = null!;
    public SceneObject errorPanelObj = null!;
    public SceneObject authenticationPanelObj = null!;
    public SceneObject pausePanelObj = null!;
    public SceneObject aboutPanelObj = null!;
    public SceneObject shareButtonObj = null!;
    public Label lastRankText = null!;
    public Label currentScoreText = null!;
    public Label leaderboardDateText = null!;
    public Label[] usernameText = [];
    public Label[] scoreText = [];
    public Image[] photoImage = [];
    public Image[] boards = [];
    public Button[] playButtons = [];
    public SceneObject restartButtonObj = null!;
    public bool useUI;
    public string[] months = ["jan", "feb", "mar", "apr", "may", "jun", "jul", "aug", "sep", "oct", "nov", "dec"];
    public Color myColor = new(1f, 1f, 0.7f, 1f);
    public Sprite? defaultPhotoImage;
    public List<RoutineHandle> savedCoroutine = new();

    /// <summary>Whether the player ignores the pointer; for bindings made in the scene.</summary>
    public bool UseUI
    {
        get => useUI;
        set => useUI = value;
    }

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);

        mainPanelObj = Child(Transform, "Main Panel");
        leaderboardPanelObj = Child(Transform, "Leaderboard Panel");
        playPanelObj = Child(Transform, "Play Panel");
        errorPanelObj = Child(Transform, "Error Panel");
        pausePanelObj = Child(Transform, "Pause Panel");
        authenticationPanelObj = Child(Transform, "Authentication/Authentication Panel");
        aboutPanelObj = Child(Transform, "Main Panel/About Panel");

        aboutPanelObj.SetActive(false);
        pausePanelObj.SetActive(false);

        FindBoardRows();

        var main = mainPanelObj.Transform;
        Listen(main, "Play Button", onPlayButtonClicked);
        Listen(main, "Quit Button", onQuitButtonClicked);
        Listen(main, "Leaderboard Button", onLeaderboardButtonClicked);
        Listen(main, "Ads Button", onAdsButtonClicked);
        Listen(main, "About Button", onAboutButtonClicked);
        Listen(main, "Cloud Button", onCloudButtonClicked);
        Listen(main, "Settings Button", onSettingsButtonClicked);
        Listen(pausePanelObj.Transform, "Settings Button", onSettingsButtonClicked);
        Listen(aboutPanelObj.Transform, "Back Button", onAboutPanelBackButtonClicked);
        var leaderboard = leaderboardPanelObj.Transform;
        Listen(leaderboard, "Back Button", onBackButtonClicked);
        Listen(leaderboard, "Restart Button", onRestartButtonClicked);
        Listen(leaderboard, "Share Button", onShareButtonClicked);
        restartButtonObj = Child(leaderboard, "Restart Button");
        shareButtonObj = Child(leaderboard, "Share Button");
        Listen(playPanelObj.Transform, "Back Button", onBackButtonClicked);
        Listen(playPanelObj.Transform, "Pause Button", onPauseButtonClicked);
        Listen(pausePanelObj.Transform, "Back Button", onBackButtonClicked);
        Listen(pausePanelObj.Transform, "Unpause Button", onUnpauseButtonClicked);
        Listen(leaderboard, "Plan/Left Button", onLeaderboardLeftButtonClicked);
        Listen(leaderboard, "Plan/Right Button", onLeaderboardRightButtonClicked);

        leaderboardDateText = LabelAt(leaderboard, "Plan/Date");
        currentScoreText = LabelAt(playPanelObj.Transform, "Score");
    }

    private void FindBoardRows()
    {
        var board = Child(leaderboardPanelObj.Transform, "Board").Transform;
        int rows = board.ChildCount;
        usernameText = new Label[rows];
        scoreText = new Label[rows];
        photoImage = new Image[rows];
        boards = new Image[rows];
        playButtons = new Button[rows];
        for (int i = 0; i < rows; i++)
        {
            var row = board.GetChild(i);
            int index = i;
            playButtons[i] = Require<Button>(Child(row, "Play Button"), "Play Button");
            playButtons[i].OnClick.AddListener(() => AuthenticationScript.instance?.PlayRowReplay(index));
            boards[i] = Require<Image>(row.SceneObject, row.Name);
            usernameText[i] = LabelAt(row, "Name");
            scoreText[i] = LabelAt(row, "Score");
            var photo = Child(row, "Profile Picture/Background/Image");
            photoImage[i] = Require<Image>(photo, "Profile Picture/Background/Image");
        }
        if (rows > 0) lastRankText = LabelAt(board.GetChild(rows - 1), "Rank");
    }

    private static SceneObject Child(Transform parent, string path) =>
        parent.Find(path)?.SceneObject
        ?? throw new InvalidOperationException($"The interface has no '{path}' under '{parent.Name}'.");

    private static Label LabelAt(Transform parent, string path) => Require<Label>(Child(parent, path), path);

    private static T Require<T>(SceneObject obj, string path) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    private static void Listen(Transform panel, string path, Action handler) =>
        Require<Button>(Child(panel, path), path).OnClick.AddListener(handler);
}
