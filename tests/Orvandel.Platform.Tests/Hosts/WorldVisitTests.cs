/*
 * Checks that a WorldVisit plays a recording in a guest world and then gives the asking world back
 * unchanged, whether the guest plays through, cannot be built or fails midway. Recording makes the
 * run, Visit queues the visit, TakeVisit hands it over, and PlayThrough carries it out.
 */
namespace Orvandel.Platform.Tests;

public sealed class WorldVisitTests
{
    /// <summary>A recording of <paramref name="frames"/> frames, made in a world of its own.</summary>
    private static (RunHeader Header, byte[] Frames) Recording(int frames)
    {
        using var world = new World();
        world.Runs.Begin(new RunStart("b", 1, 0, DateTime.UnixEpoch));
        for (int i = 0; i < frames; i++) world.Tick(1 / 60.0);
        world.Runs.Finish(new RunOutcome(0, 0, null));
        return RunFile.Read(world.Runs.LastFile!);
    }

    [Theory]
    [InlineData("plays", true, 6)]
    [InlineData("cannot be built", false, 0)]
    [InlineData("fails on its third frame", false, 2)]
    public void The_world_that_asked_is_current_again_untouched_after_the_visit_however_it_ends(string how, bool played, int guestFrames)
    {
        var (header, frames) = Recording(6);
        using var home = new World();
        home.Run(0.1);
        int homeFrame = home.Time.FrameCount;
        World? guest = null;
        var ended = new List<(bool Played, World? Current)>();
        var visit = new WorldVisit(() =>
        {
            // The home world must be set aside before the guest is built.
            Assert.Null(World.CurrentOrNull);
            // Kept before the possible throw, so the frame count can be read even when building
            // fails.
            guest = new World(5);
            if (how == "cannot be built") throw new InvalidOperationException("the menu never came");
            // A count of 2 at the start of a frame means the third is beginning, so two frames are
            // complete when it throws.
            if (how == "fails on its third frame") guest.BeforeFrame = () => { if (guest.Time.FrameCount == 2) throw new InvalidOperationException("broken"); };
            return guest;
        }, new RunPlayback(header, frames), "replay") { Ended = p => ended.Add((p, World.CurrentOrNull)) };

        Assert.True(home.Visit(visit));
        // Only one visit can wait at a time, so the second is refused.
        Assert.False(home.Visit(new WorldVisit(() => new World(), new RunPlayback(header, frames), "second")));
        var taken = home.TakeVisit();
        Assert.Same(visit, taken);
        Assert.Null(home.TakeVisit());
        taken!.PlayThrough(home);

        // Ended is called once, with the home world already current again.
        Assert.Equal([(played, (World?)home)], ended);
        Assert.Same(home, World.Current);
        Assert.Equal(homeFrame, home.Time.FrameCount);
        Assert.NotNull(guest);
        Assert.Equal(guestFrames, guest!.Time.FrameCount);
        // The home world must still be able to run, and goes on from its own count.
        home.Tick(1 / 60.0);
        Assert.Equal(homeFrame + 1, home.Time.FrameCount);
    }
}
