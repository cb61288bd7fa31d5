using System.Runtime.CompilerServices;

namespace Orvandel.Platform;

public sealed partial class World
{
    private readonly Stack<List<Component>> constructionScopes = new();
    private readonly Stack<List<Component>> spareScopes = new();
    private readonly List<Component> startQueue = new();
    internal readonly CallbackList<IUpdate> Updates = new();
    internal readonly CallbackList<IFixedUpdate> FixedUpdates = new();
    internal readonly CallbackList<ILateUpdate> LateUpdates = new();
    private readonly List<(SceneObject Obj, double At, bool Release, int Life)> delayedDestroys = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();

    /// <summary>
    /// Every live component, in the order they were added (slots of destroyed ones are empty until the end of the
    /// frame); read-only for the engine's subsystems.
    /// </summary>
    internal readonly JoinOrderList<Component> AllComponents = new(static (c, slot) => c.AllIndex = slot);

    internal RoutineScheduler Routines { get; } = new();

    /// <summary>
    /// Opens a construction scope: components added inside it are initialised together when the scope closes,
    /// after the whole tree and its set values exist. Scopes nest; each initialises its own components.
    /// </summary>
    public ConstructionScope Construct()
    {
        // Scopes open and close with every copy of a template; their lists are kept for the next one.
        constructionScopes.Push(spareScopes.Count > 0 ? spareScopes.Pop() : new List<Component>());
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly World world;
        internal ConstructionScope(World world) => this.world = world;
        public void Dispose() => world.EndConstruction();
    }

    private void EndConstruction()
    {
        var added = constructionScopes.Pop();
        foreach (var component in added) component.InScope = false;
        // By index: an initialisation may open a scope of its own, which must not see this list come back.
        for (int i = 0; i < added.Count; i++)
        {
            var component = added[i];
            if (!component.IsDestroyed && component.SceneObject.ActiveInHierarchy) Bring(component);
        }
        added.Clear();
        spareScopes.Push(added);
    }

    internal void OnComponentAdded(Component component)
    {
        AllComponents.Add(component);
        if (constructionScopes.Count > 0)
        {
            component.InScope = true;
            constructionScopes.Peek().Add(component);
            return;
        }
        if (component.SceneObject.ActiveInHierarchy) Bring(component);
    }

