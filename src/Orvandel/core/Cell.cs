using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// One square of a level: its place in the grid, its ground style, at most one content (tree, trap or water),
/// the goal marker, and the flags the generator, the path finder and the patrol planning read to decide where
/// things may go. Every visual variant is picked at random when the style is set.
/// </summary>
public class Cell : Component
{
    /// <summary>The seven ground looks; a style's name is the name of its ground child in the cell template.</summary>
    public enum StyleType { plain = 0, desert = 1, cave = 2, lava = 3, forest = 4, fort = 5, ice = 6 }

    /// <summary>What a cell may carry besides its ground.</summary>
    public enum ContentType { none = 0, tree = 1, trap = 2, water = 3 }

    public bool isWalkable;
    private Vector2 coordinatesValue;
    public int x;
    public int z;
    public SceneObject? modelsObj;
    public SceneObject? treesObj;
    public SceneObject? trapsObj;
    public SceneObject? watersObj;
    public SceneObject? goalObj;
    public StyleType styleType;
    public bool isTrap;
    public bool enemyIsIn;
    public bool enemyIsAlwaysIn;
    public bool isStart;
    public bool isGoal;
    public bool isWater;

    /// <summary>
    /// Builds the ground of one style under the "Grounds" holder when the cell has none of that name yet; a cell
    /// keeps each ground it has built, switched off while another style shows.
    /// </summary>
    public Func<StyleType, Transform, SceneObject>? groundBuilder;

    /// <summary>
    /// When set, a ground's holders start empty and each variant is built the first time the cell shows it;
    /// without it the holders carry every variant from the start.
    /// </summary>
    public IGroundVariants? variants;

    /// <summary>The variants of a ground style's four holders ("Models", "Trees", "Traps", "Waters", in that order).</summary>
    public interface IGroundVariants
    {
        /// <summary>How many variants the holder of a style has, built or not.</summary>
        int Count(StyleType style, int holder);

        /// <summary>The name variant <paramref name="index"/> of a holder carries.</summary>
        string Name(int holder, int index);

        /// <summary>Builds variant <paramref name="index"/> of a style's holder under <paramref name="parent"/>.</summary>
        SceneObject Build(StyleType style, int holder, int index, Transform parent);
    }

    // What may shape the walking surface: the goal's colliders, and for each holder those of the variant it showed
    // last, found again only when it shows another. A cell with every variant built keeps one list for its tree.
    private readonly List<Collider> navColliders = new();
    private readonly List<NavModifier> navModifiers = new();
    private bool navCandidatesStale = true;
    private readonly HolderCandidates[] holderCandidates = { new(), new(), new(), new() };

    private sealed class HolderCandidates
    {
        public SceneObject? Variant;
        public readonly List<Collider> Colliders = new();
        public readonly List<NavModifier> Modifiers = new();
    }

    /// <summary>
    /// Adds the colliders and surface modifiers under the cell that may count, for the walking surface to pick from:
    /// the goal's and the shown variants'. Everything else under the cell is switched off.
    /// </summary>
    public void GatherNavCandidates(List<Collider> colliders, List<NavModifier> modifiers)
    {
        if (navCandidatesStale)
        {
            navColliders.Clear();
            navModifiers.Clear();
            var root = variants is null ? SceneObject : goalObj;
            root?.GetComponentsInChildren(navColliders, includeInactive: true);
            root?.GetComponentsInChildren(navModifiers, includeInactive: true);
            navCandidatesStale = false;
        }
        colliders.AddRange(navColliders);
        modifiers.AddRange(navModifiers);
        if (variants is null) return;
        GatherShown(modelsObj, 0, colliders, modifiers);
        GatherShown(treesObj, 1, colliders, modifiers);
        GatherShown(trapsObj, 2, colliders, modifiers);
        GatherShown(watersObj, 3, colliders, modifiers);
    }

