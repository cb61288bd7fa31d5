using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Turns the game controller's numbers into a playable level: lays out the grid of cells, puts the player on
/// the start and the goal on the far corner, scatters enemies and content over the free cells, proves that the
/// goal can be reached and rebuilds the walkable surface. It keeps the level's grid and its enemies.
/// </summary>
public sealed partial class GridManager : Component, IFixedUpdate, NavSurface.ICandidates
{
    /// <summary>This world's GridManager, or null when the running world has none.</summary>
    public static GridManager? instance => World.CurrentOrNull?.Singleton<GridManager>();

    public NavSurface? surface;
    /// <summary>One cell of the grid, with its grounds, content variants and goal marker.</summary>
    public Template? cellPrefab;
    public float cellSize = 1f;
    public Cell[,] cells = new Cell[0, 0];
    public Vector3 gridPosition;
    public SceneObject[][] grounds = Array.Empty<SceneObject[]>();
    public Template? archerPrefab;
    public Template? horsemanPrefab;
    public Template? knightPrefab;
    public Template? footmanPrefab;
    public PlayerController? playerController;
    public List<EnemyController> enemyControllers = new();
    public Vector2 levelSize;
    public bool levelGenerated;
    public Vector3 localScale;
    /// <summary>The wide floor under the level, sized to the grid at every build.</summary>
    public Transform? fakeFloorTransform;
    public int tentative;
    public int randomValueA;
    public int randomValueB;
    public Vector3 defaultScale = Vector3.One;
    public double displayGroundsTime;
    public bool displayingGrounds;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        surface = GetComponent<NavSurface>();
        if (surface is not null) surface.Source = this;
        playerController = PlayerController.instance;
    }

    /// <summary>The current grid, indexed [x, z].</summary>
    public Cell[,] GetCells() => cells;

    /// <summary>The route from the first step after <paramref name="origin"/> to <paramref name="goal"/>, empty if there is none.</summary>
    public List<Cell> FindPath(Cell origin, Cell goal)
    {
        var aStar = new AStar();
        aStar.FindPath(origin, goal, cells, false);
        return aStar.CellsFromPath();
    }

    // Whether anything that shapes the walking surface (the cells laid out, their content, their scale) changed
    // since it was last built.
    private bool surfaceStale = true;

    private void BuildSurface()
    {
        surface?.Build();
        surfaceStale = false;
    }

    // The cells whose content changed since the surface was built, while the level is being made.
    private readonly List<Cell> reshaped = new();
    private readonly List<Bounds> reshapedAreas = new();
    private bool trackReshapes;

    /// <summary>Puts content on a cell of the level being made, noting it for the surface.</summary>
    private void SetContent(Cell cell, Cell.ContentType content)
    {
        cell.ChangeContent(content);
        if (trackReshapes) reshaped.Add(cell);
    }

    /// <summary>
    /// Builds again the surface under the cells whose content changed since it was built. A cell's ground, trees,
    /// traps and water stay within its square, and the start and goal cells, which carry no content, hold the
    /// level's outer corners, so the surface's extent stays where the whole build put it.
    /// </summary>
    private void RebuildReshapedSurface()
    {
        trackReshapes = false;
        reshapedAreas.Clear();
        // A little inside each square, which holds all of its samples (half a cell wide, laid from the start cell's
        // corner): the neighbours' ground only touches its edge, so they need not be asked.
        var size = new Vector3(cellSize * 0.9f, 0f, cellSize * 0.9f);
        foreach (var cell in reshaped) reshapedAreas.Add(Bounds.FromCenterSize(cell.Transform.Position, size));
        reshaped.Clear();
        surface?.Rebuild(reshapedAreas);
        reshapedAreas.Clear();
        surfaceStale = false;
    }

    /// <summary>The walking surface is built from the level's cells, the only things under the grid that shape it.</summary>
    public void Gather(List<Collider> colliders, List<NavModifier> modifiers)
    {
        for (int i = 0; i < cells.GetLength(0); i++)
            for (int j = 0; j < cells.GetLength(1); j++)
                if (cells[i, j] is { } cell && cell.Transform.Parent == Transform) cell.GatherNavCandidates(colliders, modifiers);
    }

    /// <summary>
    /// Only the cells that could reach into the area: what shapes the surface under a cell (its floor, a tree's or
    /// the water's footprint) lies within half a unit of the cell's centre.
    /// </summary>
    public void Gather(in Bounds area, List<Collider> colliders, List<NavModifier> modifiers)
    {
        var a = Transform.InverseTransformPoint(area.Min);
        var b = Transform.InverseTransformPoint(area.Max);
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        // Cell [i, j] stands at local X = j, Z = i cells.
        int w = cells.GetLength(0), h = cells.GetLength(1);
        int i0 = Math.Max(0, (int)MathF.Ceiling((min.Z - 0.5f) / cellSize)), i1 = Math.Min(w - 1, (int)MathF.Floor((max.Z + 0.5f) / cellSize));
        int j0 = Math.Max(0, (int)MathF.Ceiling((min.X - 0.5f) / cellSize)), j1 = Math.Min(h - 1, (int)MathF.Floor((max.X + 0.5f) / cellSize));
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
                if (cells[i, j] is { } cell && cell.Transform.Parent == Transform) cell.GatherNavCandidates(colliders, modifiers);
    }
}
