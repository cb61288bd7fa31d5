/*
 * Checks ray casts, trigger contacts and the lookup of layers by name. Scenes are built from unit
 * boxes placed by hand, so each expected hit or overlap can be worked out from centres and half
 * sizes. Rays are cast directly and answer from the current state, whereas contacts are worked out
 * in fixed steps, so those tests run the world after a change and then read what the Probes noted.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class PhysicsTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The collider keeps its default size, one unit a side, so it reaches 0.5 from the position
    /// each way. Without a tick in between, the box can already be hit by rays.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = Layers.Default, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void RayCastFindsTheNearestHitInTheMask()
    {
        using var world = new World();
        Box("near floor", new Vector3(0, 0, 3), TestLayers.Floor);
        Box("enemy", new Vector3(0, 0, 5), TestLayers.Enemy);
        Box("far floor", new Vector3(0, 0, 8), TestLayers.Floor);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit, 100f, (1 << TestLayers.Enemy)));
        Assert.Equal("enemy", hit.SceneObject.Name);
        // The box is centred at 5, so its near face is at 4.5. The near floor at 3 stands in the
        // way but is not in the mask.
        Assert.Equal(4.5f, hit.Distance, 3);
        LifecycleTests.AssertClose(new Vector3(0, 0, 4.5f), hit.Point);

        Assert.True(Physics.Raycast(ray, out hit, 100f, (1 << TestLayers.Floor)));
        Assert.Equal("near floor", hit.SceneObject.Name);

        // The nearest floor face is at 2.5, beyond the reach of 2; the next cast has reach enough,
        // but nothing is on the Water layer.
        Assert.False(Physics.Raycast(ray, out _, 2f, (1 << TestLayers.Floor)));
        Assert.False(Physics.Raycast(ray, out _, 100f, (1 << Layers.Water)));
    }

    [Fact]
    public void RayCastSkipsDisabledAndInactiveColliders()
    {
        using var world = new World();
        var a = Box("a", new Vector3(0, 0, 3));
        var b = Box("b", new Vector3(0, 0, 6));
        Box("c", new Vector3(0, 0, 9));
        // One is switched off by its component and one by its object; either must take it out of
        // the ray's way.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("c", hit.SceneObject.Name);

        // Switched back on, they are hit again, nearest first.
        b.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Equal("b", hit.SceneObject.Name);
        a.Enabled = true;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Equal("a", hit.SceneObject.Name);
    }

    [Fact]
    public void RayCastRespectsRotationAndScale()
    {
        using var world = new World();
        var box = Box("slab", new Vector3(0, 0, 5));
        // The slab now reaches 2 to each side in x, so a ray at 1.8 meets it.
        box.Transform.LocalScale = new Vector3(4, 1, 0.2f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.8f, 0, 0), Vector3.UnitZ), out _));
        // Turned a quarter, the slab is 0.2 wide in x and 4 deep in z, from 3 to 7. The ray at 1.8
        // now misses, and the one at 0.05 meets the face at 3. No tick is run, so the cast has to
        // use the new transform at once.
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.8f, 0, 0), Vector3.UnitZ), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.05f, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void TriggerEntersStaysAndLeavesOncePerStep()
    {
        using var world = new World();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var zoneProbe = zone.SceneObject.AddComponent<Probe>();
        var walker = Box("walker", new Vector3(5, 0, 0));
        var walkerProbe = walker.SceneObject.AddComponent<Probe>();

        world.Run(0.1);
        Assert.Equal(0, zoneProbe.Calls.Count(c => c.StartsWith("enter")));

        // The centres are 0.5 apart and the boxes reach 0.5 each, so they overlap by half a unit.
        // Only the zone is a trigger, yet both sides are told.
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("enter walker"));
        Assert.Equal(1, walkerProbe.Count("enter zone"));
        // A loose lower bound, so the test does not rest on the exact number of steps in 0.1
        // seconds.
        Assert.True(zoneProbe.Count("stay walker") >= 3);

        walker.Transform.Position = new Vector3(5, 0, 0);
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("exit walker"));
        // Still one: neither staying nor leaving may count as a new enter.
        Assert.Equal(1, zoneProbe.Count("enter walker"));
    }

    [Fact]
    public void ColliderForRaysOnlyIsHitButMeetsNoTrigger()
    {
        using var world = new World();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var zoneProbe = zone.SceneObject.AddComponent<Probe>();
        var floor = Box("floor", new Vector3(0.5f, 0, 0));
        var floorProbe = floor.SceneObject.AddComponent<Probe>();
        floor.RaysOnly = true;
        // Fills the same space as the floor and is a trigger itself, so it shows that the rule
        // holds for triggers as well as for plain colliders.
        var volume = Box("volume", new Vector3(0.5f, 0, 0), trigger: true);
        volume.RaysOnly = true;

        world.Run(0.1);
        Assert.DoesNotContain(zoneProbe.Calls, IsContact);
        Assert.DoesNotContain(floorProbe.Calls, IsContact);
        // At x 0.8 the ray passes beside the zone, which ends at 0.5, and comes down on the space
        // shared by floor and volume; the floor must be the one reported.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.8f, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(floor, hit.Collider);

        // Back in the contacts it enters; for rays only again, it leaves at the next step.
        floor.RaysOnly = false;
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("enter floor"));
        Assert.Equal(1, floorProbe.Count("enter zone"));
        floor.RaysOnly = true;
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("exit floor"));
        Assert.Equal(0, zoneProbe.Count("enter volume"));
    }

    /// <summary>
    /// Matches by prefix because the name of the other collider follows the word.
    /// </summary>
    private static bool IsContact(string call) => call.StartsWith("enter") || call.StartsWith("stay") || call.StartsWith("exit");

    [Fact]
    public void TwoOverlappingTriggersAreOnePairReportedOncePerStepToEach()
    {
        using var world = new World();
        var a = Box("a", Vector3.Zero, trigger: true);
        var b = Box("b", new Vector3(0.5f, 0, 0), trigger: true);
        var aProbe = a.SceneObject.AddComponent<Probe>();
        var bProbe = b.SceneObject.AddComponent<Probe>();

        world.Run(0.2);
        foreach (var (probe, other) in new[] { (aProbe, "b"), (bProbe, "a") })
        {
            // Both are triggers, so a pair found once from each side would show here as two
            // enters.
            Assert.Equal(1, probe.Count("enter " + other));
            // Every later step is one stay, however many triggers the pair holds.
            Assert.Equal(probe.Count("fixed") - 1, probe.Count("stay " + other));
        }

        b.Transform.Position = new Vector3(5, 0, 0);
        world.Run(0.1);
        Assert.Equal(1, aProbe.Count("exit b"));
        Assert.Equal(1, bProbe.Count("exit a"));
    }

    /// <summary>
    /// The three ways a collider can go away while it is still inside a trigger.
    /// </summary>
    public enum Removal { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    public void ColliderThatGoesAwayLeavesTheTrigger(Removal removal)
    {
        using var world = new World();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var zoneProbe = zone.SceneObject.AddComponent<Probe>();
        var walker = Box("walker", Vector3.Zero);
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("enter walker"));

        switch (removal)
        {
            case Removal.Disable: walker.Enabled = false; break;
            case Removal.Deactivate: walker.SceneObject.SetActive(false); break;
            case Removal.Destroy: SceneObject.Destroy(walker.SceneObject); break;
        }
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("exit walker"));
        // Taken after the exit, so that the next run shows the stays have stopped and not merely
        // that an exit was sent.
        int stays = zoneProbe.Count("stay walker");
        world.Run(0.1);
        Assert.Equal(stays, zoneProbe.Count("stay walker"));

        // A destroyed walker cannot be switched on again, so the return part applies to the other
        // two cases only.
        if (removal == Removal.Destroy) return;
        // Back on, it enters again.
        if (removal == Removal.Disable) walker.Enabled = true;
        else walker.SceneObject.SetActive(true);
        world.Run(0.1);
        Assert.Equal(2, zoneProbe.Count("enter walker"));
    }

    [Fact]
    public void DestroyedColliderLeavesAtTheEndOfTheFrame()
    {
        using var world = new World();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var zoneProbe = zone.SceneObject.AddComponent<Probe>();
        var walker = Box("walker", Vector3.Zero);
        world.Run(0.1);
        SceneObject.Destroy(walker.SceneObject);
        // Destruction waits for the end of the frame, yet this single tick has to bring the exit
        // too.
        world.Tick(Frame);
        Assert.Equal(1, zoneProbe.Count("exit walker"));
    }

    [Fact]
    public void NoTriggerEventsWhilePaused()
    {
        using var world = new World();
        var zone = Box("zone", Vector3.Zero, trigger: true);
        var zoneProbe = zone.SceneObject.AddComponent<Probe>();
        world.Time.TimeScale = 0;
        // Overlaps the zone from the start, so only the lack of fixed steps keeps the enter away.
        Box("walker", Vector3.Zero);
        world.Run(0.5);
        Assert.DoesNotContain(zoneProbe.Calls, c => c.StartsWith("enter") || c == "fixed");
    }

    [Fact]
    public void SphereAgainstBox()
    {
        using var world = new World();
        var zone = new SceneObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        var probe = zone.AddComponent<Probe>();
        // The box begins at x 0.4, inside the radius of 0.5.
        var box = Box("box", new Vector3(0.9f, 0, 0));
        world.Run(0.05);
        Assert.Equal(1, probe.Count("enter box"));
        // The nearest corner is now (0.6, 0.4, 0), about 0.72 from the centre and so out of reach.
        box.Transform.Position = new Vector3(1.1f, 0.9f, 0);
        world.Run(0.05);
        Assert.Equal(1, probe.Count("exit box"));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Nope", -1)]
    [InlineData("Enemy", -1)]   // the game's own layers are the game's to name
    public void BuiltInLayersByName(string name, int number)
    {
        Assert.Equal(number, Layers.NameToLayer(name));
        // An unknown name gives -1 from NameToLayer but throws from GetMask, since -1 makes no
        // usable bit. A known one becomes a single bit: Water, number 4, gives 16.
        if (number < 0) Assert.Throws<ArgumentException>(() => Layers.GetMask(name));
        else Assert.Equal(1 << number, Layers.GetMask(name));
    }
}
