/*
 * Builds a small game world in code, so that actor tests can run frames against known ground
 * without loading a scene. The constructor sets up the controller, camera, ground and templates in
 * that order, then the player, who needs the flag template. AddPlayer and AddEnemy both assemble a
 * body through Character and fill in the fields inside a World.Construct scope, so the values are
 * there before the components wake. Tests then drive time through Step, Run or RunUntil, and input
 * through Finger, which the world reads as one of its input sources. The stage owns the world, so
 * dispose it after each test.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Actors;

/// <summary>
/// A small level for the actors: flat ground on the "Floor" layer with a walkable surface, a camera looking
/// straight down, a game controller in play, the player on the ground, and a finger that presses on world points.
/// Only what a test asks for is built; no menus, no level generator.
/// </summary>
internal sealed class Stage : IDisposable
{
    /// <summary>
    /// Step, Run and RunUntil share this frame length, so 60 steps come to about one second of game
    /// time.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly GameController Game;
    public readonly Camera Camera;
    public readonly NavSurface Surface;
    public readonly Finger Finger = new();
    public readonly SceneObject FakeGround;
    /// <summary>
    /// Null when the constructor is called with player: false; AddPlayer returns its controller
    /// without storing it here.
    /// </summary>
    public PlayerController? Player;

    public readonly Template<FlagScript> FlagTemplate;
    public readonly Template<CoinScript> CoinTemplate;
    public readonly Template<ArcherArrowScript> ArrowTemplate;

    /// <summary>A ground of <paramref name="width"/> × <paramref name="depth"/> units from (0, 0) toward +X and +Z, top at height 0.</summary>
    public Stage(int seed = 1, int width = 10, int depth = 10, bool player = true)
    {
        World = new World(seed);
        World.InputSources.Add(Finger);

        using (World.Construct())
        {
            var gameObject = new SceneObject("Game Controller");
            Game = gameObject.AddComponent<GameController>();
        }
        // The controller's start-up sequence waits for menus this stage never builds; play is set by hand.
        Game.gameStatus = GameController.GameStatus.playing;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = MathF.Max(width, depth);
        // The camera hangs over the middle of the ground: (5, 30, 5) for the default 10 × 10.
        cameraObject.Transform.Position = new Vector3(width / 2f, 30f, depth / 2f);
        cameraObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        var groundRoot = new SceneObject("Ground");
        Surface = groundRoot.AddComponent<NavSurface>();
        var floor = new SceneObject("Floor", groundRoot.Transform) { Layer = GameLayers.Floor };
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, depth);
        // Half the box's height below zero puts its top at exactly 0, and half the width and depth
        // put its corner at (0, 0).
        box.Center = new Vector3(width / 2f, -0.5f, depth / 2f);
        // The floor must already hang under the root here, or the surface would have no ground to
        // build from.
        Surface.Build();

        FakeGround = new SceneObject("Fake Floor") { Tag = "Fake Ground" };
        var fake = FakeGround.AddComponent<BoxCollider>();
        // Ten units wider than the floor on each side: for a width of 10 it spans x from -10 to
        // 20. With the centre at -0.1 and a height of 0.2 its top is also at 0. It lies outside
        // the "Ground" root and comes after the build, so it is no part of the surface's
        // hierarchy.
        fake.Size = new Vector3(width + 20f, 0.2f, depth + 20f);
        fake.Center = new Vector3(width / 2f, -0.1f, depth / 2f);

        FlagTemplate = new Template<FlagScript>("Flag", BuildFlag);
        CoinTemplate = new Template<CoinScript>("Coin", BuildCoin);
        ArrowTemplate = new Template<ArcherArrowScript>("Arrow", BuildArrow);

        // Comes last because AddPlayer reads FlagTemplate, which would still be null before the
        // templates are made.
        if (player) Player = AddPlayer(new Vector3(1f, 0f, 1f));
    }

    public PlayerController AddPlayer(Vector3 at)
    {
        PlayerController controller;
        using (World.Construct())
        {
            var obj = Character(new SceneObject("Player") { Tag = "Player" }, at, out var renderer);
            controller = obj.AddComponent<PlayerController>();
            controller.flagPrefab = FlagTemplate;
            controller.flagHeight = 1.5f;
            controller.currentRenderer = renderer;
            controller.defaultMaterial = new Material("Player", Color.Blue);
            controller.getHitEffectMaterial = new Material("Hit", Color.Red);
            controller.getGoldEffectMaterial = new Material("Gold", Color.Yellow);
            renderer.Material = controller.defaultMaterial;
            obj.AddComponent<EnemyDetector>();
        }
        // Done after the scope has closed: the stage never assigns agent itself and counts on it
        // being set by then.
        controller.agent!.Enabled = true;
        return controller;
    }

    /// <summary>An enemy of the given kind standing at <paramref name="at"/>; <paramref name="tune"/> sets its scene values before it wakes.</summary>
    public EnemyController AddEnemy(EnemyController.EnemyType kind, Vector3 at, Action<EnemyController>? tune = null, bool detector = true)
    {
        EnemyController enemy;
        using (World.Construct())
        {
            var obj = Character(new SceneObject(kind.ToString()) { Tag = "Enemy", Layer = GameLayers.Enemy }, at, out var renderer);
            if (detector)
            {
                var volume = new SceneObject("Player Detector", obj.Transform) { Layer = Layers.IgnoreRaycast };
                // With the box size below, the volume covers local z from -0.1 to 1.1, so it
                // reaches ahead of the enemy and hardly behind, and y from 0 to 1, the height of
                // the body box.
                volume.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
                var trigger = volume.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(1f, 1f, 1.2f);
                volume.AddComponent<PlayerDetector>();
            }
            var spawner = new SceneObject("Arrow Spawner", obj.Transform);
            spawner.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.3f);
            enemy = obj.AddComponent<EnemyController>();
            enemy.enemyType = kind;
            enemy.flagPrefab = FlagTemplate;
            enemy.coinPrefab = CoinTemplate;
            enemy.archerArrowPrefab = ArrowTemplate;
            enemy.archerArrowSpawner = spawner.Transform;
            enemy.currentRenderer = renderer;
            enemy.defaultMaterial = new Material("Enemy", Color.Gray);
            enemy.getHitMaterial = new Material("Hit", Color.White);
            renderer.Material = enemy.defaultMaterial;
            // Runs after the defaults, so a test can override any of them, and still inside the
            // scope, so the enemy wakes with the tuned values. The renderer has already been given
            // its material: a new defaultMaterial set here does not change what it holds at this
            // point.
            tune?.Invoke(enemy);
        }
        return enemy;
    }

    /// <summary>What every character stands on: an agent, an animator, a body box and a drawn "Body" child.</summary>
    private static SceneObject Character(SceneObject obj, Vector3 at, out MeshRenderer renderer)
    {
        // Placed before the agent is added, so the agent never sits at the origin first.
        obj.Transform.Position = at;
        obj.AddComponent<NavAgent>();
        obj.AddComponent<Animator>();
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1f, 0.5f);
        // Raised by half its height, so the object's position is at the feet and the box runs from
        // 0 to 1 above it.
        box.Center = new Vector3(0f, 0.5f, 0f);
        renderer = new SceneObject("Body", obj.Transform).AddComponent<MeshRenderer>();
        return obj;
    }

    private SceneObject BuildFlag()
    {
        var root = new SceneObject("Flag");
        var cloth = new SceneObject("Cloth", root.Transform);
        cloth.AddComponent<MeshRenderer>().Material = new Material("Flag", Color.White);
        root.AddComponent<FlagScript>().color = Color.White;
        return root;
    }

    private SceneObject BuildCoin()
    {
        var root = new SceneObject("Coin");
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        new SceneObject("ForestCoin", root.Transform).AddComponent<MeshRenderer>();
        new SceneObject("Heart", root.Transform).AddComponent<MeshRenderer>();
        root.AddComponent<CoinScript>();
        return root;
    }

    private SceneObject BuildArrow()
    {
        var root = new SceneObject("Arrow");
        root.AddComponent<SphereCollider>().Radius = 0.05f;
        root.AddComponent<ArcherArrowScript>();
        return root;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => World.Run(seconds, Frame);

    /// <summary>
    /// The limit in game seconds keeps a condition that never comes true from hanging the test.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds, Frame);

    /// <summary>The screen point at which a world point is drawn.</summary>
    public Vector2 ScreenOf(Vector3 world) => Camera.WorldToScreenPoint(world);

    public int Count<T>() where T : Component
    {
        int n = 0;
        foreach (var c in AllOf<T>()) n++;
        return n;
    }

    /// <summary>
    /// Collects from the active scene's roots into one list, which relies on
    /// GetComponentsInChildren adding to what is already there. Roots waiting to be destroyed are
    /// skipped, so a coin or arrow destroyed this frame no longer counts. The check is made on
    /// roots only, not on children waiting to be destroyed under a living root.
    /// </summary>
    public List<T> AllOf<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in World.Scenes.ActiveScene.Roots)
            if (!root.IsDestroyPending) root.GetComponentsInChildren(found);
        return found;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A finger on the screen: pressed, held and lifted by the test.</summary>
internal sealed class Finger : IInputSource
{
    /// <summary>
    /// Kept after Lift, so the release is reported at the last point touched rather than at a reset
    /// position.
    /// </summary>
    private Vector2 at;
    private bool down;

    /// <summary>
    /// Takes screen points; pass a world point through Stage.ScreenOf first. The press only reaches
    /// the game when a later frame calls Fill.
    /// </summary>
    public void PressAt(Vector2 screenPoint) { at = screenPoint; down = true; }
    public void MoveTo(Vector2 screenPoint) => at = screenPoint;
    public void Lift() => down = false;

    /// <summary>
    /// Reports the state as it stands, so a finger left down is pressed again on each call until
    /// Lift.
    /// </summary>
    public void Fill(InputFrame frame, World world)
    {
        if (down) frame.Press(at);
        else frame.Release(at);
    }
}
