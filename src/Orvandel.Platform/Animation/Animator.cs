namespace Orvandel.Platform;

/// <summary>
/// Animation state driven by named triggers and integer parameters. A set trigger is taken on the next
/// animation step: the state becomes the trigger's target state (by default a state of the same name) and the
/// trigger clears. What the state looks like is up to whoever draws the object.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> triggers = new();
    private readonly Dictionary<string, int> integers = new();
    private readonly Dictionary<string, string> targets = new();

    /// <summary>The state the animator is in.</summary>
    public string CurrentState { get; private set; } = "idle";

    /// <summary>Seconds spent in the current state (game time).</summary>
    public float StateTime { get; private set; }

    private string initialState = "idle";

    /// <summary>Changes the starting state.</summary>
    public string InitialState { set { initialState = value; CurrentState = value; StateTime = 0; } }

    /// <summary>Goes back to the starting state with no trigger set and no integer parameter, as a new animator is.</summary>
    public void Restart()
    {
        CurrentState = initialState;
        StateTime = 0;
        triggers.Clear();
        integers.Clear();
    }

    /// <summary>Makes trigger <paramref name="trigger"/> lead to <paramref name="state"/> instead of the state of its name.</summary>
    public void MapTrigger(string trigger, string state) => targets[trigger] = state;

    public void SetTrigger(string name) { if (!triggers.Contains(name)) triggers.Add(name); }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetInteger(string name, int value) => integers[name] = value;
    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;

    protected internal override void OnEnable() => World.Current.Animation.Add(this);
    protected internal override void OnDisable() => World.Current.Animation.Remove(this);

    internal void Advance(float deltaSeconds)
    {
        if (triggers.Count > 0)
        {
            // The first trigger set wins, as a state machine with one transition per trigger would take it.
            var trigger = triggers[0];
            triggers.RemoveAt(0);
            CurrentState = targets.TryGetValue(trigger, out var state) ? state : trigger;
            StateTime = 0;
            return;
        }
        StateTime += deltaSeconds;
    }
}

/// <summary>Advances every enabled animator once per frame.</summary>
public sealed class AnimationWorld
{
    private readonly CallbackList<Animator> animators = new();

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    internal void Advance(float deltaSeconds)
    {
        animators.BeginWalk();
        for (int i = 0; i < animators.WalkCount; i++) animators[i]?.Advance(deltaSeconds);
        animators.EndWalk();
    }
}
