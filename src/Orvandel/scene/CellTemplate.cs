using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The cell template: a "Goal" marker with its trigger, and an empty "Grounds" holder that gets one child per ground
/// style the cell is given, built when the style first comes up (see <see cref="Cell.groundBuilder"/>), each with
/// its "Models" (ground slabs carrying the floor the pointer and the walking surface use), "Trees" (obstacles cut
/// out of the walking surface), "Traps" (trigger volumes) and "Waters" (a hole onto the lake, also cut out).
/// </summary>
internal static class CellTemplate
{
    /// <summary>Half the height of the goal and trap volumes; they reach from the ground up to a character's chest.</summary>
    private const float VolumeHeight = 0.8f;

    public static Template Create()
    {
        // Materials are shared by every cell; the colours live in the meshes.
        var ground = new Material("Ground", Color.White);
        var glow = new Material("Goal glow", new Color(0.55f, 0.95f, 1f), unlit: true);
        var water = new Material("Water things", Color.White);
        var goal = new Material("Goal", Color.White);
        return new Template("Cell", () => Build(ground, glow, water, goal));
    }

    // Names made once rather than for every cell.
    private static readonly string[] GroundNames = VariantNames("Ground");
    private static readonly string[] TreeNames = VariantNames("Tree");
    private static readonly string[] TrapNames = VariantNames("Trap");
    private static readonly string[] WaterNames = VariantNames("Water");

    private static string[] VariantNames(string kind)
    {
        var names = new string[26];
        for (int i = 0; i < names.Length; i++) names[i] = kind + " " + (char)('A' + i);
        return names;
    }

    private static readonly string[] StyleNames = MakeStyleNames();

    private static string[] MakeStyleNames()
    {
        var names = new string[GroundStyles.Count];
        for (int i = 0; i < names.Length; i++) names[i] = char.ToUpperInvariant(GroundStyles.Names[i][0]) + GroundStyles.Names[i][1..];
        return names;
    }

    private static SceneObject Build(Material ground, Material glow, Material water, Material goalMaterial)
    {
        var root = new SceneObject("Cell");
        var cell = root.AddComponent<Cell>();
        BuildGoal(root.Transform, glow, goalMaterial);
        _ = new SceneObject("Grounds", root.Transform);
        cell.groundBuilder = (style, grounds) => BuildStyle(grounds, (int)style, ground, water);
        return root;
    }

    private static void BuildGoal(Transform cell, Material glow, Material goalMaterial)
    {
        var goal = new SceneObject("Goal", cell);
        var trigger = goal.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, VolumeHeight / 2f, 0f);
        trigger.Size = new Vector3(0.5f, VolumeHeight, 0.5f);
        trigger.IsTrigger = true;
        goal.AddComponent<GoalScript>();
        Model("Goal Model", goal.Transform, PickupModels.Goal, goalMaterial);
        var beam = Model("Goal Glow", goal.Transform, PickupModels.GoalGlow, glow);
        beam.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        beam.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        beam.AddComponent<Spinner>().degreesPerSecond = 90f;
    }

    /// <summary>One ground style's child of "Grounds", named after the style with a capital first letter.</summary>
    internal static SceneObject BuildStyle(Transform grounds, int style, Material ground, Material water)
    {
        var styleObj = new SceneObject(StyleNames[style], grounds);

        var models = new SceneObject("Models", styleObj.Transform);
        var slabs = GroundModels.Grounds(style);
        for (int i = 0; i < slabs.Length; i++)
        {
            var slab = Model(GroundNames[i], models.Transform, slabs[i], ground);
            AddFloor(slab.Transform);
        }

        var trees = new SceneObject("Trees", styleObj.Transform);
        var treeMeshes = GroundModels.Trees(style);
        for (int i = 0; i < treeMeshes.Length; i++)
        {
            var tree = Model(TreeNames[i], trees.Transform, treeMeshes[i], ground, shadow: true);
            // Without colliders of its own the modifier cuts the whole cell out of the walking surface; a collider
            // left out here is one the physics step does not look at.
            tree.AddComponent<NavModifier>();
        }

        var traps = new SceneObject("Traps", styleObj.Transform);
        var trapMeshes = GroundModels.Traps(style);
        for (int i = 0; i < trapMeshes.Length; i++)
        {
            var trap = Model(TrapNames[i], traps.Transform, trapMeshes[i], ground);
            var volume = trap.AddComponent<BoxCollider>();
            volume.Center = new Vector3(0f, VolumeHeight / 2f, 0f);
            volume.Size = new Vector3(0.6f, VolumeHeight, 0.6f);
            volume.IsTrigger = true;
            trap.AddComponent<TrapScript>();
            // A lava trap hides the ground models, so it carries the floor itself: traps stay walkable.
            if (style == (int)Cell.StyleType.lava) AddFloor(trap.Transform);
        }

        var waters = new SceneObject("Waters", styleObj.Transform);
        var waterMeshes = GroundModels.Waters(style);
        for (int i = 0; i < waterMeshes.Length; i++)
        {
            var w = Model(WaterNames[i], waters.Transform, waterMeshes[i], water);
            w.Layer = GameLayers.Water;
            // Without colliders the modifier cuts the whole cell out of the walking surface.
            w.AddComponent<NavModifier>();
        }
        return styleObj;
    }

    /// <summary>The solid top of a cell: the pointer's floor ray lands on it and the walking surface is built from it.</summary>
    private static void AddFloor(Transform parent)
    {
        var floor = new SceneObject("Floor", parent) { Layer = GameLayers.Floor };
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -GroundModels.SlabDepth / 2f, 0f);
        box.Size = new Vector3(1f, GroundModels.SlabDepth, 1f);
    }

    private static SceneObject Model(string name, Transform parent, Mesh mesh, Material material, bool shadow = false)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsBlobShadow = shadow;
        return obj;
    }
}
