using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>An object that stays on but has its tree leave and join the world's lists again, as a kept level cell does.</summary>
public class RejoinTests
{
    private const double Frame = 1.0 / 60.0;

    private static Probe Add(SceneObject obj, List<string> log)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Label = obj.Name;
        probe.Shared = log;
        return probe;
    }

    /// <summary>
    /// a, a tree b (b1 on, b2 switched off itself) and c; then b goes out and back in, by switching it off and on or
    /// by rejoining it. Either way b's tree now comes after c, b2 stays out, each probe on was told it was switched
    /// off and on again, and the routines of b's tree are stopped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rejoining_a_tree_moves_it_to_the_end_as_switching_it_off_and_on_does(bool rejoin)
    {
        using var world = new World();
        var log = new List<string>();
        var a = new SceneObject("a");
        Add(a, log);
        var b = new SceneObject("b");
        var bProbe = Add(b, log);
        var b1 = new SceneObject("b1", b.Transform);
        var b1Probe = Add(b1, log);
        var b2 = new SceneObject("b2", b.Transform);
        var b2Probe = Add(b2, log);
        b2.SetActive(false);
        var c = new SceneObject("c");
        Add(c, log);
        int ticks = 0;
        b1Probe.StartRoutine(Counting());
        IEnumerator<Wait> Counting()
        {
            while (true) { ticks++; yield return Wait.NextFrame; }
        }
        world.Tick(Frame);
        int ticksBefore = ticks;
        Assert.True(ticksBefore >= 1);
        int b2Calls = b2Probe.Calls.Count;

        if (rejoin) b.Rejoin();
        else
        {
            b.SetActive(false);
            b.SetActive(true);
        }
        Assert.Equal(new[] { "disable", "enable" }, bProbe.Calls.TakeLast(2));
        Assert.Equal(new[] { "disable", "enable" }, b1Probe.Calls.TakeLast(2));
        Assert.Equal(b2Calls, b2Probe.Calls.Count);

        log.Clear();
        world.Tick(Frame);
        Assert.Equal(new[] { "a:update", "c:update", "b:update", "b1:update" }, log.Where(x => x.EndsWith(":update")));
        Assert.Equal(ticksBefore, ticks);
    }

    [Fact]
    public void Rejoining_an_object_that_is_off_does_nothing()
    {
        using var world = new World();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = Add(child, log);
        parent.SetActive(false);
        int calls = probe.Calls.Count;

        child.Rejoin();

        Assert.Equal(calls, probe.Calls.Count);
        Assert.False(child.ActiveInHierarchy);
    }

    /// <summary>A tree's colliders join the physics again in the order of the tree, after those switched on meanwhile.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rejoined_tree_is_heard_by_a_trigger_after_the_others_in_tree_order(bool rejoin)
    {
        using var world = new World();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var probe = zone.AddComponent<Probe>();
        var far = new Vector3(50f, 0f, 0f);
        var p = Shape("p", far, null);
        Shape("p1", Vector3.Zero, p);
        Shape("p2", Vector3.Zero, p).SetActive(false);
        Shape("p3", Vector3.Zero, p);
        var q = Shape("q", far, null);
        world.Tick(Frame);

        if (rejoin) p.Rejoin();
        else
        {
            p.SetActive(false);
            p.SetActive(true);
        }
        p.Transform.Position = Vector3.Zero;
        q.Transform.Position = Vector3.Zero;
        probe.Calls.Clear();
        world.Run(0.05);

        Assert.Equal(new[] { "enter q", "enter p", "enter p1", "enter p3" }, probe.Calls.Where(x => x.StartsWith("enter ")));
    }

    private static SceneObject Shape(string name, Vector3 at, SceneObject? parent)
    {
        var o = new SceneObject(name, parent?.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>();
        return o;
    }
}
