/*
 * Pins down when the world calls a component, and when objects appear, go away and can be found.
 * Objects are made and looked up without naming a world, so each test makes its World first and
 * disposes of it at the end. The tests on call order attach a Probe, advance time with Tick or
 * Run, and then read the calls it wrote down. AssertClose also serves the physics tests.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class LifecycleTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void ComponentsOfATemplateAwakeAfterTheirSetValuesExist()
    {
        using var world = new World();
        // Starts at -1, so a reader that never ran can be told from one that read the value 7.
        int seenValue = -1;
        var template = new Template("t", () =>
        {
            var root = new SceneObject("root");
            var child = new SceneObject("child", root.Transform);
            var reader = root.AddComponent<ValueReader>();
            // The hook is set only after AddComponent has returned, and the value later still.
            // Were Awake run inside AddComponent, OnAwake would be null, nothing would be read and
            // seenValue would stay -1; so the template has to hold Awake back until the whole tree
            // is built.
            reader.OnAwake = () => seenValue = child.GetComponent<ValueHolder>()!.value;
            child.AddComponent<ValueHolder>().value = 7;
            return root;
        });
        template.Instantiate();
        Assert.Equal(7, seenValue);
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndOrderIsAwakeEnableStart()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        // Outside a template, both calls come before AddComponent returns; only start waits for a
        // frame.
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);
        world.Tick(Frame);
        // Checked by index, so nothing may come between enable, start and the first update.
        Assert.Equal("start", probe.Calls[2]);
        Assert.Equal("update", probe.Calls[3]);
        world.Tick(Frame);
        Assert.Equal(1, probe.Count("start"));
    }

    [Fact]
    public void InactiveObjectsAwakeWhenFirstActivatedAndGetNoCalls()
    {
        using var world = new World();
        var parent = new SceneObject("parent");
        // Switched off before the child exists, so the child is never active and even its awake
        // has to wait.
        parent.SetActive(false);
        var probe = new SceneObject("child", parent.Transform).AddComponent<Probe>();
        world.Run(0.2);
        Assert.Empty(probe.Calls);
        Assert.False(probe.SceneObject.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);
        parent.SetActive(false);
        Assert.Equal("disable", probe.Calls[^1]);
        world.Tick(Frame);
        Assert.Equal(0, probe.Count("update"));
    }

    [Fact]
    public void AComponentSwitchedOffBeforeItsStartStartsOnceWhenSwitchedOnAgain()
    {
        using var world = new World();
        var obj = new SceneObject("cell");
        var probe = obj.AddComponent<Probe>();
        var other = new SceneObject("other").AddComponent<Probe>();
        // Switched off while its start is still due. The other probe shows that the frames did
        // hand out starts meanwhile.
        obj.SetActive(false);
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(0, probe.Count("start"));
        Assert.Equal(1, other.Count("start"));

        obj.SetActive(true);
        // Switching off and on before the next frame must not queue a second start. Start and the
        // first update then come in the next tick, and the tick after the second off and on brings
        // only update number two.
        probe.Enabled = false;
        probe.Enabled = true;
        world.Tick(Frame);
        obj.SetActive(false);
        obj.SetActive(true);
        world.Tick(Frame);
        Assert.Equal(1, probe.Count("start"));
        Assert.Equal(2, probe.Count("update"));
        Assert.Equal(1, other.Count("start"));
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButKeepsItsRoutines()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        int resumed = 0;
        // Counts after the yield, so it shows resumptions and not the first run. The bound of 3
        // below is loose, so the exact number of frames in 0.1 seconds does not matter.
        IEnumerator<Wait> Body() { while (true) { yield return Wait.NextFrame; resumed++; } }
        probe.StartRoutine(Body());
        probe.Enabled = false;
        world.Run(0.1);
        Assert.Equal(0, probe.Count("update"));
        Assert.True(resumed > 3);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        using var world = new World();
        var shared = new List<string>();
        var victim = new SceneObject("victim");
        var probe = victim.AddComponent<Probe>();
        probe.Shared = shared;
        probe.Label = "victim";
        var child = new SceneObject("child", victim.Transform).AddComponent<Probe>();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.target = victim;
        world.Tick(Frame);
        // Asked for during the update: still there for late update, gone after the frame.
        Assert.Contains("victim:late", shared);
        // The child was never passed to Destroy; it goes with its parent.
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal("destroy", probe.Calls[^1]);
        Assert.Null(SceneObject.Find("victim"));
        world.Tick(Frame);
        // The one update is from the first frame; the second tick adds none.
        Assert.Equal(1, probe.Count("update"));
    }

    [Fact]
    public void DelayedDestructionWaitsInGameTime()
    {
        using var world = new World();
        var obj = new SceneObject("o");
        SceneObject.Destroy(obj, 0.5f);
        // 0.45 seconds is short of the 0.5 asked for, and the next 0.1 brings the total to 0.55,
        // past it.
        world.Run(0.45);
        Assert.False(obj.IsDestroyed);
        world.Run(0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void FindingByTagAndPath()
    {
        using var world = new World();
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Main Panel", root.Transform);
        var button = new SceneObject("Play Button", panel.Transform) { Tag = "Player" };
        // A path given to SceneObject.Find starts with the root's own name, while Transform.Find
        // starts below the transform it is called on.
        Assert.Same(button, SceneObject.Find("Canvas/Main Panel/Play Button"));
        Assert.Same(button.Transform, root.Transform.Find("Main Panel/Play Button"));
        Assert.Null(root.Transform.Find("Main Panel/Nothing"));
        Assert.Same(button, SceneObject.FindWithTag("Player"));
        // The button is still switched on itself; its inactive parent is enough to hide it from
        // the search by tag.
        panel.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("Player"));
        // Paths find inactive objects too.
        Assert.Same(button.Transform, root.Transform.Find("Main Panel/Play Button"));
    }

    [Fact]
    public void FirstSiblingMovesToTheFront()
    {
        using var world = new World();
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        // Each new child goes in front of those before it: a, then b a, then c b a.
        foreach (var n in names) new SceneObject(n, root.Transform).Transform.SetAsFirstSibling();
        Assert.Equal("c", root.Transform.GetChild(0).Name);
        Assert.Equal("a", root.Transform.GetChild(2).Name);
    }

    [Fact]
    public void ObjectsThatSurviveASceneLoadStayAndOthersGo()
    {
        using var world = new World();
        SceneObject? kept = null, dropped = null;
        world.Scenes.Register(0, "first", () =>
        {
            kept = new SceneObject("kept");
            kept.SurviveSceneLoad();
            dropped = new SceneObject("dropped");
        });
        world.Scenes.Register(1, "second", () => new SceneObject("new"));
        world.Scenes.LoadNow(0);
        // This load is only asked for here; by the end of the next tick the second scene is active
        // and the objects not marked to survive are gone.
        Scenes.Load(1);
        world.Tick(Frame);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.False(kept!.IsDestroyed);
        Assert.True(dropped!.IsDestroyed);
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("new"));
    }

    [Fact]
    public void SetParentKeepsTheWorldPose()
    {
        using var world = new World();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        // The turn makes the child's local position more than the plain difference (3, -2, -3), so
        // a conversion that left out the rotation would fail the check.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(4, 0, 0);
        child.Transform.SetParent(parent.Transform, true);
        AssertClose(new Vector3(4, 0, 0), child.Transform.Position);
        child.Transform.SetParent(null, true);
        AssertClose(new Vector3(4, 0, 0), child.Transform.Position);
        // With false the world pose is not kept. The local position then counts from the parent,
        // so zero puts the child at (1, 2, 3).
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
    }

    /// <summary>
    /// Compares by distance because turning into and out of a parent's space leaves small float
    /// errors. A NaN in either vector fails too, since no comparison with NaN is true.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    private sealed class ValueHolder : Component { public int value; }

    private sealed class ValueReader : Component
    {
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }

    private sealed class Killer : Component, IUpdate
    {
        public SceneObject? target;
        /// <summary>
        /// The pattern also rejects null, so without a target nothing happens, and a target already
        /// waiting to be destroyed is not asked for again.
        /// </summary>
        public void Update() { if (target is { IsDestroyPending: false }) SceneObject.Destroy(target); }
    }
}