    private void GatherShown(SceneObject? holder, int holderIndex, List<Collider> colliders, List<NavModifier> modifiers)
    {
        if (holder is null || !holder.ActiveInHierarchy) return;
        var held = holderCandidates[holderIndex];
        var t = holder.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var variant = t.GetChild(i).SceneObject;
            if (!variant.ActiveSelf) continue;
            if (!ReferenceEquals(held.Variant, variant))
            {
                held.Variant = variant;
                held.Colliders.Clear();
                held.Modifiers.Clear();
                variant.GetComponentsInChildren(held.Colliders, includeInactive: true);
                variant.GetComponentsInChildren(held.Modifiers, includeInactive: true);
            }
            colliders.AddRange(held.Colliders);
            modifiers.AddRange(held.Modifiers);
        }
    }

    /// <summary>Whether a path may cross the cell.</summary>
    public virtual bool IsWalkable
    {
        get => isWalkable;
        set => isWalkable = value;
    }

    /// <summary>The cell's (x, z) as floats; the path finder reads its place from here.</summary>
    public Vector2 coordinates
    {
        get => coordinatesValue;
        set => coordinatesValue = value;
    }

    /// <summary>The cost of stepping onto this cell; ordinary ground costs nothing.</summary>
    public virtual float MovementCost() => 0f;

    /// <summary>
    /// Readies a cell kept from an earlier level, while it is switched off, to come back as a new cell of
    /// <paramref name="style"/> would once <see cref="Init"/> has run: the style's ground on and the other grounds off,
    /// no content, no enemy, not the start, its goal hidden and unused and its traps rested. The cell is switched on
    /// only after <see cref="Init"/> has picked its variants, so only what shows comes alive.
    /// </summary>
    public void PrepareReuse(StyleType style)
    {
        enemyIsIn = false;
        enemyIsAlwaysIn = false;
        isStart = false;
        Transform.LocalScale = Vector3.One;
        if (goalObj is not null)
        {
            goalObj.SetActive(false);
            if ((goalScript ??= goalObj.GetComponent<GoalScript>()) is { } goal) goal.used = false;
            (goalSpinner ??= goalObj.GetComponentInChildren<Spinner>(true))?.Restart();
        }
        var grounds = GroundsHolder;
        if (grounds is null) return;
        string wanted = GroundStyles.Name(style);
        bool found = false;
        for (int i = 0; i < grounds.ChildCount; i++)
        {
            var child = grounds.GetChild(i);
            bool match = !found && string.Equals(child.Name, wanted, StringComparison.OrdinalIgnoreCase);
            child.SceneObject.SetActive(match);
            if (!match) continue;
            found = true;
            RestTraps(child.Find("Traps"));
        }
    }

    // The cell's own parts, looked up once: they stay for the cell's life.
    private Transform? groundsHolder;
    private GoalScript? goalScript;
    private Spinner? goalSpinner;

    private Transform? GroundsHolder => groundsHolder ??= Transform.Find("Grounds");

    private static void RestTraps(Transform? traps)
    {
        if (traps is null) return;
        for (int i = 0; i < traps.ChildCount; i++)
            if (traps.GetChild(i).SceneObject.GetComponent<TrapScript>() is { } trap) trap.trapTime = 0f;
    }

    /// <summary>Sets the ground style once, right after the generator has placed the cell, and hides the goal.</summary>
    public void Init(StyleType styleType)
    {
        ChangeGround(styleType);
        goalObj ??= Transform.Find("Goal")?.SceneObject;
        DisplayGoal(false);
    }

    /// <summary>Shows or hides the goal marker; only the level's far corner shows it.</summary>
    public void DisplayGoal(bool display)
    {
        goalObj?.SetActive(display);
        isGoal = display;
    }

    /// <summary>Whether an enemy or a content item may be put here.</summary>
    public bool IsFree() => IsWalkable && !isGoal && !isTrap && !isStart && !enemyIsIn && !isWater;

    /// <summary>Whether an enemy's patrol may cross the cell: archers never leave theirs, so nobody walks through it.</summary>
    public bool IsWalkableSafely() => IsWalkable && !isTrap && !isWater && !enemyIsAlwaysIn;

    /// <summary>
    /// Puts the content on the cell. Water and traps leave the cell walkable: the path check clears them from the
    /// route instead, so a route can always be found through them first.
    /// </summary>
    public void ChangeContent(ContentType contentType)
    {
        bool hideModels = contentType == ContentType.water || (contentType == ContentType.trap && styleType == StyleType.lava);
        modelsObj?.SetActive(!hideModels);
        watersObj?.SetActive(contentType == ContentType.water);
        treesObj?.SetActive(contentType == ContentType.tree);
        trapsObj?.SetActive(contentType == ContentType.trap);
        if (modelsObj is { ActiveSelf: true }) ShowVariant(modelsObj.Transform, 0, build: true);
        if (treesObj is { ActiveSelf: true }) ShowVariant(treesObj.Transform, 1, build: true);
        if (trapsObj is { ActiveSelf: true }) ShowVariant(trapsObj.Transform, 2, build: true);
        if (watersObj is { ActiveSelf: true }) ShowVariant(watersObj.Transform, 3, build: true);
        IsWalkable = !(contentType == ContentType.tree && HasChildren(treesObj));
        isTrap = contentType == ContentType.trap && HasChildren(trapsObj);
        isWater = contentType == ContentType.water;
    }

    private static bool HasChildren(SceneObject? holder) => holder is not null && holder.Transform.ChildCount >= 1;

    private void ChangeGround(StyleType _styleType)
    {
        styleType = _styleType;
        string wanted = GroundStyles.Name(_styleType);
        var grounds = GroundsHolder;
        Transform? match = null;
        if (grounds is not null)
        {
            for (int i = 0; i < grounds.ChildCount; i++)
            {
                var child = grounds.GetChild(i);
                bool active = match is null && string.Equals(child.Name, wanted, StringComparison.OrdinalIgnoreCase);
                child.SceneObject.SetActive(active);
                if (active) match = child;
            }
            if (match is null && groundBuilder is not null) match = BuildGround(_styleType, grounds);
        }
        modelsObj = FindHolder(match, "Models", 0);
        treesObj = FindHolder(match, "Trees", 1);
        trapsObj = FindHolder(match, "Traps", 2);
        watersObj = FindHolder(match, "Waters", 3);
        ChangeContent(ContentType.none);
    }

    private Transform BuildGround(StyleType style, Transform grounds)
    {
        SceneObject built;
        // The ground's components come alive once its whole tree exists, as in a copy of a template.
        using (SceneObject.World.Construct()) built = groundBuilder!(style, grounds);
        navCandidatesStale = true;
        return built.Transform;
    }

    private SceneObject? FindHolder(Transform? style, string name, int holderIndex)
    {
        var holder = style?.Find(name);
        if (holder is null) return null;
        ChangeChild(holder, holderIndex);
        return holder.SceneObject;
    }

    // A random quarter turn and one random variant make neighbouring cells of one style look different. The draws
    // are the same whether the variants are all built or only those shown so far.
    private void ChangeChild(Transform parent, int holderIndex)
    {
        int k = Rng.Range(-8, 7);
        parent.LocalEulerAngles = new Vector3(0f, k * 90f, 0f);
        int count = variants?.Count(styleType, holderIndex) ?? parent.ChildCount;
        shownVariant[holderIndex] = -1;
        if (count < 1) return;
        int r = Rng.Range(0, count - 1);
        if (variants is null)
        {
            for (int i = 0; i < count; i++) parent.GetChild(i).SceneObject.SetActive(i == r);
            return;
        }
        shownVariant[holderIndex] = r;
        ShowVariant(parent, holderIndex, build: false);
    }

    // The variant each holder shows, by its place among the holder's variants; -1 for a holder without variants.
    private readonly int[] shownVariant = { -1, -1, -1, -1 };

    /// <summary>
    /// Switches on the holder's chosen variant and the others off. The chosen one is built here when it is missing
    /// and <paramref name="build"/> asks for it: a holder that stays hidden need not build what it would show.
    /// </summary>
    private void ShowVariant(Transform? parent, int holderIndex, bool build)
    {
        if (parent is null || variants is null || shownVariant[holderIndex] < 0) return;
        string wanted = variants.Name(holderIndex, shownVariant[holderIndex]);
        bool found = false;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            bool match = !found && string.Equals(child.Name, wanted, StringComparison.Ordinal);
            child.SceneObject.SetActive(match);
            found |= match;
        }
        if (found || !build) return;
        using (SceneObject.World.Construct()) variants.Build(styleType, holderIndex, shownVariant[holderIndex], parent);
    }
}
