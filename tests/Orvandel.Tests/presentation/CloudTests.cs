/*
 * Checks how clouds fade inside a killer volume and return outside it, how their number is
 * redrawn, and how the cloud button and the killer behave in the full game. The first three tests
 * use the bare world from Clouds(), where time advances one frame per Tick; the two fading tests
 * place particles with Put and, after ticking, read their alpha back. The last two run a whole
 * GameSession, because they need the interface, the sun and the player.
 */
using System.Numerics;
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Presentation;

public class CloudTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A cloud system that gives birth to nothing by itself, and a killer volume of radius 1 at the origin.</summary>
    private static (World, ParticleSystem, CloudKillerScript) Clouds()
    {
        var world = new World(3);
        ParticleSystem ps;
        using (world.Construct())
        {
            var killer = new SceneObject("Cloud Killer");
            var volume = killer.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 1f;
            var clouds = new SceneObject("Clouds");
            ps = clouds.AddComponent<ParticleSystem>();
            // With emission off, the particles are the ones Put creates, so slots and counts are
            // predictable.
            ps.Emitting = false;
            // Longer than the longest test here, which runs 200 seconds, so no particle dies of
            // age during a check.
            ps.LifetimeSeconds = 1000f;
            ps.Trigger = volume;
            clouds.AddComponent<CloudKillerScript>();
        }
        return (world, ps, ps.GetComponent<CloudKillerScript>()!);
    }

    private static void Put(ParticleSystem ps, params (Vector3 At, byte Alpha)[] clouds)
    {
        ps.Clear();
        // The script draws its own MaxParticles, so the limit is set to the wanted number before
        // emitting. Particles keep the order of the arguments, which lets the expected alphas be
        // listed in the same order.
        ps.MaxParticles = clouds.Length;
        ps.Emit(clouds.Length);
        var particles = ps.Particles;
        for (int i = 0; i < clouds.Length; i++)
        {
            particles[i].Position = clouds[i].At;
            particles[i].StartColor = Color.FromBytes(255, 255, 255, clouds[i].Alpha);
        }
    }

    private static byte[] Alphas(ParticleSystem ps)
    {
        var particles = ps.Particles;
        var alphas = new byte[particles.Length];
        for (int i = 0; i < alphas.Length; i++) alphas[i] = particles[i].StartColor.A8;
        return alphas;
    }

    [Fact]
    public void Clouds_inside_fade_a_step_a_frame_and_only_fully_faded_ones_outside_come_back_at_half()
    {
        var (world, ps, script) = Clouds();
        using var _ = world;
        var inside = Vector3.Zero;
        var outside = new Vector3(5f, 0f, 0f);
        Put(ps, (inside, 255), (inside, 1), (inside, 0), (outside, 10), (outside, 0), (outside, 255));
        world.Tick(Frame);

        // 255 − 0.01 × 255 rounds to 252 in eight bits; 1 reaches exactly 0 and stays there; outside, a partly
        // faded cloud keeps its alpha and a fully faded one jumps to half opacity.
        Assert.Equal(new byte[] { 252, 0, 0, 10, 128, 255 }, Alphas(ps));
        // Clouds are counted by position and not by opacity: those with alpha 0 are included on
        // both sides.
        Assert.Equal((3, 3), (script.numInside, script.numOutside));
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal((255, 255, 255), (p.StartColor.R8, p.StartColor.G8, p.StartColor.B8)));
    }

    [Fact]
    public void A_cloud_that_stays_in_the_volume_vanishes_and_returns_once_it_has_drifted_out()
    {
        var (world, ps, _) = Clouds();
        using var __ = world;
        Put(ps, (Vector3.Zero, 204));
        int frames = 0;
        // 204 is 0.8 of full opacity. That is 80 steps of 0.01, or 68 steps of 3 if each result is
        // rounded to eight bits, and the accepted range covers both. The limit of 500 ends the
        // loop if the cloud never vanishes.
        while (ps.Particles[0].StartColor.A8 > 0 && frames < 500)
        {
            world.Tick(Frame);
            frames++;
        }
        Assert.Equal(0, ps.Particles[0].StartColor.A8);
        Assert.InRange(frames, 60, 100);

        // Three units from the centre of a volume of radius 1, so the faded cloud is now outside
        // and one frame brings it back at half opacity.
        ps.Particles[0].Position = new Vector3(0f, 3f, 0f);
        world.Tick(Frame);
        Assert.Equal(128, ps.Particles[0].StartColor.A8);
    }

    [Fact]
    public void The_number_of_clouds_is_redrawn_every_five_to_twenty_nine_seconds()
    {
        var (world, ps, _) = Clouds();
        using var _w = world;
        var counts = new List<int> { ps.MaxParticles };
        var changes = new List<double>();
        // 200 seconds of frames. Even at the longest gap of 29 seconds this holds six redraws, so
        // asking for five changes leaves some room for repeated values.
        for (int i = 0; i < 60 * 200; i++)
        {
            world.Tick(Frame);
            if (ps.MaxParticles == counts[^1]) continue;
            counts.Add(ps.MaxParticles);
            changes.Add(world.Time.Time);
        }
        Assert.All(counts, c => Assert.InRange(c, 0, 99));
        Assert.True(changes.Count >= 5, $"only {changes.Count} changes in 200 s");
        // A draw equal to the last one is not seen as a change, so gaps are whole multiples of 5–29 s at least 5 s.
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i] - changes[i - 1] >= 4.99, $"gap {changes[i] - changes[i - 1]}");
    }

    [Fact]
    public void The_cloud_button_switches_the_layer_and_twice_brings_it_back()
    {
        using var session = new GameSession(5);
        session.RunToMenu();
        var clouds = SunScript.instance!.cloudsObject!;
        bool before = clouds.ActiveSelf;
        var ui = UIController.instance!;
        ui.onCloudButtonClicked();
        Assert.NotEqual(before, clouds.ActiveSelf);
        session.Run(1);
        var ps = clouds.GetComponent<ParticleSystem>()!;
        // The test does not assume whether the clouds start on or off, so the particle system is
        // examined only if the first press switched them on.
        if (clouds.ActiveSelf)
        {
            Assert.InRange(ps.MaxParticles, 0, 99);
            Assert.Same(ps.Trigger, SceneObject.Find("Cloud Killer")!.GetComponent<SphereCollider>());
        }
        ui.onCloudButtonClicked();
        Assert.Equal(before, clouds.ActiveSelf);
    }

    [Fact]
    public void The_cloud_killer_stays_on_the_character()
    {
        using var session = new GameSession(5);
        session.RunToMenu();
        var killer = SceneObject.Find("Cloud Killer")!.Transform;
        var player = PlayerController.instance!.Transform;
        player.Position = new Vector3(3f, 0f, 4f);
        session.Run(0.05);
        // Exact equality after about three frames means the killer takes over the character's
        // position at once and does not ease toward it.
        Assert.Equal(player.Position, killer.Position);
    }
}