    /// <summary>Initialises a component if needed and enables it when its flag and object allow.</summary>
    private void Bring(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            component.Awake();
            if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy) return;
        }
        if (component.Enabled && !component.EnabledCalled) Enable(component);
    }

    private void Enable(Component component)
    {
        component.EnabledCalled = true;
        Register(component);
        if ((component.Kinds & ComponentKinds.Collider) != 0) Physics.Register(Unsafe.As<Collider>(component));
        if (!component.Started && !component.InStartQueue)
        {
            component.InStartQueue = true;
            startQueue.Add(component);
        }
        component.OnEnable();
    }

    private void Disable(Component component)
    {
        component.EnabledCalled = false;
        Unregister(component);
        if ((component.Kinds & ComponentKinds.Collider) != 0) Physics.Unregister(Unsafe.As<Collider>(component));
        component.OnDisable();
    }

    private void Register(Component component)
    {
        if (component.Registered) return;
        component.Registered = true;
        var kinds = component.Kinds;
        if ((kinds & ComponentKinds.Update) != 0) Updates.Add(Unsafe.As<IUpdate>(component));
        if ((kinds & ComponentKinds.FixedUpdate) != 0) FixedUpdates.Add(Unsafe.As<IFixedUpdate>(component));
        if ((kinds & ComponentKinds.LateUpdate) != 0) LateUpdates.Add(Unsafe.As<ILateUpdate>(component));
    }

    private void Unregister(Component component)
    {
        if (!component.Registered) return;
        component.Registered = false;
        var kinds = component.Kinds;
        if ((kinds & ComponentKinds.Update) != 0) Updates.Remove(Unsafe.As<IUpdate>(component));
        if ((kinds & ComponentKinds.FixedUpdate) != 0) FixedUpdates.Remove(Unsafe.As<IFixedUpdate>(component));
        if ((kinds & ComponentKinds.LateUpdate) != 0) LateUpdates.Remove(Unsafe.As<ILateUpdate>(component));
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.Awoken || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy) return;
        if (component.Enabled && !component.EnabledCalled) Enable(component);
        else if (!component.Enabled && component.EnabledCalled) Disable(component);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        // Components still inside an open construction scope are brought in when their scope closes.
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && !list[i].InScope && obj.ActiveInHierarchy) Bring(list[i]);
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.EnabledCalled) Disable(c);
            Routines.StopOwnedBy(c);
        }
    }

    /// <summary>What <see cref="OnObjectDeactivated"/> and then <see cref="OnObjectActivated"/> do to an object that stays on.</summary>
    internal void OnObjectRejoined(SceneObject obj)
    {
        OnObjectDeactivated(obj);
        OnObjectActivated(obj);
    }

    internal void RequestDestroy(SceneObject obj, float delaySeconds, bool release = false)
    {
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((obj, Time.Time + delaySeconds, release, obj.Life));
            return;
        }
        if (obj.IsDestroyPending || (release && obj.IsShelved)) return;
        obj.IsDestroyPending = true;
        obj.IsReleasePending = release && obj.Source is not null;
        MarkPending(obj.Transform);
        destroyQueue.Add(obj);
    }

    private static void MarkPending(Transform t)
    {
        t.SceneObject.IsDestroyPending = true;
        for (int i = 0; i < t.ChildCount; i++) MarkPending(t.GetChild(i));
    }

    internal void RequestDestroy(Component component)
    {
        if (!componentDestroyQueue.Contains(component)) componentDestroyQueue.Add(component);
    }

    /// <summary>Carries out the destruction requested during the frame (and delayed ones that are due).</summary>
    internal void ApplyDestruction()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at, release, life) = delayedDestroys[i];
            if (Time.Time + 1e-9 < at) continue;
            delayedDestroys.RemoveAt(i);
            // A request made before the object went back to its template does not reach its next use.
            if (life == obj.Life) RequestDestroy(obj, 0f, release);
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        // Destruction during OnDestroy joins this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsReleasePending) Shelve(obj);
            else DestroyNow(obj);
        }
        destroyQueue.Clear();
        AllComponents.Compact();
    }

    /// <summary>
    /// Puts a released object back on its template's shelf: out of its parent, switched off, its routines stopped,
    /// so it costs nothing until the template hands it out again.
    /// </summary>
    private void Shelve(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsShelved) return;
        obj.IsReleasePending = false;
        obj.Transform.SetParent(null, false);
        obj.SetActive(false);
        ClearPending(obj.Transform);
        obj.IsShelved = true;
        reusables.Clear();
        obj.GetComponentsInChildren(reusables, includeInactive: true);
        for (int i = 0; i < reusables.Count; i++) reusables[i].OnShelved();
        reusables.Clear();
        obj.Source!.Shelve(obj);
    }

    private readonly List<IReusable> reusables = new();

    private static void ClearPending(Transform t)
    {
        t.SceneObject.IsDestroyPending = false;
        for (int i = 0; i < t.ChildCount; i++) ClearPending(t.GetChild(i));
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var t = obj.Transform;
        if (t.Parent is null) obj.Scene.RemoveRoot(obj);
        else t.Parent.RemoveChildOnDestroy(t);
        DestroySubtree(obj);
    }

    private void DestroySubtree(SceneObject obj)
    {
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroySubtree(obj.Transform.GetChild(i).SceneObject);
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++) DestroyComponentNow(list[i], removeFromObject: false);
        obj.IsDestroyed = true;
        obj.IsDestroyPending = true;
    }

    private void DestroyComponentNow(Component c, bool removeFromObject = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        Routines.StopOwnedBy(c);
        if (c.InStartQueue) { startQueue.Remove(c); c.InStartQueue = false; }
        if (c.Awoken) c.OnDestroy();
        c.IsDestroyed = true;
        RemoveFromAll(c);
        if (removeFromObject) c.SceneObject.RemoveComponent(c);
    }

    // A level holds thousands of components, so leaving the list must not search it.
    private void RemoveFromAll(Component c)
    {
        if (c.AllIndex >= 0) AllComponents.RemoveAt(c.AllIndex);
    }

    /// <summary>
    /// Starts every component enabled since the last call, those that its starts bring along included. One that was
    /// switched off again before its start leaves the queue; enabling it queues it again.
    /// </summary>
    internal void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.InStartQueue = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
        startQueue.Clear();
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindWithTag(roots[i].Transform, tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindWithTag(Transform t, string tag)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending) return null;
        if (obj.Tag == tag) return obj;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindWithTag(t.GetChild(i), tag);
            if (found is not null) return found;
        }
        return null;
    }

    internal SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.IsDestroyPending || root.IsShelved) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null) return t.SceneObject;
            }
        return null;
    }

    /// <summary>The first live, active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < AllComponents.SlotCount; i++)
        {
            var c = AllComponents[i];
            if (c is T t && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyPending) return t;
        }
        return null;
    }
}

/// <summary>
/// A list of per-frame receivers that tolerates changes while it is being walked: receivers added during a walk
/// join from the next walk; removed ones are skipped at once.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly List<T?> items = new();
    private readonly List<T> pending = new();
    private bool walking;
    private bool holes;

    public int Count => items.Count + pending.Count;

    public void Add(T item) => pending.Add(item);

    public void Remove(T item)
    {
        if (pending.Remove(item)) return;
        int index = items.IndexOf(item);
        if (index < 0) return;
        if (walking) { items[index] = null; holes = true; }
        else items.RemoveAt(index);
    }

    /// <summary>Merges what was added since the last walk; call before walking with the indexer.</summary>
    public void BeginWalk()
    {
        if (pending.Count > 0) { items.AddRange(pending); pending.Clear(); }
        walking = true;
    }

    public int WalkCount => items.Count;

    public T? this[int index] => items[index];

    public void EndWalk()
    {
        walking = false;
        if (holes) { items.RemoveAll(static x => x is null); holes = false; }
    }
}
