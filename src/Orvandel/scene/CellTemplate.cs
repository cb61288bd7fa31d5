using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The cell template: an empty "Grounds" holder that gets one child per ground style the cell is given, built when
/// the style first comes up (see <see cref="Cell.groundBuilder"/>), each with its "Models" (ground slabs carrying the
/// floor the pointer and the walking surface use), "Trees" (obstacles cut out of the walking surface), "Traps"
/// (trigger volumes) and "Waters" (a hole onto the lake, also cut out). The cell makes the last three the first time
/// it shows that content, and a holder's variants one at a time, the first time it shows each (see
/// <see cref="Cell.variants"/>). The "Goal" marker with its trigger is built the first time the cell is a level's
/// goal (see <see cref="Cell.goalBuilder"/>).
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
        var variants = new LazyVariants(ground, water);
        Func<Transform, SceneObject> goalBuilder = cell => BuildGoal(cell, glow, goal);
        return new Template("Cell", () => Build(variants, goalBuilder));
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

    private static SceneObject Build(LazyVariants variants, Func<Transform, SceneObject> goalBuilder)
    {
        var root = new SceneObject("Cell");
        var cell = root.AddComponent(new Cell());
        _ = new SceneObject("Grounds", root.Transform);
        cell.variants = variants;
        cell.groundBuilder = BuildEmptyStyle;
        cell.goalBuilder = goalBuilder;
        return root;
    }

    private static readonly Func<Cell.StyleType, Transform, SceneObject> BuildEmptyStyle = (style, grounds) => BuildHolders(grounds, (int)style, all: false);

    private static SceneObject BuildGoal(Transform cell, Material glow, Material goalMaterial)
    {
        var goal = new SceneObject("Goal", cell);
        var trigger = goal.AddComponent(new BoxCollider());
        trigger.Center = new Vector3(0f, VolumeHeight / 2f, 0f);
        trigger.Size = new Vector3(0.5f, VolumeHeight, 0.5f);
        trigger.IsTrigger = true;
        goal.AddComponent(new GoalScript());
        Model("Goal Model", goal.Transform, PickupModels.Goal, goalMaterial);
        var beam = Model("Goal Glow", goal.Transform, PickupModels.GoalGlow, glow);
        beam.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        beam.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        beam.AddComponent(new Spinner()).degreesPerSecond = 90f;
        return goal;
    }

    /// <summary>One ground style's child of "Grounds", named after the style with a capital first letter, with every variant built.</summary>
    internal static SceneObject BuildStyle(Transform grounds, int style, Material ground, Material water)
    {
        var styleObj = BuildHolders(grounds, style, all: true);
        for (int h = 0; h < HolderCount; h++)
        {
            var holder = styleObj.Transform.GetChild(h);
            int count = VariantCount(style, h);
            for (int i = 0; i < count; i++) BuildVariant(style, h, i, holder, ground, water);
        }
        return styleObj;
    }

    private const int HolderCount = 4;

    /// <summary>
    /// A style's child of "Grounds" with its "Models" holder, and the three content holders too when
    /// <paramref name="all"/> asks for them; all still empty.
    /// </summary>
    private static SceneObject BuildHolders(Transform grounds, int style, bool all)
    {
        var styleObj = new SceneObject(StyleNames[style], grounds);
        _ = new SceneObject("Models", styleObj.Transform);
        if (!all) return styleObj;
        _ = new SceneObject("Trees", styleObj.Transform);
        _ = new SceneObject("Traps", styleObj.Transform);
        _ = new SceneObject("Waters", styleObj.Transform);
        return styleObj;
    }

    private static int VariantCount(int style, int holder) => holder switch
    {
        0 => GroundModels.Grounds(style).Length,
        1 => GroundModels.Trees(style).Length,
        2 => GroundModels.Traps(style).Length,
        _ => GroundModels.Waters(style).Length,
    };

    private static string VariantName(int holder, int index) => holder switch
    {
        0 => GroundNames[index],
        1 => TreeNames[index],
        2 => TrapNames[index],
        _ => WaterNames[index],
    };

    private static SceneObject BuildVariant(int style, int holder, int i, Transform parent, Material ground, Material water)
    {
        switch (holder)
        {
            case 0:
            {
                var slab = Model(GroundNames[i], parent, GroundModels.Grounds(style)[i], ground);
                AddFloor(slab.Transform);
                return slab;
            }
            case 1:
            {
                var tree = Model(TreeNames[i], parent, GroundModels.Trees(style)[i], ground, shadow: true);
                // Without colliders of its own the modifier cuts the whole cell out of the walking surface; a collider
                // left out here is one the physics step does not look at.
                tree.AddComponent(new NavModifier());
                return tree;
            }
            case 2:
            {
                var trap = Model(TrapNames[i], parent, GroundModels.Traps(style)[i], ground);
                var volume = trap.AddComponent(new BoxCollider());
                volume.Center = new Vector3(0f, VolumeHeight / 2f, 0f);
                volume.Size = new Vector3(0.6f, VolumeHeight, 0.6f);
                volume.IsTrigger = true;
                trap.AddComponent(new TrapScript());
                // A lava trap hides the ground models, so it carries the floor itself: traps stay walkable.
                if (style == (int)Cell.StyleType.lava) AddFloor(trap.Transform);
                return trap;
            }
            default:
            {
                var w = Model(WaterNames[i], parent, GroundModels.Waters(style)[i], water);
                w.Layer = GameLayers.Water;
                // Without colliders the modifier cuts the whole cell out of the walking surface.
                w.AddComponent(new NavModifier());
                return w;
            }
        }
    }

    /// <summary>Builds a cell's ground variants one at a time, the first time the cell shows each.</summary>
    private sealed class LazyVariants(Material ground, Material water) : Cell.IGroundVariants
    {
        // Each cell asks four times per level; the meshes' lists are behind a lock. Kept as count + 1, 0 until asked.
        private readonly int[] counts = new int[GroundStyles.Count * HolderCount];

        public int Count(Cell.StyleType style, int holder)
        {
            int slot = (int)style * HolderCount + holder;
            int known = counts[slot];
            if (known == 0) counts[slot] = known = VariantCount((int)style, holder) + 1;
            return known - 1;
        }

        public string Name(int holder, int index) => VariantName(holder, index);

        public SceneObject Build(Cell.StyleType style, int holder, int index, Transform parent) =>
            BuildVariant((int)style, holder, index, parent, ground, water);
    }

    /// <summary>The solid top of a cell: the pointer's floor ray lands on it and the walking surface is built from it; nothing else looks at it.</summary>
    private static void AddFloor(Transform parent)
    {
        var floor = new SceneObject("Floor", parent) { Layer = GameLayers.Floor };
        var box = floor.AddComponent(new BoxCollider());
        box.Center = new Vector3(0f, -GroundModels.SlabDepth / 2f, 0f);
        box.Size = new Vector3(1f, GroundModels.SlabDepth, 1f);
        // No trigger acts on a cell's floor: traps, the goal, the enemies' detectors and coins look for the player or
        // the enemies, arrows for the player or the fake floor under the level. The physics step leaves the level's
        // floors out, where it would pair each with the traps and detectors standing on it.
        box.RaysOnly = true;
    }

    private static SceneObject Model(string name, Transform parent, Mesh mesh, Material material, bool shadow = false)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent(new MeshRenderer());
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsBlobShadow = shadow;
        return obj;
    }
}
