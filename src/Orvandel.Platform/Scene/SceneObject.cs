namespace Orvandel.Platform;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and the components attached to it.
/// A new object joins the active scene (or the scene of its parent) at once and can be found from then on.
/// </summary>
public sealed class SceneObject
{
    // Holders that only group children carry no components: they share one empty list until their first.
    private static readonly List<Component> NoComponents = new();
    private List<Component> components = NoComponents;
    private bool activeSelf = true;

    private string? name;
    private INameSource? nameSource;

    public string Name
    {
        get => name ??= nameSource!.NameOf(this);
        set
        {
            name = value;
            nameSource = null;
        }
    }

    /// <summary>
    /// Gives the object the name <paramref name="source"/> makes for it, made the first time the name is read: a
    /// level names thousands of objects that nobody may ever ask for.
    /// </summary>
    public void NameWhenAsked(INameSource source)
    {
        nameSource = source;
        name = null;
    }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public World World { get; }
    public Scene Scene { get; internal set; }

    /// <summary>Whether the object survives the loading of another scene.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Whether the object has been destroyed; a destroyed object is no longer part of any scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether destruction was requested and is waiting for the end of the frame (or its delay).</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether the object stands among its scene's roots.</summary>
    internal bool IsRoot { get; set; }

    /// <summary>Whether the object waits on its template's shelf to be handed out again (see <see cref="Release"/>).</summary>
    public bool IsShelved { get; internal set; }

    /// <summary>Whether the pending destruction is a release back to the template.</summary>
    internal bool IsReleasePending { get; set; }

    /// <summary>The template this object is a copy of and the root's local pose as it built it, when it is the root of one.</summary>
    internal TemplateOrigin? Origin { get; set; }

    /// <summary>The template this object is a copy of, when it is the root of one.</summary>
    internal Template? Source => Origin?.Source;

    /// <summary>Counts the times the object was handed out by its template; delayed requests belong to one of them.</summary>
    internal int Life { get; set; }

    /// <summary>Whether the object is alive: not destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal int Id { get; }
    private static int nextId;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        World = World.Current;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? World.Scenes.ActiveScene;
        activeInHierarchy = true;
        // A new object made under a parent goes straight there, without a stop among the scene's roots.
        if (parent is not null) Transform.AttachNew(parent);
        else Scene.AddNewRoot(this);
    }

    /// <summary>Whether the object itself is switched on, regardless of its parents.</summary>
    public bool ActiveSelf => activeSelf;

    private bool activeInHierarchy;

    /// <summary>Whether the object and all its parents are switched on.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>Switches the object on or off; children follow in hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Does for an object that is on what switching it off and on again would: each component below it on an object
    /// that is on leaves the per-frame lists, the physics and the drawing (its routines stopped) and joins them again
    /// at their ends, in the order of the tree. The tree is gone over once, each object's components taken out and
    /// put back before its children's, so a component's switching on comes before those of the objects below it are
    /// switched off. Does nothing to an object that is off.
    /// </summary>
    public void Rejoin()
    {
        if (!ActiveInHierarchy) return;
        RejoinTree();
    }

    private void RejoinTree()
    {
        World.OnObjectRejoined(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.activeInHierarchy && !child.IsDestroyed) child.RejoinTree();
        }
    }

    internal void RefreshActive() => RefreshActive(Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);

    private void RefreshActive(bool parentActive)
    {
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) World.OnObjectActivated(this);
        else World.OnObjectDeactivated(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A child switched off itself stays off whatever its parent does.
            if (child.activeSelf || child.activeInHierarchy) child.RefreshActive(activeInHierarchy);
        }
    }

    internal IReadOnlyList<Component> Components => components;

    /// <summary>Adds a new component of type <typeparamref name="T"/> and returns it.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds the given new component to this object and returns it.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("The component is already attached.");
        component.SceneObject = this;
        if (ReferenceEquals(components, NoComponents)) components = new List<Component>();
        components.Add(component);
        World.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether this object carries a live component of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, added to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Every component of type <typeparamref name="T1"/> and every one of type <typeparamref name="T2"/> on this
    /// object and below it, depth first, each kind into its own list: what the two searches would find, in one walk.
    /// </summary>
    public void GetComponentsInChildren<T1, T2>(List<T1> first, List<T2> second, bool includeInactive = false) where T1 : class where T2 : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is T1 a) first.Add(a);
            if (c is T2 b) second.Add(b);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(first, second, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void SurviveSceneLoad()
    {
        Transform.SetParent(null, true);
        SurvivesSceneLoad = true;
    }

    /// <summary>Destroys the object, its children and components at the end of this frame, or after a delay in seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>
    /// Gives a copy of a template back to it at the end of this frame, or after a delay in seconds of game time: at
    /// that moment, where destruction would take it away, the object is switched off (its colliders leave their
    /// triggers, its routines stop) and waits for <see cref="Template.Take(Transform?)"/>. An object that is no
    /// template's copy is destroyed instead.
    /// </summary>
    public static void Release(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.IsShelved) return;
        obj.World.RequestDestroy(obj, delaySeconds, release: true);
    }

    /// <summary>The first active object with the given tag in the loaded scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>The first active root object of that name, or a path "Root/Child/…" from it; null if none.</summary>
    public static SceneObject? Find(string path) => World.Current.FindByPath(path);

    public override string ToString() => Name;
}

/// <summary>Makes an object's name when it is first read (see <see cref="SceneObject.NameWhenAsked"/>).</summary>
public interface INameSource
{
    /// <summary>The name of <paramref name="obj"/>; asked once, until the object is named again.</summary>
    string NameOf(SceneObject obj);
}

/// <summary>
/// What a template's copy remembers of its making, kept apart so that the many objects that are no copy's root
/// carry none of it: the template, and the root's local position, rotation and scale restored whenever it is handed out again.
/// </summary>
internal sealed class TemplateOrigin(Template source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale)
{
    public readonly Template Source = source;
    public readonly System.Numerics.Vector3 Position = position;
    public readonly System.Numerics.Quaternion Rotation = rotation;
    public readonly System.Numerics.Vector3 Scale = scale;
}
