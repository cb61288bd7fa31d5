/*
 * Turns each callback into a word, followed by the other collider's name for contacts, and passes
 * it through Note. Tests then check order by position in Calls and number through Count.
 */
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>A component that writes down every lifecycle call it gets, and runs routines for tests.</summary>
internal sealed class Probe : Component, IUpdate, IFixedUpdate, ILateUpdate, ITriggerReceiver
{
    public readonly List<string> Calls = new();
    public string Label = "";
    /// <summary>
    /// Lets several probes write to one list, so order can be compared across objects. It is set
    /// after AddComponent, so an active object's awake and enable reach only Calls.
    /// </summary>
    public List<string>? Shared;

    private void Note(string what)
    {
        Calls.Add(what);
        Shared?.Add(Label + ":" + what);
    }

    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void Start() => Note("start");
    protected internal override void OnDestroy() => Note("destroy");
    public void Update() => Note("update");
    public void FixedUpdate() => Note("fixed");
    public void LateUpdate() => Note("late");
    public void OnTriggerEnter(Collider other) => Note("enter " + other.Name);
    public void OnTriggerStay(Collider other) => Note("stay " + other.Name);
    public void OnTriggerExit(Collider other) => Note("exit " + other.Name);

    /// <summary>
    /// Matches the whole text: "enter" does not count "enter walker".
    /// </summary>
    public int Count(string what) => Calls.Count(c => c == what);
}
