using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// A built-in player that plays through the pointer, as a person would: it presses the menu's play button, holds
/// the finger on the floor a little beyond the next cell of its way to the goal, taps enemies that come close
/// (after a human-like moment to react), after a death presses the leaderboard's restart button, and closes a house
/// interstitial once it can. It reads the game's state to decide, but changes nothing except the input of each frame.
/// </summary>
public sealed partial class BotPlayer : IInputSource
{
    /// <summary>Soldiers are struck once they come this close, in cells.</summary>
    public const float SoldierNoticeDistance = 2.5f;

    /// <summary>Archers are struck from farther off, before they draw: an arrow on the string flies even if its archer falls.</summary>
    public const float ArcherNoticeDistance = 4.5f;

    private const float ReactionMinSeconds = 0.25f;
    private const float ReactionMaxSeconds = 0.5f;
    private const float TapIntervalSeconds = 0.1f;
    private const float ReplanSeconds = 0.3f;
    private const float ArrivedDistance = 0.18f;
    private const float StuckSeconds = 3f;
    private const float ButtonReadSeconds = 0.8f;

    private readonly Random random;
    private readonly BotRoute route = new();
    private readonly BotRoute check = new();

    public BotStats Stats { get; } = new();

    /// <summary>Whether the bot switches the clouds on at the menu (with the menu's button) before it first plays.</summary>
    public bool SwitchesCloudsOn { get; init; }

    private bool cloudsSwitched;

    /// <summary>The bot moves and presses the pointer itself; in a window the mouse stays out of its way.</summary>
    public bool DrivesPointer => true;

    // The pointer gesture under way.
    private bool releaseNextFrame;
    private Vector2 releaseAt;
    private bool pendingPress;
    private Vector2 pendingPressAt;

    // What the bot remembers between frames.
    /// <summary>Whether the menu has been seen since the last run began; the next play is a new run.</summary>
    private bool menuSinceRun;
    private bool wasDead;
    private bool wasGenerated;
    private EnemyController? target;
    private double reactAt;
    private double nextTapAt;
    private double nextPlanAt;
    private Vector3 stuckFrom;
    private double stuckSince;
    private bool stuckSinceStart;
    private Cell? detour;
    private double detourUntil;
    private SceneObject? buttonInView;
    private double buttonSeenAt;

    public BotPlayer(int seed) => random = new Random(seed);

    public void Fill(InputFrame frame, World world)
    {
        // Before its first step the character has stood still since the game began, whatever the clock read then.
        if (!stuckSinceStart)
        {
            stuckSince = world.Time.StartOffsetSeconds;
            stuckSinceStart = true;
        }
        Observe(world);
        Stats.WriteTo(world.SummaryFields);
        if (FinishGesture(frame)) return;
        Act(frame, world);
    }

    /// <summary>Ends a tap or a click begun in an earlier frame; returns whether this frame was spent on it.</summary>
    private bool FinishGesture(InputFrame frame)
    {
        if (pendingPress)
        {
            pendingPress = false;
            frame.Press(pendingPressAt);
            releaseNextFrame = true;
            releaseAt = pendingPressAt;
            return true;
        }
        if (releaseNextFrame)
        {
            releaseNextFrame = false;
            frame.Release(releaseAt);
            return true;
        }
        return false;
    }

    /// <summary>A press and, next frame, a release at one point; a held finger is lifted first.</summary>
    private void Tap(InputFrame frame, Vector2 at)
    {
        if (frame.PointerDown)
        {
            frame.Release(frame.PointerPosition);
            pendingPress = true;
            pendingPressAt = at;
            return;
        }
        frame.Press(at);
        releaseNextFrame = true;
        releaseAt = at;
    }

