/*
 * Checks the one-per-type component registry that each World keeps. SetSingleton registers a
 * component, Singleton returns it while it is alive, and KeepFirstSingleton registers only if no
 * other live one holds the place. Ticks are needed because destruction takes effect at the end of
 * a frame.
 */
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class SingletonTests
{
    [Fact]
    public void A_world_hands_out_only_its_own_live_registered_component()
    {
        Probe first;
        using (var earlier = new World())
        {
            first = new SceneObject("first").AddComponent<Probe>();
            earlier.SetSingleton(first);
            Assert.Same(first, earlier.Singleton<Probe>());
        }

        using var world = new World();
        // The earlier world was disposed with its probe still registered, so a registry shared
        // between worlds would return that probe here.
        Assert.Null(world.Singleton<Probe>());
        var second = new SceneObject("second").AddComponent<Probe>();
        world.SetSingleton(second);
        Assert.Same(second, world.Singleton<Probe>());

        SceneObject.Destroy(second.SceneObject);
        Assert.Same(second, world.Singleton<Probe>());   // destruction takes effect at the end of the frame
        world.Tick(1 / 60.0);
        Assert.Null(world.Singleton<Probe>());
    }

    [Fact]
    public void A_second_kept_copy_removes_itself_and_the_first_stays()
    {
        using var world = new World();
        var first = new SceneObject("first").AddComponent<Probe>();
        Assert.True(world.KeepFirstSingleton(first));
        Assert.True(world.KeepFirstSingleton(first));   // claiming again is harmless

        var copy = new SceneObject("copy").AddComponent<Probe>();
        // False tells the caller that it lost the place; the refused copy's whole object is then
        // destroyed by the end of the next tick.
        Assert.False(world.KeepFirstSingleton(copy));
        world.Tick(1 / 60.0);
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(first, world.Singleton<Probe>());

        // Once the first is gone, the next copy takes its place.
        SceneObject.Destroy(first.SceneObject);
        world.Tick(1 / 60.0);
        var later = new SceneObject("later").AddComponent<Probe>();
        Assert.True(world.KeepFirstSingleton(later));
        Assert.Same(later, world.Singleton<Probe>());
    }
}
