using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Navigation;

/// <summary>
/// A small level for navigation tests, drawn as rows of characters: row r holds the cells at world Z = r and
/// column c the cells at world X = c, each 1×1 with its ground box's top at y = 0.
/// '.' floor, '#' a tree (a not-walkable modifier with its own collider), 'o' a tree modifier without a collider,
/// ' ' no cell at all.
/// </summary>
internal sealed class NavLevel : IDisposable
{
    public readonly World World;
    public readonly SceneObject Root;
    public readonly NavSurface Surface;
    private readonly string[] rows;
    private readonly Dictionary<(int X, int Z), SceneObject> cells = new();

    public NavLevel(params string[] rows)
    {
        this.rows = rows;
        World = new World();
        Root = new SceneObject("Grid");
        Surface = Root.AddComponent<NavSurface>();
        Surface.IncludeLayers = 1 << TestLayers.Floor;
        for (int z = 0; z < rows.Length; z++)
            for (int x = 0; x < rows[z].Length; x++)
                if (rows[z][x] != ' ') cells[(x, z)] = MakeCell(x, z, rows[z][x]);
    }

    private SceneObject MakeCell(int x, int z, char kind)
    {
        var cell = new SceneObject($"Cell {x}-{z}", Root.Transform);
        cell.Transform.LocalPosition = new Vector3(x, 0, z);
        var ground = new SceneObject("Ground", cell.Transform) { Layer = TestLayers.Floor };
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.1f, 0);
        box.Size = new Vector3(1, 0.2f, 1);
        if (kind is '#' or 'o')
        {
            var tree = new SceneObject("Tree", cell.Transform);
            tree.AddComponent<NavModifier>().NotWalkable = true;
            if (kind == '#')
            {
                var trunk = tree.AddComponent<BoxCollider>();
                trunk.Center = new Vector3(0, 0.5f, 0);
                trunk.Size = new Vector3(1, 1, 1);
            }
        }
        return cell;
    }

    public SceneObject Cell(int x, int z) => cells[(x, z)];

    /// <summary>Whether <paramref name="p"/> is well inside a cell a walker must never enter: a tree, or no cell.</summary>
    public bool IsForbidden(Vector3 p, float margin = 1e-3f)
    {
        int x = (int)MathF.Round(p.X), z = (int)MathF.Round(p.Z);
        bool nearEdge = MathF.Abs(p.X - x) > 0.5f - margin || MathF.Abs(p.Z - z) > 0.5f - margin;
        if (nearEdge) return false;
        if (z < 0 || z >= rows.Length || x < 0 || x >= rows[z].Length) return true;
        return rows[z][x] != '.';
    }

    public NavAgent AddAgent(Vector3 at, float speed = 2f, float acceleration = 8f, float angularSpeed = 360f)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.AngularSpeed = angularSpeed;
        return agent;
    }

    /// <summary>Runs frames until the agent stands within <paramref name="tolerance"/> of <paramref name="target"/>, checking each frame.</summary>
    public bool Walk(NavAgent agent, Vector3 target, double maxSeconds, Action<Vector3>? eachFrame = null, float tolerance = 0.01f)
    {
        double end = World.Time.UnscaledTime + maxSeconds;
        while (World.Time.UnscaledTime < end)
        {
            World.Tick(1.0 / 60.0);
            var p = agent.Transform.Position;
            eachFrame?.Invoke(p);
            if (Vector3.Distance(p, target) <= tolerance && !agent.HasPath) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();
}