    private void Observe(World world)
    {
        var game = GameController.instance;
        if (game is null || !game.IsAlive) return;
        var status = game.gameStatus;
        if (status == GameController.GameStatus.playing)
        {
            // A run started at a later level passes through the building status on its way from the menu.
            if (menuSinceRun) Stats.runs++;
            menuSinceRun = false;
            Stats.levelsReached = Math.Max(Stats.levelsReached, game.levelIndex + 1);
        }
        else if (status == GameController.GameStatus.main) menuSinceRun = true;
        Stats.score = Math.Max(Stats.score, game.score);

        var player = PlayerController.instance;
        bool dead = player is not null && player.isDead;
        if (dead && !wasDead) Stats.deaths++;
        wasDead = dead;

        var grid = GridManager.instance;
        bool generated = grid is not null && grid.levelGenerated;
        if (generated && !wasGenerated && !LevelIsSolvable(grid!))
        {
            Stats.unsolvableLevels++;
            Log.Warning($"Bot: level {game.levelIndex} ({grid!.cells.GetLength(0)} × {grid.cells.GetLength(1)}) has no safe way from the start to the goal.");
        }
        wasGenerated = generated;
    }

    private bool LevelIsSolvable(GridManager grid)
    {
        var cells = grid.cells;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        return w > 0 && h > 0 && check.Find(cells, 0, 0, w - 1, h - 1);
    }

    private void Act(InputFrame frame, World world)
    {
        var game = GameController.instance;
        var player = PlayerController.instance;
        var grid = GridManager.instance;
        var ui = UIController.instance;
        var camera = Camera.Main;
        if (game is null || player is null || grid is null || ui is null || camera is null) return;

        // A house interstitial covers everything: wait out its countdown and close it, as a person would.
        if (HouseInterstitialScript.instance is { } ad && ad.panelObj.ActiveInHierarchy)
        {
            target = null;
            if (frame.PointerDown) { frame.Release(frame.PointerPosition); return; }
            TryClick(frame, world, ad.closeButtonObj);
            return;
        }

        bool playing = game.gameStatus == GameController.GameStatus.playing && !player.isDead && grid.levelGenerated && !Covered(world);
        if (!playing)
        {
            target = null;
            if (frame.PointerDown) { frame.Release(frame.PointerPosition); return; }
            if (TryClick(frame, world, ui.restartButtonObj)) return;
            if (game.gameStatus == GameController.GameStatus.main && ui.mainPanelObj.ActiveInHierarchy)
            {
                if (SwitchesCloudsOn && !cloudsSwitched)
                {
                    var clouds = ui.mainPanelObj.Transform.Find("Cloud Button")?.SceneObject;
                    bool waited = buttonInView == clouds;
                    if (TryClick(frame, world, clouds) && waited && buttonInView is null) cloudsSwitched = true;
                    if (!cloudsSwitched) return;
                }
                TryClick(frame, world, ui.mainPanelObj.Transform.Find("Play Button")?.SceneObject);
            }
            return;
        }

        double now = Clock.Time;
        if (Defend(frame, world, player, grid, camera, now)) return;
        if (!game.firstTouch && target is not null)
        {
            // Nobody moves before the first touch of a level, so whoever stands within reach is dealt with first:
            // an archer woken by a walking press would already be drawing when the tap comes.
            if (frame.PointerDown) frame.Release(frame.PointerPosition);
            return;
        }
        Walk(frame, world, player, grid, camera, now);
    }

    /// <summary>Whether the loading overlay hides the game.</summary>
    private static bool Covered(World world) => LoadingScript.instance?.loadingPanelObj is { } panel && panel.ActiveInHierarchy;

    /// <summary>
    /// Clicks a button once a press at its centre would land on it and it has been there a moment (a person reads
    /// the panel before pressing); returns whether the button is the one being waited for or pressed.
    /// </summary>
    private bool TryClick(InputFrame frame, World world, SceneObject? button)
    {
        if (button is null || !button.ActiveInHierarchy) return false;
        var centre = world.Ui.ScreenCenterOf(button);
        if (world.Ui.HitTest(centre) != button) return false;
        double now = world.Time.UnscaledTime;
        if (button != buttonInView)
        {
            buttonInView = button;
            buttonSeenAt = now;
        }
        if (now - buttonSeenAt < ButtonReadSeconds) return true;
        buttonInView = null;
        Tap(frame, centre);
        return true;
    }
}
