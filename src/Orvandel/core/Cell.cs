using System.Globalization;
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// One square of a level: its place in the grid, its ground style, at most one content (tree, trap or water),
/// the goal marker, and the flags the generator, the path finder and the patrol planning read to decide where
/// things may go. Every visual variant is picked at random when the style is set.
/// </summary>
public class Cell : Component, INameSource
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
        // A lean holder has at most one variant switched on, the one the cell keeps as shown.
        if (shownParts?.Shown[holderIndex] is not { ActiveSelf: true } variant) return;
        var held = Held(holderIndex, variant);
        colliders.AddRange(held.Colliders);
        modifiers.AddRange(held.Modifiers);
    }

    private HolderCandidates Held(int holderIndex, SceneObject variant)
    {
        var held = holderCandidates[holderIndex];
        if (ReferenceEquals(held.Variant, variant)) return held;
        held.Variant = variant;
        held.Colliders.Clear();
        held.Modifiers.Clear();
        variant.GetComponentsInChildren(held.Colliders, includeInactive: true);
        variant.GetComponentsInChildren(held.Modifiers, includeInactive: true);
        return held;
    }

    /// <summary>
    /// Works out where the shown ground's colliders stand in the world while the layout has the cell at hand, so
    /// that the walking surface built once the grid is laid out finds them ready rather than going down every
    /// cell's tree again. Changes nothing: a place worked out early is worked out again if anything moves after.
    /// </summary>
    public void PlaceShownGround()
    {
        if (variants is null || shownParts?.Shown[0] is not { } variant) return;
        var held = Held(0, variant);
        for (int i = 0; i < held.Colliders.Count; i++) _ = held.Colliders[i].Transform.LocalToWorld;
    }

    private int namedLevel, namedX, namedZ;

    /// <summary>Names the cell "level : Ground x-z" after its place in the level being laid out.</summary>
    public void NameForLevel(int levelIndex)
    {
        namedLevel = levelIndex;
        namedX = x;
        namedZ = z;
        SceneObject.NameWhenAsked(this);
    }

    string INameSource.NameOf(SceneObject obj) => string.Create(CultureInfo.InvariantCulture, $"{namedLevel} : Ground {namedX}-{namedZ}");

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
    /// <paramref name="style"/> would once <see cref="Init"/> has run: no content, no enemy, not the start, its goal
    /// hidden and unused and the traps of that style rested (<see cref="Init"/> then shows the style's ground and
    /// hides the others). The cell is switched on only after <see cref="Init"/> has picked its variants, so only
    /// what shows comes alive.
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
        var parts = FindStyle(style, build: false);
        if (variants is null) RestTraps(parts?.Holders[2]);
        else if (parts?.Traps is { } traps)
            for (int i = 0; i < traps.Count; i++) traps[i].trapTime = 0f;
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

    /// <summary>
    /// One ground style's child of "Grounds" and its holders, found by name the first time the style comes up (built
    /// then when <paramref name="build"/> asks and the cell has none), and kept from then on: a style's child stays
    /// for the cell's life, so switching styles and variants needs no search by name.
    /// </summary>
    private sealed class StyleParts(Transform root)
    {
        public readonly Transform Root = root;
        public readonly Transform?[] Holders = new Transform?[4];
        // A lean cell's built variants of each holder by their place among the holder's variants, and the one on.
        public readonly SceneObject?[]?[] Variants = new SceneObject?[4][];
        public readonly SceneObject?[] Shown = new SceneObject?[4];
        // The traps of a lean cell's built trap variants, rested when the style comes back; most cells have none.
        public List<TrapScript>? Traps;

        public void NoteBuilt(int holderIndex, SceneObject variant)
        {
            if (holderIndex == 2 && variant.GetComponent<TrapScript>() is { } trap) (Traps ??= new List<TrapScript>()).Add(trap);
        }
    }

    private static readonly string[] HolderNames = { "Models", "Trees", "Traps", "Waters" };

    private readonly StyleParts?[] styleParts = new StyleParts?[GroundStyles.Count];
    private StyleParts? shownParts;
    private bool groundsSorted;

    private StyleParts? FindStyle(StyleType style, bool build)
    {
        if (styleParts[(int)style] is { } known) return known;
        var grounds = GroundsHolder;
        if (grounds is null) return null;
        string wanted = GroundStyles.Name(style);
        Transform? match = null;
        for (int i = 0; i < grounds.ChildCount && match is null; i++)
            if (string.Equals(grounds.GetChild(i).Name, wanted, StringComparison.OrdinalIgnoreCase)) match = grounds.GetChild(i);
        if (match is null)
        {
            if (!build || groundBuilder is null) return null;
            match = BuildGround(style, grounds);
        }
        var parts = new StyleParts(match);
        for (int h = 0; h < HolderNames.Length; h++)
        {
            var holder = match.Find(HolderNames[h]);
            parts.Holders[h] = holder;
            if (holder is null || variants is null) continue;
            // Variants already there (built before the style was first looked up) are known by their names.
            var built = parts.Variants[h] = new SceneObject?[variants.Count(style, h)];
            for (int v = 0; v < built.Length; v++)
            {
                string name = variants.Name(h, v);
                for (int c = 0; c < holder.ChildCount; c++)
                    if (string.Equals(holder.GetChild(c).Name, name, StringComparison.Ordinal))
                    {
                        built[v] = holder.GetChild(c).SceneObject;
                        parts.NoteBuilt(h, built[v]!);
                        break;
                    }
            }
            for (int c = 0; c < holder.ChildCount; c++)
                if (holder.GetChild(c).SceneObject.ActiveSelf) { parts.Shown[h] = holder.GetChild(c).SceneObject; break; }
        }
        return styleParts[(int)style] = parts;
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
        var parts = FindStyle(_styleType, build: true);
        ShowStyle(parts);
        modelsObj = FindHolder(parts, 0);
        treesObj = FindHolder(parts, 1);
        trapsObj = FindHolder(parts, 2);
        watersObj = FindHolder(parts, 3);
        ChangeContent(ContentType.none);
    }

    /// <summary>Switches on the style's child of "Grounds" and every other one off.</summary>
    private void ShowStyle(StyleParts? parts)
    {
        var grounds = GroundsHolder;
        if (grounds is null) return;
        if (!groundsSorted)
        {
            // Until the first style shows, any number of the children may be on.
            for (int i = 0; i < grounds.ChildCount; i++) grounds.GetChild(i).SceneObject.SetActive(ReferenceEquals(grounds.GetChild(i), parts?.Root));
            groundsSorted = true;
        }
        else if (!ReferenceEquals(shownParts, parts))
        {
            shownParts?.Root.SceneObject.SetActive(false);
            parts?.Root.SceneObject.SetActive(true);
        }
        shownParts = parts;
    }

    private Transform BuildGround(StyleType style, Transform grounds)
    {
        SceneObject built;
        // The ground's components come alive once its whole tree exists, as in a copy of a template.
        using (SceneObject.World.Construct()) built = groundBuilder!(style, grounds);
        navCandidatesStale = true;
        return built.Transform;
    }

    private SceneObject? FindHolder(StyleParts? parts, int holderIndex)
    {
        var holder = parts?.Holders[holderIndex];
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
        if (parent is null || variants is null || shownParts is not { } parts || parts.Variants[holderIndex] is not { } built) return;
        int index = shownVariant[holderIndex];
        if (index < 0) return;
        var wanted = built[index];
        var shown = parts.Shown[holderIndex];
        if (!ReferenceEquals(shown, wanted))
        {
            shown?.SetActive(false);
            wanted?.SetActive(true);
            parts.Shown[holderIndex] = wanted;
        }
        if (wanted is not null || !build) return;
        using (SceneObject.World.Construct()) wanted = variants.Build(styleType, holderIndex, index, parent);
        built[index] = parts.Shown[holderIndex] = wanted;
        parts.NoteBuilt(holderIndex, wanted);
    }
}
