namespace Orvandel.Platform;

/// <summary>
/// A piece of behaviour or data attached to a scene object.
/// Lifecycle: <see cref="Awake"/> runs once when the object first comes alive in a scene (for a copy of a
/// template or a scene's content, after the whole tree and its set values exist); <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> follow the enabled flag and the object's active state; <see cref="Start"/> runs
/// before the first frame update; <see cref="OnDestroy"/> runs when the object or the component is destroyed.
/// Per-frame work is opt-in through <see cref="IUpdate"/>, <see cref="IFixedUpdate"/>, <see cref="ILateUpdate"/>
/// and <see cref="ITriggerReceiver"/>. Routines started on a component end with it (destroyed or deactivated).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Registered;
    internal bool InScope;
    internal bool InStartQueue;
    internal int AllIndex = -1;

    /// <summary>Which per-frame lists and which world the component joins, told once at its making.</summary>
    internal readonly ComponentKinds Kinds;

    protected Component()
    {
        // A level switches thousands of components on and off; asking each time which interfaces they have would
        // cost a type check per list.
        Kinds = (this is IUpdate ? ComponentKinds.Update : 0)
            | (this is IFixedUpdate ? ComponentKinds.FixedUpdate : 0)
            | (this is ILateUpdate ? ComponentKinds.LateUpdate : 0)
            | (this is Collider ? ComponentKinds.Collider : 0);
    }

    /// <summary>How many routines owned by this component are still in the scheduler's list.</summary>
    internal int RoutineCount;

    /// <summary>Whether the component has been destroyed (on its own or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component is alive: attached and not destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject is not null && !SceneObject.IsDestroyed;

    /// <summary>Whether the component is switched on. A switched-off component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Whether the component is enabled and its object active in hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => SceneObject.World.Routines.Start(this, routine);

    /// <summary>Stops a routine; stopping one that has ended, or null, does nothing.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => SceneObject.World.Routines.StopOwnedBy(this);

    /// <summary>Destroys a component at the end of the frame; destroy its object with <see cref="SceneObject.Destroy"/>.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.SceneObject.World.RequestDestroy(component);
    }

    /// <summary>Destroys an object at the end of the frame, or after a delay in seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Destroy(obj, delaySeconds);

    /// <summary>Gives a template's copy back to its template at the end of the frame, or after a delay (see <see cref="SceneObject.Release"/>).</summary>
    public static void Release(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Release(obj, delaySeconds);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

/// <summary>The per-frame lists and the physics a component takes part in, by what it is.</summary>
[Flags]
internal enum ComponentKinds : byte
{
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Collider = 8,
}

/// <summary>Receives one call per frame, in the update phase.</summary>
public interface IUpdate { void Update(); }

/// <summary>Receives one call per fixed step of 0.02 s game time.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Receives one call per frame, after routines, navigation and animation.</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>
/// Receives a call when its object, a template's copy, has gone back to its template's shelf: switched off, it
/// puts back what a new copy has, so that the next use starts as a new one would.
/// </summary>
public interface IReusable { void OnShelved(); }

/// <summary>Receives the trigger contacts of colliders on the same object.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
