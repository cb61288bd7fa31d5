namespace Orvandel.Platform;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    public string Name { get; }
    public int BuildIndex { get; }

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    // Each object knows whether it stands among its scene's roots, so that adding one that does, or taking away
    // one that does not, needs no search: a level's teardown shelves its enemies among a few hundred roots.
    internal void AddRoot(SceneObject obj)
    {
        if (obj.IsRoot) return;
        roots.Add(obj);
        obj.IsRoot = true;
    }

    /// <summary>Adds an object made just now, which cannot be among the roots yet.</summary>
    internal void AddNewRoot(SceneObject obj)
    {
        roots.Add(obj);
        obj.IsRoot = true;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!obj.IsRoot) return;
        // An object is a root at most once. A copy of a template is made at the top and put under its parent at
        // once, and a level makes hundreds of them among a hundred roots: the search starts at the end, where the new
        // ones are.
        int i = roots.LastIndexOf(obj);
        if (i < 0) return;
        roots.RemoveAt(i);
        obj.IsRoot = false;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        // A template's copy handed out again goes last, where it often stands already.
        if (obj.IsRoot && index >= roots.Count - 1 && roots.Count > 0 && ReferenceEquals(roots[^1], obj)) return;
        RemoveRoot(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        obj.IsRoot = true;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>
/// The scenes of the game in build order. A scene is a builder that creates its objects; loading a scene
/// destroys every object that does not survive scene loads, at the end of the frame, and then builds the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly SortedDictionary<int, (string Name, Action Build)> builders = new();
    private int? pendingLoad;
    private readonly Scene persistent;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new Scene("Untitled", -1);
        persistent = new Scene("Survivors", -2);
    }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Registers the builder of the scene with the given build index.</summary>
    public void Register(int buildIndex, string name, Action build) => builders[buildIndex] = (name, build);

    public int SceneCount => builders.Count;

    /// <summary>Builds the scene now (used by hosts for the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            if (root.SurvivesSceneLoad) MoveToPersistent(root);
            else world.DestroyNow(root);
        }
        ActiveScene = new Scene(entry.Name, buildIndex);
        using (world.Construct()) entry.Build();
    }

    private void MoveToPersistent(SceneObject root)
    {
        ActiveScene.RemoveRoot(root);
        SetSceneRecursive(root.Transform, persistent);
        persistent.AddRoot(root);
    }

    private static void SetSceneRecursive(Transform t, Scene scene)
    {
        t.SceneObject.Scene = scene;
        for (int i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i), scene);
    }

    /// <summary>Loads the scene with this build index at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pendingLoad = buildIndex;
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        LoadNow(index);
    }

    private readonly Scene[] loaded = new Scene[2];

    /// <summary>Every loaded scene: the active one and the objects that survive loads.</summary>
    internal Scene[] Loaded
    {
        get
        {
            loaded[0] = ActiveScene;
            loaded[1] = persistent;
            return loaded;
        }
    }

    internal Scene Persistent => persistent;
}

/// <summary>Scene loading for the game.</summary>
public static class Scenes
{
    public static Scene Active => World.Current.Scenes.ActiveScene;
    public static void Load(int buildIndex) => World.Current.Scenes.Load(buildIndex);
}
