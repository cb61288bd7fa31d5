using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The spine of the game: the run's status, score and level counter, and the difficulty draw of each level.
/// It brings the game to the menu at start-up and after a run, plays level after level, pauses and quits,
/// driving the other controllers from three routines in a fixed order.
/// </summary>
public sealed partial class GameController : Component
{
    /// <summary>Where the run stands: in the menus, in play, or between levels while the next one is built.</summary>
    public enum GameStatus { main = 0, playing = 1, waiting = 2 }

    /// <summary>This world's GameController, or null when the running world has none.</summary>
    public static GameController? instance => World.CurrentOrNull?.Singleton<GameController>();

    public GameStatus gameStatus;
    public int adsIndex;
    public int score;
    public bool startNextLevel;
    public int groundX;
    public int groundY;
    public int treeCount;
    public int waterCount;
    public int trapCount;
    public int archerCount;
    public int horsemanCount;
    public int knightCount;
    public int footmanCount;
    public int levelIndex;
    public int chance;
    public int count;
    public Cell.StyleType styleType;
    public RoutineHandle? playCoroutine;
    public bool firstTouch;
    public bool isPaused;

    /// <summary>A level index the next run starts at instead of 0, once (a developer option); 0 for none.</summary>
    public int startLevel;

    /// <summary>Whether the run in play goes to the leaderboard; a run started at another level does not.</summary>
    public bool runIsRanked = true;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        StartRoutine(BackIE(false, false, true));
    }

    /// <summary>
    /// Starts a run: the play sequence begins afresh at the start of the next frame (at once between frames); a
    /// play sequence already running is stopped first. The run's end saves the day's best, so saving is got ready
    /// meanwhile.
    /// </summary>
    public void Play()
    {
        SceneObject.World.Preferences.PrepareSaving();
        AskForRun();
    }

    /// <summary>Returns to the menu with a fresh level 0 and score 0, or straight into a new run with <paramref name="restart"/>.</summary>
    public void Back(bool restart, bool showAds, bool firstUse) => StartRoutine(BackIE(restart, showAds, firstUse));

    public void Pause()
    {
        isPaused = true;
        Clock.TimeScale = 0f;
        UIController.instance!.DisplayPausePanel(true);
    }

    public void Unpause()
    {
        isPaused = false;
        Clock.TimeScale = 1f;
        UIController.instance!.DisplayPausePanel(false);
    }

    public void Quit() => StartRoutine(QuitIE());

    /// <summary>Adds collected coins to the score; the character flashes gold each time.</summary>
    public void AddScore(int value)
    {
        PlayerController.instance!.GetGoldEffect();
        score += value;
        if (run is { ended: false }) run.score = score;
        UpdateScore();
    }

    /// <summary>Takes points away, never below zero.</summary>
    public void RemoveScore(int value)
    {
        score = score - value < 0 ? 0 : score - value;
        if (run is { ended: false }) run.score = score;
        UpdateScore();
    }

    public int GetScore() => score;

    /// <summary>
    /// The game controller a component keeps in <paramref name="kept"/>, looked up again in this world when it
    /// is missing or gone (the scene may bring the controller to life after the component).
    /// </summary>
    public static GameController? Find(ref GameController? kept)
    {
        if (kept is null || !kept.IsAlive) kept = instance;
        return kept;
    }

    /// <summary>Whether a run is in play: the goal, traps, characters and pickups act only then.</summary>
    public static bool IsPlaying(ref GameController? kept) => Find(ref kept) is { gameStatus: GameStatus.playing };

    private void ResetScore()
    {
        score = 0;
        UpdateScore();
    }

    private void UpdateScore()
    {
        UIController.instance?.ChangeCurrentScoreText(score);
    }
}
