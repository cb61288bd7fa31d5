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

    /// <summary>The walking surface is built from the level's cells, the only things under the grid that shape it.</summary>
    public void Gather(List<Collider> colliders, List<NavModifier> modifiers)
    {
        for (int i = 0; i < cells.GetLength(0); i++)
            for (int j = 0; j < cells.GetLength(1); j++)
                if (cells[i, j] is { } cell && cell.Transform.Parent == Transform) cell.GatherNavCandidates(colliders, modifiers);
    }
}
