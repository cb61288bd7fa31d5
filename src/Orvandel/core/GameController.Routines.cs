using Orvandel.Platform;

namespace Orvandel;

public sealed partial class GameController
{
    private static readonly Func<bool> loadingExists = () => LoadingScript.instance is not null;
    private static readonly Func<bool> uiExists = () => UIController.instance is not null;
    private static readonly Func<bool> playerExists = () => PlayerController.instance is not null;
    private static readonly Func<bool> cameraExists = () => CameraController.instance is not null;
    private static readonly Func<bool> gridExists = () => GridManager.instance is not null;

    private Func<bool>? firstTouchSeen;
    private Func<bool>? nextLevelAsked;

    /// <summary>
    /// Back to the main menu: a fresh level 0 is built behind it and the score reset. The controllers it needs
    /// are waited for, so the scene may bring them up in any order.
    /// </summary>
    private IEnumerator<Wait> BackIE(bool restart, bool showAds, bool firstUse)
    {
        gameStatus = GameStatus.main;
        EndRun(died: false);

        // An interstitial every third return to the menu, the first one on the second return after start-up.
        if (showAds && adsIndex >= 2)
        {
            adsIndex = 0;
            InitializeAdsScript.instance?.ShowInterstitialAd();
        }
        else
        {
            adsIndex += 1;
        }

        yield return Wait.Until(loadingExists);
        LoadingScript.instance!.DisplayLoading(true);
        yield return Wait.Until(uiExists);
        yield return Wait.Until(playerExists);
        PlayerController.instance!.ResetHp();
        yield return Wait.Until(cameraExists);
        var cameraController = CameraController.instance!;
        cameraController.StartRoutine(cameraController.ChangeCullingMaskUIOnlyIE(0));
        yield return Wait.Until(gridExists);

        levelIndex = 0;
        // The menu's level in front of a run at another level is not that run's: a seed given for the run waits.
        PrepareRunSeed(runsLevel: startLevel <= 0);
        CreateLevel();
        ResetScore();
        // A run to start at a large level gets that level's cells made while the menu shows.
        if (startLevel > 1) GridManager.instance!.MakeCellsAhead(LargestCellCount(startLevel));

        if (restart)
        {
            yield return Wait.Seconds(1f);
            Play();
        }
        else if (firstUse)
        {
            // The main panel, the camera and the overlay are left to the sign-in handling at start-up.
            yield return Wait.Seconds(0.25f);
            GridManager.instance!.DisplayGrounds();
        }
        else
        {
            UIController.instance!.DisplayMainPanel(1, 0);
            yield return Wait.Seconds(1f);
            cameraController = CameraController.instance!;
            cameraController.StartRoutine(cameraController.ChangeCullingMaskEverythingIE(0));
            GridManager.instance!.DisplayGrounds();
        }
    }

    /// <summary>The play sequence, one pass per level; it never ends by itself, only the next play stops it.</summary>
    private IEnumerator<Wait> PlayIE()
    {
        firstTouchSeen ??= () => firstTouch;
        nextLevelAsked ??= () => startNextLevel;

        UIController.instance!.DisplayPlayPanel(0, 0);
        var cameraController = CameraController.instance!;
        cameraController.StartRoutine(cameraController.ChangeCullingMaskEverythingIE(0));

        runIsRanked = startLevel <= 0;
        if (startLevel > 0)
        {
            // The developer's start level replaces the menu's level 0, drawn and built as that level always is.
            levelIndex = startLevel;
            startLevel = 0;
            LoadingScript.instance!.DisplayLoading(true);
            gameStatus = GameStatus.waiting;
            CreateLevel();
        }

        while (true)
        {
            if (levelIndex > 0)
            {
                yield return Wait.Seconds(1f);
                // A back during the gap between levels has taken the run to the menu: this sequence is over, and
                // starting the level now would put the menu's level 0 in play behind the menu.
                if (gameStatus == GameStatus.main) yield break;
            }

            LoadingScript.instance!.DisplayLoading(false);
            // The first level of a run was built before it began and may stand shown or hidden: it grows into
            // view from nothing, as every later level does.
            if (levelIndex == run?.startLevel) GridManager.instance!.HideGrounds();
            GridManager.instance!.DisplayGrounds();
            gameStatus = GameStatus.playing;
            firstTouch = false;

            yield return Wait.Until(firstTouchSeen);

            // Enemies stay still in each level until the player first presses the screen.
            var enemies = GridManager.instance!.enemyControllers;
            for (int i = 0; i < enemies.Count; i++) enemies[i].FollowPath();

            yield return Wait.Until(nextLevelAsked);

            LoadingScript.instance!.DisplayLoading(true);
            gameStatus = GameStatus.waiting;
            startNextLevel = false;
            levelIndex += 1;
            if (run is { ended: false }) run.levelReached = levelIndex;
            CreateLevel();
        }
    }

    private IEnumerator<Wait> QuitIE()
    {
        UIController.instance!.HideAllPanel(false);
        var cameraController = CameraController.instance!;
        cameraController.StartRoutine(cameraController.ChangeCullingMaskUIOnlyIE(0));
        yield return Wait.Seconds(1f);
        Application.Quit();
    }
}
