/*
 * Pins down when a routine given to StartRoutine advances: at once to its first wait, and
 * afterwards at a point in the frame that depends on the kind of wait. World.Tick plays one frame
 * and World.Run plays a span of seconds, so nothing moves between those calls. Routines write to
 * plain lists, and the tests read progress from the entries and their order. Each test creates its
 * World before any SceneObject, since the objects are never handed a world explicitly.
 */
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Length in seconds of one frame at 60 frames a second; the tests pass it to Tick to step a
    /// single frame.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Being an iterator, this runs nothing until the routine is first advanced, so "begin" proves
    /// that the start happened. Afterwards the list holds one entry plus one for each resume: a
    /// count of 1 means still waiting and 2 means resumed once.
    /// </summary>
    private static IEnumerator<Wait> Marks(List<string> log, Func<Wait> wait, int times = 1)
    {
        log.Add("begin");
        for (int i = 0; i < times; i++)
        {
            // The delegate is called on each pass, so every round gets a newly made wait instead
            // of sharing one.
            yield return wait();
            log.Add("after " + i);
        }
    }

    [Fact]
    public void NewRoutineRunsAtOnceUpToItsFirstWait()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartRoutine(Marks(log, () => Wait.NextFrame));
        Assert.Equal(new[] { "begin" }, log);
        world.Tick(Frame);
        Assert.Equal(new[] { "begin", "after 0" }, log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WaitOfZeroOrLessLastsOneFrame(float seconds)
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        world.Tick(Frame);
        probe.StartRoutine(Marks(log, () => Wait.Seconds(seconds)));
        Assert.Single(log);
        world.Tick(Frame);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ZeroWaitLastsOneFrameEvenWhenPaused()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        // With game time stopped, a zero wait that relied on the clock moving forward could hang;
        // it must still end on the next frame.
        world.Time.TimeScale = 0;
        probe.StartRoutine(Marks(log, () => Wait.Seconds(0)));
        world.Tick(Frame);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroAndRealTimeWaitsDoNot()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var game = new List<string>();
        var real = new List<string>();
        probe.StartRoutine(Marks(game, () => Wait.Seconds(0.5f)));
        probe.StartRoutine(Marks(real, () => Wait.RealSeconds(0.5f)));
        world.Time.TimeScale = 0;
        // Two real seconds pass while game time stands still, so the 0.5 s real wait ends and the
        // game wait has used up nothing.
        world.Run(2.0);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
        world.Time.TimeScale = 1;
        // Game time reaches 0.4 s here, short of 0.5, and 0.6 s after the next run. The time spent
        // paused must not count towards the wait.
        world.Run(0.4);
        Assert.Single(game);
        world.Run(0.2);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void SecondsWaitResumesOnTheFirstFrameAtOrPastItsTime()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        // Stays at -1 if the routine never resumes, which falls outside the range asserted below.
        double resumedAt = -1;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(1f);
            resumedAt = Clock.Time;
        }
        probe.StartRoutine(Body());
        world.Run(1.1);
        // Resuming may come up to one frame after the full second, because waits are looked at
        // once a frame; the 1e-4 on both sides absorbs rounding.
        Assert.InRange(resumedAt, 1f - 1e-4f, 1f + (float)Frame + 1e-4f);
    }

    [Fact]
    public void UntilIsTestedOncePerFrameFromTheNextFrame()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        int tests = 0;
        bool flag = true;
        var log = new List<string>();
        // The flag is true from the start, yet the count must be 0 after StartRoutine: the
        // condition is first tested in the following frame, and a single test is enough to resume.
        probe.StartRoutine(Marks(log, () => Wait.Until(() => { tests++; return flag; })));
        Assert.Equal(0, tests);
        world.Tick(Frame);
        Assert.Equal(1, tests);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StoppedRoutinesAndRoutinesOfDestroyedOrDeactivatedOwnersEnd()
    {
        using var world = new World();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        var c = new SceneObject("c").AddComponent<Probe>();
        var la = new List<string>();
        var lb = new List<string>();
        var lc = new List<string>();
        var ha = a.StartRoutine(Marks(la, () => Wait.NextFrame, 100));
        var hb = b.StartRoutine(Marks(lb, () => Wait.NextFrame, 100));
        var hc = c.StartRoutine(Marks(lc, () => Wait.NextFrame, 100));
        // After this tick each list holds "begin" and "after 0". The counts at the end are
        // measured against these two entries: stopping and deactivating add nothing more.
        world.Tick(Frame);
        ha.Stop();
        ha.Stop(); // a second stop does nothing
        SceneObject.Destroy(b.SceneObject);
        c.SceneObject.SetActive(false);
        world.Run(0.5);
        Assert.Equal(2, la.Count);
        Assert.False(ha.IsRunning);
        Assert.False(hb.IsRunning);
        Assert.False(hc.IsRunning);
        // b still resumed in the frame its destruction was asked for; destruction comes at the end of the frame.
        Assert.Equal(3, lb.Count);
        Assert.Equal(2, lc.Count);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParent()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add("inner begin");
            yield return Wait.NextFrame;
            log.Add("inner end");
        }
        IEnumerator<Wait> Outer()
        {
            log.Add("outer begin");
            // The inner routine begins inside this same StartRoutine call, and the outer one
            // carries on in the very frame the inner one finishes, with no extra frame lost on the
            // way back.
            yield return Wait.For(Inner());
            log.Add("outer end");
        }
        probe.StartRoutine(Outer());
        Assert.Equal(new[] { "outer begin", "inner begin" }, log);
        world.Tick(Frame);
        Assert.Equal(new[] { "outer begin", "inner begin", "inner end", "outer end" }, log);
    }

    [Fact]
    public void RoutinesNestedTwoDeepReturnToEachParentInTurn()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Level(int depth)
        {
            log.Add($"{depth} begin");
            // Depths 0 and 1 wait for their child and then for a frame of their own, while depth 2
            // only waits for a frame. When a child ends, its parent resumes in that frame but
            // stops again at NextFrame, so the three "end" entries need three ticks: 2, then 1,
            // then 0.
            if (depth < 2) yield return Wait.For(Level(depth + 1));
            yield return Wait.NextFrame;
            log.Add($"{depth} end");
        }
        var handle = probe.StartRoutine(Level(0));
        Assert.Equal(new[] { "0 begin", "1 begin", "2 begin" }, log);
        world.Tick(Frame);
        Assert.Equal(new[] { "0 begin", "1 begin", "2 begin", "2 end" }, log);
        world.Tick(Frame);
        Assert.Equal(new[] { "0 begin", "1 begin", "2 begin", "2 end", "1 end" }, log);
        Assert.True(handle.IsRunning);
        world.Tick(Frame);
        Assert.Equal("0 end", log[^1]);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes this enum and builds the wait
    /// from it. It has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum Resume { NextFrame, Seconds, Until }

    [Theory]
    [InlineData(Resume.NextFrame)]
    [InlineData(Resume.Seconds)]
    [InlineData(Resume.Until)]
    public void FrameRoutinesResumeAfterUpdateAndBeforeLateUpdate(Resume kind)
    {
        using var world = new World();
        var shared = new List<string>();
        var probe = new SceneObject("o").AddComponent<Probe>();
        probe.Label = "probe";
        // The first frame is played before the shared list is attached, so entries from the
        // probe's first frame stay out of the order under test.
        world.Tick(Frame);
        probe.Shared = shared;
        double start = Clock.Time;
        // The timed and the conditional wait both last about 0.05 s, or three frames, so they
        // resume in a later frame than NextFrame does; the place within the frame must be the same
        // for all three.
        probe.StartRoutine(Marks(shared, () => kind switch
        {
            Resume.NextFrame => Wait.NextFrame,
            Resume.Seconds => Wait.Seconds(0.05f),
            _ => Wait.Until(() => Clock.Time > start + 0.05f),
        }));
        world.Run(0.2);

        // IndexOf gives -1 when the entry is missing. Requiring more than 0 also ensures that
        // there is a preceding entry to compare with.
        int resumed = shared.IndexOf("after 0");
        Assert.True(resumed > 0, "the routine never resumed");
        Assert.Equal("probe:update", shared[resumed - 1]);
        Assert.Equal("probe:late", shared[resumed + 1]);
    }

    [Fact]
    public void RoutinesResumeInTheOrderTheyWereStarted()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Named(string name)
        {
            yield return Wait.NextFrame;
            log.Add(name);
        }
        foreach (var n in new[] { "a", "b", "c" }) probe.StartRoutine(Named(n));
        world.Tick(Frame);
        Assert.Equal(new[] { "a", "b", "c" }, log);
    }

    [Fact]
    public void EndOfFrameAndFixedStepWaits()
    {
        using var world = new World();
        var probe = new SceneObject("o").AddComponent<Probe>();
        probe.Shared = new List<string>();
        IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfFrame;
            probe.Shared.Add("end of frame");
            yield return Wait.FixedStep;
            // InFixedStep is read at the moment of resuming, so the entry ends in "True" only if
            // the routine was continued from within a fixed step.
            probe.Shared.Add("fixed step " + world.Time.InFixedStep);
        }
        world.Tick(Frame);
        // Drops what the probe recorded in its first frame, leaving only entries made once the
        // routine has started.
        probe.Shared.Clear();
        probe.StartRoutine(Body());
        world.Tick(Frame);
        Assert.Contains("end of frame", probe.Shared);
        Assert.True(probe.Shared.IndexOf(":late") < probe.Shared.IndexOf("end of frame"));
        world.Run(0.1);
        Assert.Contains("fixed step True", probe.Shared);
    }
}
