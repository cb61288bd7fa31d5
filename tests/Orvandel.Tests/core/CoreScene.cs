using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

/// <summary>
/// A small world for the level's core: a cell template laid out the way the game's cells are (goal marker,
/// grounds per style with models, trees, traps and waters), a grid manager with its walkable surface, a bare
/// player and bare enemies of each kind. Only what the level code looks at is built.
/// </summary>
internal sealed class CoreScene : IDisposable
{
    public static readonly string[] StyleChildNames = { "Plain", "DESERT", "cave", "Lava", "Forest", "fort", "Ice" };

    public readonly World World;
    public readonly string DataPath;

    public CoreScene(int seed = 1)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "orvandel-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        World = new World(seed);
        World.UseDataFolder(DataPath);
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }

    /// <summary>
    /// The cell template. <paramref name="bareStyle"/>, when given, names a style whose "Trees" and "Traps"
    /// holders have no variants.
    /// </summary>
    public static Template CellTemplate(Cell.StyleType? bareStyle = null) => new("Cell", () =>
    {
        var root = new SceneObject("Cell");
        root.AddComponent<Cell>();

        var goal = new SceneObject("Goal", root.Transform);
        var goalBox = goal.AddComponent<BoxCollider>();
        goalBox.Center = new Vector3(0f, 0.5f, 0f);
        goalBox.Size = new Vector3(0.6f, 1f, 0.6f);
        goal.AddComponent<GoalScript>();

        var grounds = new SceneObject("Grounds", root.Transform);
        for (int s = 0; s < StyleChildNames.Length; s++)
        {
            var style = new SceneObject(StyleChildNames[s], grounds.Transform);
            bool bare = bareStyle.HasValue && (int)bareStyle.Value == s;

            var models = new SceneObject("Models", style.Transform);
            for (int v = 0; v < 3; v++)
            {
                var model = new SceneObject("Model " + v, models.Transform) { Layer = GameLayers.Floor };
                var box = model.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, -0.1f, 0f);
                box.Size = new Vector3(1f, 0.2f, 1f);
            }

            var trees = new SceneObject("Trees", style.Transform);
            if (!bare)
                for (int v = 0; v < 2; v++)
                {
                    var tree = new SceneObject("Tree " + v, trees.Transform);
                    tree.AddComponent<NavModifier>().NotWalkable = true;
                }

            var traps = new SceneObject("Traps", style.Transform);
            if (!bare)
            {
                var trap = new SceneObject("Spikes", traps.Transform);
                var trapBox = trap.AddComponent<BoxCollider>();
                trapBox.Center = new Vector3(0f, 0.25f, 0f);
                trapBox.Size = new Vector3(0.8f, 0.5f, 0.8f);
                trap.AddComponent<TrapScript>();
            }

            var waters = new SceneObject("Waters", style.Transform);
            new SceneObject("Pond", waters.Transform);
        }
        return root;
    });

    /// <summary>A bare enemy of one kind: controller, agent and a collider on the enemy layer.</summary>
    public static Template EnemyTemplate(EnemyController.EnemyType type) => new(type.ToString(), () =>
    {
        var root = new SceneObject(type.ToString()) { Tag = "Enemy", Layer = GameLayers.Enemy };
        root.AddComponent<NavAgent>().Enabled = false;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(0.5f, 1f, 0.5f);
        var enemy = new EnemyController { enemyType = type, hp = 2 };
        root.AddComponent(enemy);
        return root;
    });

    /// <summary>A bare player: controller, agent and a collider, tagged "Player".</summary>
    public PlayerController AddPlayer()
    {
        var obj = new SceneObject("Player") { Tag = "Player" };
        obj.AddComponent<NavAgent>();
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(0.4f, 1f, 0.4f);
        return obj.AddComponent<PlayerController>();
    }

    public GameController AddGameController() => new SceneObject("GameController").AddComponent<GameController>();

    /// <summary>The grid manager with its surface, templates and fake floor, after the player exists.</summary>
    public GridManager AddGridManager(Cell.StyleType? bareStyle = null)
    {
        var obj = new SceneObject("GridManager");
        obj.AddComponent<NavSurface>().IncludeLayers = 1 << GameLayers.Floor;
        var floor = new SceneObject("Fake Floor") { Tag = "Fake Ground" };
        var grid = new GridManager
        {
            cellPrefab = CellTemplate(bareStyle),
            archerPrefab = EnemyTemplate(EnemyController.EnemyType.archer),
            horsemanPrefab = EnemyTemplate(EnemyController.EnemyType.horseman),
            knightPrefab = EnemyTemplate(EnemyController.EnemyType.knight),
            footmanPrefab = EnemyTemplate(EnemyController.EnemyType.footman),
            fakeFloorTransform = floor.Transform,
        };
        return obj.AddComponent(grid);
    }

    /// <summary>Runs frames of 1/60 s for <paramref name="seconds"/> of simulated time.</summary>
    public void Run(double seconds) => World.Run(seconds);

    public void Frame() => World.Tick(1.0 / 60.0);
}
