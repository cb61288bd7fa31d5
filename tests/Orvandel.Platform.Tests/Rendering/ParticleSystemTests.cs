/*
 * Checks the particle system through a real world: birth rate, lifetime, pausing, the cap, motion,
 * drawing, trigger reports and allocations. The tests make a World first, add a system with
 * AddSystem, drive time with Run or Tick in frames of a sixtieth of a second, and then read the
 * particles back by index. Particles stand in birth order, and several tests lean on that to
 * follow one particle across frames. Tests that look at the picture also need AddCamera before
 * they call BuildFrame.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The defaults keep the limits out of the way: a lifetime of 100 seconds outlasts the runs
    /// here and 1000 places are more than they fill, so deaths or the cap show only where a test
    /// asks for them.
    /// </summary>
    private static ParticleSystem AddSystem(float rate = 10f, float lifetime = 100f, int max = 1000)
    {
        var ps = new SceneObject("Clouds").AddComponent<ParticleSystem>();
        ps.RatePerSecond = rate;
        ps.LifetimeSeconds = lifetime;
        ps.MaxParticles = max;
        return ps;
    }

    /// <summary>
    /// Stands 10 up and 10 back and looks 45° down, so its line of sight passes through the origin,
    /// where systems are placed by default.
    /// </summary>
    private static void AddCamera()
    {
        var obj = new SceneObject("Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(10f, 2.5, 25)]
    [InlineData(3f, 1.0, 3)]
    [InlineData(120f, 0.5, 60)] // two births in some frames
    [InlineData(0f, 2.0, 0)]
    public void BirthsFollowTheRateOverGameTime(float rate, double seconds, int expected)
    {
        using var world = new World(1);
        var ps = AddSystem(rate);
        // At 120 a second and 60 frames a second two births fall due in a frame, so half a second,
        // 30 frames, gives 60.
        world.Run(seconds, Frame);
        // Rounding of the frame deltas may move the last birth to the next frame.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void NothingIsBornAgesOrMovesWhilePaused()
    {
        using var world = new World(1);
        // The half-second lifetime lets the particles outlive the first 0.3 seconds, while the
        // paused 2 seconds would kill them all if their age still ran.
        var ps = AddSystem(rate: 10f, lifetime: 0.5f);
        ps.StartSpeed = 2f;
        world.Run(0.3, Frame);
        int before = ps.ParticleCount;
        // A copy of the values at this moment, so the later comparison is with the state before
        // the pause.
        var first = ps.Particles[0];
        world.Time.TimeScale = 0f;
        world.Run(2.0, Frame);
        Assert.Equal(before, ps.ParticleCount);
        Assert.Equal(first.Position, ps.Particles[0].Position);
        Assert.Equal(first.AgeSeconds, ps.Particles[0].AgeSeconds);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeIsOverAndTheRestKeepBirthOrder()
    {
        using var world = new World(1);
        var ps = AddSystem(rate: 0f, lifetime: 0.5f);
        ps.Emit(3);
        world.Run(0.25, Frame);
        // The lifetime is fixed at birth: the first three keep their 0.5 seconds, and only the two
        // emitted next get 10.
        ps.LifetimeSeconds = 10f;
        ps.Emit(2);
        Assert.Equal(5, ps.ParticleCount);
        // Mark each particle by its colour so its place can be followed.
        for (int i = 0; i < ps.ParticleCount; i++) ps.Particles[i].StartColor = new Color(i / 10f, 0, 0);
        // The first three are now 0.25 + 0.3 = 0.55 seconds old and gone. The other two, marked
        // 0.3 and 0.4, move down to places 0 and 1.
        world.Run(0.3, Frame);
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(0.3f, ps.Particles[0].StartColor.R, 3);
        Assert.Equal(0.4f, ps.Particles[1].StartColor.R, 3);
    }

    [Fact]
    public void TheMaximumCapsBirthsAndLoweringItLetsTheYoungestGo()
    {
        using var world = new World(1);
        // A rate of 60 for one second asks for about 60 births but there are 5 places, so the cap
        // holds for most of the run.
        var ps = AddSystem(rate: 60f, max: 5);
        world.Run(1.0, Frame);
        Assert.Equal(5, ps.ParticleCount);
        for (int i = 0; i < 5; i++) ps.Particles[i].StartColor = new Color(i / 10f, 0, 0);
        ps.MaxParticles = 2;
        // The cut takes effect at once, without a tick, and drops particles from the end of the
        // list.
        Assert.Equal(2, ps.ParticleCount);
        Assert.Equal(0.1f, ps.Particles[1].StartColor.R, 3);

        // Room coming back does not release a burst saved up while full.
        ps.MaxParticles = 100;
        world.Tick(Frame);
        // One frame at 60 a second is due about one birth, which makes 3; the range leaves room
        // for rounding, but not for the many births refused while full.
        Assert.InRange(ps.ParticleCount, 2, 4);
    }

    [Fact]
    public void ParticlesAreBornInTheBoxAndMoveAlongTheDirectionAtTheStartSpeed()
    {
        using var world = new World(1);
        var ps = AddSystem(rate: 0f);
        ps.Transform.Position = new Vector3(10, 5, 0);
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(4, 0, 2);
        // The length of 3 must not count: only the direction is used, so 2 units a second for 0.5
        // seconds moves a particle 1 along x, not 3.
        ps.Direction = new Vector3(3, 0, 0);
        ps.StartSpeed = 2f;
        ps.Emit(50);
        // Copied out because the particles move on in place while the world runs.
        var born = ps.Particles.ToArray();
        var box = Bounds.FromCenterSize(ps.Transform.Position, ps.BoxSize);
        foreach (var p in born) Assert.True(box.Contains(p.Position), $"{p.Position} is outside the box");
        Assert.True(born.Select(p => p.Position).Distinct().Count() > 40, "births should spread over the box");

        world.Run(0.5, Frame);
        for (int i = 0; i < born.Length; i++)
        {
            Assert.InRange(ps.Particles[i].Position.X - born[i].Position.X, 0.999f, 1.001f);
            Assert.Equal(born[i].Position.Z, ps.Particles[i].Position.Z, 4);
        }
    }

    [Fact]
    public void WrittenColoursAreKeptAndDrawnTintedByTheMaterial()
    {
        using var world = new World(1);
        AddCamera();
        var ps = AddSystem(rate: 0f);
        ps.StartSize = 2f;
        // The tint multiplies channel by channel: (1, 1, 1, 0.25) drawn with (1, 0.5, 1, 1) gives
        // (1, 0.5, 1, 0.25).
        ps.Material = new Material("Cloud", new Color(1f, 0.5f, 1f, 1f));
        ps.Emit(3);
        ps.Particles[0].StartColor = new Color(1f, 1f, 1f, 0.25f);
        ps.Particles[1].StartColor = Color.Clear;
        world.Run(1.0, Frame);

        Assert.Equal(0.25f, ps.Particles[0].StartColor.A);
        Assert.Equal(0f, ps.Particles[1].StartColor.A);
        var drawn = world.Render.BuildFrame().Particles;
        // The fully faded one is left out of the picture.
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.25f), drawn[0].Color);
        Assert.Equal(2f, drawn[0].Size);

        ps.SceneObject.Layer = 5;
        var camera = Camera.Main!;
        // Every bit but the fifth is set, so the camera sees all layers except the one the system
        // was just moved to.
        camera.CullingMask = ~(1 << 5);
        Assert.Empty(world.Render.BuildFrame().Particles);
    }

    /// <summary>
    /// Sits on the system's own scene object, counts the reports, and asks the system again about
    /// each particle's place.
    /// </summary>
    private sealed class TriggerListener : Component, IParticleTriggerReceiver
    {
        public int Reports;
        public int InsideLastReport;

        public void OnParticleTrigger(ParticleSystem system)
        {
            Reports++;
            // Started afresh at each report, so the count belongs to the last frame alone and does
            // not add up over frames.
            InsideLastReport = 0;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
                if (system.IsInsideTrigger(particles[i].Position)) InsideLastReport++;
        }
    }

    [Fact]
    public void ATriggerVolumeIsReportedEachFrameWithTheParticlesInsideIt()
    {
        using var world = new World(1);
        var ps = AddSystem(rate: 0f);
        var listener = ps.SceneObject.AddComponent<TriggerListener>();
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(10, 0, 10);
        ps.Emit(200);
        world.Tick(Frame);
        Assert.Equal(0, listener.Reports); // no volume, no report

        var volume = new SceneObject("Killer").AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 2f;
        ps.Trigger = volume;
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(2, listener.Reports);
        int expected = 0;
        // The volume stands at the origin with radius 2, so a particle is inside when its squared
        // distance is at most 4. The count is made after the last tick, from the places the
        // listener saw.
        foreach (var p in ps.Particles) if (p.Position.LengthSquared() <= 4f) expected++;
        Assert.True(expected > 0);
        Assert.Equal(expected, listener.InsideLastReport);

        // A volume that is set but switched off counts as none, so the number of reports stays at
        // 2.
        volume.Enabled = false;
        world.Tick(Frame);
        Assert.Equal(2, listener.Reports);
    }

    [Fact]
    public void SteadyFramesWithParticlesAllocateNothing()
    {
        using var world = new World(1);
        AddCamera();
        var ps = AddSystem(rate: 30f, lifetime: 1f, max: 100);
        ps.Shape = ParticleShape.Box;
        // Three lifetimes bring the system to a steady 30 or so particles, well under the cap,
        // with births matching deaths. The 30 measured frames therefore include both, but no
        // growth.
        world.Run(3.0, Frame);
        long bytes = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                world.Tick(Frame);
                world.Render.BuildFrame();
            }
        });
        Assert.Equal(0, bytes);
    }
}
