using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>Which of two colliders is heard first, or hit first on a tie, depends on when they were switched on, not on what came and went before.</summary>
public class PhysicsOrderTests
{
    private const double Frame = 1.0 / 60.0;

    public enum History { None, EarlierOnesDestroyed, EarlierOnesSwitchedOff, OneSwitchedOffAndOnAgain, OneRejoined }

    private static SceneObject Walker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Three walkers a, b, c are made after other shapes, some of which then go; then the walkers step into a
    /// zone at once and a ray meets all three at the same distance.
    /// </summary>
    private static (List<string> Entered, string Hit) Play(History history)
    {
        using var world = new World();
        var far = new Vector3(50f, 0f, 0f);
        var zone = new SceneObject("zone") { Layer = 2 };
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var probe = zone.AddComponent<Probe>();
        var early = Enumerable.Range(0, 5).Select(i => Walker("early" + i, far)).ToList();
        var a = Walker("a", far);
        var b = Walker("b", far);
        var c = Walker("c", far);
        world.Tick(Frame);
        // Shapes made before the walkers leave: none of the walkers may move ahead of another.
        switch (history)
        {
            case History.EarlierOnesDestroyed:
                SceneObject.Destroy(early[0]);
                SceneObject.Destroy(early[2]);
                break;
            case History.EarlierOnesSwitchedOff:
                early[1].SetActive(false);
                early[3].SetActive(false);
                break;
        }
        world.Tick(Frame);
        if (history == History.OneSwitchedOffAndOnAgain)
        {
            // Switched on again after c: it now comes after c, as a new copy would.
            a.SetActive(false);
            a.SetActive(true);
            world.Tick(Frame);
        }
        if (history == History.OneRejoined)
        {
            a.Rejoin();
            world.Tick(Frame);
        }
        foreach (var e in early) if (e.IsAlive) e.SetActive(false);

        foreach (var o in new[] { a, b, c }) o.Transform.Position = Vector3.Zero;
        probe.Calls.Clear();
        world.Run(0.05);
        Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), out var hit, layerMask: 1 << Layers.Default);
        return (probe.Calls.Where(x => x.StartsWith("enter ")).ToList(), hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(History.None, "a b c")]
    [InlineData(History.EarlierOnesDestroyed, "a b c")]
    [InlineData(History.EarlierOnesSwitchedOff, "a b c")]
    [InlineData(History.OneSwitchedOffAndOnAgain, "b c a")]
    [InlineData(History.OneRejoined, "b c a")]
    public void Contacts_and_ray_ties_follow_the_order_of_switching_on(History history, string order)
    {
        var (entered, hit) = Play(history);
        var expected = order.Split(' ');
        Assert.Equal(expected.Select(n => "enter " + n), entered);
        Assert.Equal(expected[0], hit);
    }

    /// <summary>An object switched off and on again within a frame, or rejoined, is a new one to its triggers: it leaves, then enters afresh.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_and_on_again_leaves_and_enters_afresh(bool rejoin)
    {
        using var world = new World();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var probe = zone.AddComponent<Probe>();
        var walker = Walker("walker", Vector3.Zero);
        world.Run(0.1);
        Assert.Equal(1, probe.Count("enter walker"));

        if (rejoin) walker.Rejoin();
        else
        {
            walker.SetActive(false);
            walker.SetActive(true);
        }
        world.Run(0.05);

        Assert.Equal(1, probe.Count("exit walker"));
        Assert.Equal(2, probe.Count("enter walker"));
        Assert.True(probe.Calls.IndexOf("exit walker") < probe.Calls.LastIndexOf("enter walker"));
    }

    /// <summary>
    /// A pooled copy with a collider and a mesh, handed out and given back again and again while it walks through a
    /// trigger: once the lists have grown to what the frames need, the cycle allocates nothing.
    /// </summary>
    [Fact]
    public void A_copy_handed_out_and_given_back_every_few_frames_allocates_nothing()
    {
        using var world = new World();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var contacts = zone.AddComponent<Contacts>();
        var mesh = MeshBuilder.Box(Vector3.One);
        var template = new Template("walker", () =>
        {
            var o = new SceneObject("walker");
            o.AddComponent<BoxCollider>();
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            return o;
        });
        var others = Enumerable.Range(0, 8).Select(i => Walker("other" + i, new Vector3(0f, 0f, i * 0.1f))).ToList();

        void Cycle()
        {
            for (int round = 0; round < 20; round++)
            {
                var copy = template.Take(Vector3.Zero, Quaternion.Identity);
                world.Tick(Frame);
                world.Tick(Frame);
                others[round % others.Count].SetActive(false);
                SceneObject.Release(copy);
                world.Tick(Frame);
                others[round % others.Count].SetActive(true);
                world.Render.BuildFrame();
            }
        }

        Cycle();
        Assert.Equal(0, Allocations.Fewest(Cycle));
        Assert.True(contacts.Entered >= 80 && contacts.Left >= 80, "the copies and the others should come and go through the zone");
    }

    /// <summary>Counts contacts without making anything.</summary>
    private sealed class Contacts : Component, ITriggerReceiver
    {
        public int Entered, Left;
        public void OnTriggerEnter(Collider other) => Entered++;
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) => Left++;
    }
}
