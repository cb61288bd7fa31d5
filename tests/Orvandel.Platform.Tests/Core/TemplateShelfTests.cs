/*
 * Checks how a Template reuses its copies. Take hands out a shelved copy or builds a new one, and
 * SceneObject.Release sends a copy back, taking effect at the end of a frame or after a delay. A
 * shelved copy is switched off but not destroyed, so its components survive, while its routines
 * end and its pose is reset at the next Take. The tests tell reuse from rebuilding by object
 * identity and by the probe's counts of its callbacks.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class TemplateShelfTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A trigger ball with a probe; built scaled and turned so a reused copy shows whether its pose came back.</summary>
    private static Template Ball() => new("Ball", () =>
    {
        var root = new SceneObject("Ball");
        root.Transform.LocalScale = new Vector3(2f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        root.AddComponent<SphereCollider>().IsTrigger = true;
        root.AddComponent<Probe>();
        _ = new SceneObject("Look", root.Transform);
        return root;
    });

    /// <summary>
    /// Never ends by itself, so its log stops growing only when something outside ends the routine.
    /// </summary>
    private static IEnumerator<Wait> Forever(List<string> log)
    {
        while (true) { log.Add("tick"); yield return Wait.NextFrame; }
    }

    [Fact]
    public void A_released_copy_goes_at_the_end_of_the_frame_and_comes_back_as_built_with_its_components_kept()
    {
        using var world = new World();
        var template = Ball();
        var ball = template.Take(new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var probe = ball.GetComponent<Probe>()!;
        var log = new List<string>();
        probe.StartRoutine(Forever(log));
        // Spoils the built scale of 2, so the check after the second Take passes only if the scale
        // is restored.
        ball.Transform.LocalScale = Vector3.Zero;

        SceneObject.Release(ball);
        Assert.True(ball.IsDestroyPending);
        Assert.False(ball.IsShelved);
        world.Tick(Frame);

        Assert.True(ball.IsShelved);
        Assert.False(ball.ActiveInHierarchy);
        Assert.False(ball.IsDestroyed);
        Assert.Equal(0, probe.Count("destroy"));
        Assert.Equal(1, template.ShelvedCount);
        Assert.Null(SceneObject.Find("Ball"));
        // Taken once the copy is on the shelf; an unchanged count after another frame shows that
        // the routine no longer runs.
        int ticks = log.Count;
        world.Tick(Frame);
        Assert.Equal(ticks, log.Count);

        var again = template.Take();
        Assert.Same(ball, again);
        Assert.Equal(0, template.ShelvedCount);
        Assert.True(again.ActiveInHierarchy);
        Assert.False(again.IsShelved);
        // Take without arguments places the copy at the origin, not at the (3, 0, 0) of its first
        // use.
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        // A range is used because the angle is read back from a rotation and may carry rounding.
        Assert.InRange(again.Transform.LocalEulerAngles.Y, 89.9f, 90.1f);
        Assert.Same(again, SceneObject.Find("Ball"));
        // Awake and start belong to the first use only; the second use is switched on again.
        Assert.Equal(1, probe.Count("awake"));
        Assert.Equal(2, probe.Count("enable"));
        Assert.Equal(1, probe.Count("disable"));

        // An empty shelf builds a new copy.
        Assert.NotSame(again, template.Take());
    }

    /// <summary>An arrow asks to go twice (after its flight and when it sticks): the later request must not take the next use away.</summary>
    [Fact]
    public void A_delayed_release_made_before_the_copy_went_back_does_not_reach_its_next_use()
    {
        using var world = new World();
        var template = Ball();
        var ball = template.Take();
        // The 0.1 s request shelves the ball within the 0.2 s run, leaving this one outstanding.
        // It would fall due 0.3 s into the next use, well inside the 0.5 s run that follows, and
        // must be ignored.
        SceneObject.Release(ball, 0.5f);
        SceneObject.Release(ball, 0.1f);
        world.Run(0.2);
        Assert.True(ball.IsShelved);

        var reused = template.Take();
        Assert.Same(ball, reused);
        world.Run(0.5);

        Assert.True(reused.ActiveInHierarchy);
        Assert.Equal(0, template.ShelvedCount);

        // Both requests due while it waits: it is on the shelf once.
        SceneObject.Release(reused, 0.3f);
        SceneObject.Release(reused, 0.1f);
        world.Run(0.5);
        Assert.Equal(1, template.ShelvedCount);
        // The first Take empties the shelf, so the second has to build a new copy. Had the ball
        // been shelved twice, both calls would return the same object.
        Assert.Same(reused, template.Take());
        Assert.NotSame(reused, template.Take());
    }

    [Fact]
    public void A_shelved_collider_leaves_its_triggers_at_the_end_of_the_frame_as_a_destroyed_one()
    {
        using var world = new World();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<Probe>();
        var template = Ball();
        var ball = template.Take();
        // Zone and ball both sit at the origin and so overlap; the short run lets the trigger
        // search notice it.
        world.Run(0.1);
        Assert.Equal(1, zoneProbe.Count("enter Ball"));

        SceneObject.Release(ball);
        // One tick must be enough for the exit, as the zone should not keep a shelved ball as a
        // visitor; only then can the next Take count as a second enter.
        world.Tick(Frame);

        Assert.Equal(1, zoneProbe.Count("exit Ball"));
        template.Take();
        world.Run(0.1);
        Assert.Equal(2, zoneProbe.Count("enter Ball"));
    }

    [Fact]
    public void Released_copies_come_off_the_shelf_only_in_their_own_world_and_objects_of_no_template_are_destroyed()
    {
        // Made outside both worlds and used in each, so a copy left on the shelf by the first
        // world could be handed out in the second if shelves were not kept apart.
        var template = Ball();
        SceneObject first;
        using (var world = new World())
        {
            first = template.Take();
            SceneObject.Release(first);
            world.Tick(Frame);
            var plain = new SceneObject("plain");
            // This object was not made by a template, so there is no shelf to return it to and
            // Release destroys it at the end of the frame.
            SceneObject.Release(plain);
            world.Tick(Frame);
            Assert.True(plain.IsDestroyed);
        }
        using (new World())
        {
            var second = template.Take();
            Assert.NotSame(first, second);
        }
    }
}
