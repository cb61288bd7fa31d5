using System.Globalization;
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// One square of a level: its place in the grid, its ground style, at most one content (tree, trap or water),
/// the goal marker, and the flags the generator, the path finder and the patrol planning read to decide where
/// things may go. Every visual variant is picked at random when the style is set.
/// </summary>
public partial class Cell : Component, INameSource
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
    /// Builds the goal marker under the cell the first time the cell shows it: only the far corner of a level shows
    /// one, so most cells never need theirs. A cell without it looks for a "Goal" child of its own.
    /// </summary>
    public Func<Transform, SceneObject>? goalBuilder;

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
    /// Readies a cell kept from an earlier level to come back as a new cell of <paramref name="style"/> would once
    /// <see cref="Init"/> has run: no content, no enemy, not the start, its goal hidden and unused and the traps of
    /// that style rested (<see cref="Init"/> then shows the style's ground and hides the others). The layout puts the
    /// cell back into the physics and the drawing only after <see cref="Init"/> has picked its variants, in the
    /// order of the level.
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

    private Transform? GroundsHolder => groundsHolder ??= Transform.FindChild("Grounds");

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
        if (goalObj is null && goalBuilder is null) goalObj = Transform.FindChild("Goal")?.SceneObject;
        DisplayGoal(false);
    }

    /// <summary>Shows or hides the goal marker, building it the first time it shows; only the level's far corner shows it.</summary>
    public void DisplayGoal(bool display)
    {
        if (display && goalObj is null && goalBuilder is not null) BuildGoal();
        goalObj?.SetActive(display);
        isGoal = display;
    }

    private void BuildGoal()
    {
        SceneObject built;
        // Its components come alive once its whole tree exists, in the order switching on a goal built with the
        // cell would bring them.
        using (SceneObject.World.Construct())
        {
            built = goalBuilder!(Transform);
            // First among the cell's children, where a cell built with its goal has it.
            built.Transform.SetAsFirstSibling();
        }
        goalObj = built;
        navCandidatesStale = true;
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
        watersObj = ShowHolder(watersObj, 3, contentType == ContentType.water);
        treesObj = ShowHolder(treesObj, 1, contentType == ContentType.tree);
        trapsObj = ShowHolder(trapsObj, 2, contentType == ContentType.trap);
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
}
