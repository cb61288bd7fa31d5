/*
 * Checks that a headless run can be repeated exactly, and that script text turns into the right
 * input events. RunOnce is the shared path: it builds a seeded World, feeds Script into it through
 * ScriptedInput, runs it under HeadlessHost, and returns what Wanderer wrote down along with the
 * parsed summary, so that two runs can be compared as plain strings. The other tests end a run
 * from inside a component, parse script lines directly, or let a script ask for captures in a
 * small world.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Orvandel.Platform.Tests.Hosts;

public class HeadlessHostTests
{
    /// <summary>Wanders by random steps each fixed step, waits random times in a routine, and notes presses.</summary>
    private sealed class Wanderer : Component, IFixedUpdate
    {
        /// <summary>
        /// Positions, waits and presses share one string, so a change in their order or frame fails
        /// the comparison as surely as a changed value.
        /// </summary>
        public readonly StringBuilder Trace = new();

        protected internal override void Start()
        {
            // Both routines and FixedUpdate draw from Rng, so a wait that ends a frame early
            // shifts the draws after it and shows up in the trace.
            StartRoutine(Pauses());
            StartRoutine(RealPauses());
        }

        public void FixedUpdate()
        {
            Transform.Position += new Vector3(Rng.Range(-1f, 1f), 0, Rng.Range(-1, 1)) * 0.1f;
            if (Input.PointerPressedInStep) Trace.Append($"press {Clock.FrameCount} {Input.PointerPosition};");
        }

        private IEnumerator<Wait> Pauses()
        {
            while (true)
            {
                yield return Wait.Seconds(Rng.Range(0.05f, 0.4f));
                Trace.Append($"pause {Clock.FrameCount} {Transform.Position.X:F4};");
            }
        }

        private IEnumerator<Wait> RealPauses()
        {
            while (true)
            {
                // Waits on real time are traced as well, so two runs match only if the machine's
                // own speed stays out of them.
                yield return Wait.RealSeconds(Rng.Range(0.1f, 0.7f));
                Trace.Append($"real {Clock.FrameCount};");
            }
        }
    }

    /// <summary>
    /// Both presses fall inside the 3 seconds the tests run. The tap lasts only 0.02 s, little more
    /// than one frame of 1/60 s, and must still be seen as a press.
    /// </summary>
    private const string Script = """
        # a press held for a moment, a move, and a tap
        0.5 press 100 200
        0.8 move 300 200
        1.0 release 300 200
        1.5 press 640 360
        1.52 release 640 360
        """;

    private static (string trace, Dictionary<string, JsonElement> summary) RunOnce(int seed, double seconds, double clockOffset = 0)
    {
        using var world = new World(seed);
        world.Time.StartOffsetSeconds = clockOffset;
        // The scene object is given no world, so the world has to be made first and be the current
        // one.
        var wanderer = new SceneObject("Wanderer").AddComponent<Wanderer>();
        world.InputSources.Add(new ScriptedInput(InputScript.Parse(Script)));
        var output = new StringWriter();
        int code = new HeadlessHost(output).Run(world, new HostOptions { Headless = true, Seed = seed, QuitAfterSeconds = seconds });
        Assert.Equal(0, code);
        // The summary must be the whole output: anything printed before it fails the prefix check,
        // and a line after it would break the JSON.
        string line = output.ToString().Trim();
        Assert.StartsWith("summary {", line);
        var summary = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line["summary ".Length..])!;
        // The final position is added so that movement after the last traced pause counts too.
        return (wanderer.Trace.ToString() + wanderer.Transform.Position, summary);
    }

    [Fact]
    public void SameSeedAndInputGiveTheSameRun()
    {
        var (first, summary) = RunOnce(7, 3);
        var (second, _) = RunOnce(7, 3);
        var (other, _) = RunOnce(8, 3);

        Assert.Equal(first, second);
        // A different seed must change the trace, or the equality above would prove nothing.
        Assert.NotEqual(first, other);
        Assert.Contains("press ", first);
        // Splitting gives one piece more than there are presses, so 3 pieces stand for the 2
        // presses in Script.
        Assert.Equal(2, first.Split("press ").Length - 1);
        // 3 seconds at 60 frames a second make 180 frames.
        Assert.Equal(180, summary["frames"].GetInt32());
        Assert.Equal(3.0, summary["game_seconds"].GetDouble(), 2);
        foreach (var field in new[] { "wall_seconds", "frame_ms_p50", "frame_ms_p99", "frame_ms_max", "alloc_bytes_per_frame", "start_ms" })
            Assert.True(summary.ContainsKey(field), field);
        Assert.True(summary["start_ms"].GetDouble() > 0);
    }

    /// <summary>
    /// The offsets are large enough to defeat single precision: floats near 4e6 lie 0.25 apart and
    /// near 1e7 a whole 1 apart, both far coarser than a frame of 1/60 s. Time kept in a float
    /// would lose frames here.
    /// </summary>
    [Theory]
    [InlineData(4e6)]
    [InlineData(1e7)]
    public void A_run_on_a_clock_that_starts_late_plays_as_one_from_zero(double offset)
    {
        var (fromZero, zeroSummary) = RunOnce(7, 3);
        var (late, lateSummary) = RunOnce(7, 3, offset);

        // Waits, script presses and the quit all count alike, to the frame.
        Assert.Equal(fromZero, late);
        // Makes sure real-time waits did end during the run, so the equality covers them.
        Assert.Contains("real ", late);
        Assert.Equal(180, lateSummary["frames"].GetInt32());
        Assert.Equal(zeroSummary["game_seconds"].GetDouble(), lateSummary["game_seconds"].GetDouble());
    }

    [Fact]
    public void QuitRequestEndsTheRunAfterThatFrame()
    {
        using var world = new World(1);
        new SceneObject("Quitter").AddComponent<QuitAt>();
        var output = new StringWriter();
        // The limit of 100 seconds is far away, so only the quit asked for in Update can stop the
        // run at frame 30. The count has already grown when Update runs, hence 30 afterwards and
        // not 31.
        new HeadlessHost(output).Run(world, new HostOptions { Headless = true, QuitAfterSeconds = 100 });
        Assert.Equal(30, world.Time.FrameCount);
    }

    private sealed class QuitAt : Component, IUpdate
    {
        public void Update()
        {
            if (Clock.FrameCount == 30) Application.Quit();
        }
    }

    /// <summary>
    /// Action and key names are read whatever their case, text after # is dropped, and paths keep
    /// their inner spaces. A wheel line puts its amount in Point.X, and fields an action does not
    /// use stay at zero, Key.None or the empty string.
    /// </summary>
    [Theory]
    [InlineData("1.5 press 10 20", ScriptAction.Press, 10f, 20f, Key.None, "")]
    [InlineData("0 move 1.5 -2", ScriptAction.Move, 1.5f, -2f, Key.None, "")]
    [InlineData("2 RELEASE 3 4   # after the drag", ScriptAction.Release, 3f, 4f, Key.None, "")]
    [InlineData("3 key escape", ScriptAction.Key, 0f, 0f, Key.Escape, "")]
    [InlineData("4 click Canvas/Main Panel/Play Button", ScriptAction.Click, 0f, 0f, Key.None, "Canvas/Main Panel/Play Button")]
    [InlineData("5 shot shots/menu 1.png", ScriptAction.Shot, 0f, 0f, Key.None, "shots/menu 1.png")]
    [InlineData("6 wheel -3", ScriptAction.Wheel, -3f, 0f, Key.None, "")]
    public void ScriptLinesAreRead(string line, ScriptAction action, float x, float y, Key key, string path)
    {
        var e = Assert.Single(InputScript.Parse(line));
        Assert.Equal(action, e.Action);
        Assert.Equal(new Vector2(x, y), e.Point);
        Assert.Equal(key, e.Key);
        Assert.Equal(path, e.Path);
    }

    [Theory]
    [InlineData("press 10 20")]          // no time
    [InlineData("-1 press 10 20")]       // before the start
    [InlineData("1 press 10")]           // one coordinate
    [InlineData("1 press ten 20")]
    [InlineData("1 key NoSuchKey")]
    [InlineData("1 click")]
    [InlineData("1 shot")]
    [InlineData("1 jump")]
    [InlineData("1 wheel")]
    [InlineData("1 wheel 0")]
    [InlineData("1 wheel NaN")]
    public void BadScriptLinesAreSkippedWithAnError(string line)
    {
        // A fresh source name keeps errors logged by other tests out of this capture.
        string source = $"script-{Guid.NewGuid():N}";
        using var log = new LogCapture(source);
        // The bad line sits between two good ones, which shows that parsing goes on after it and
        // that the error counts lines from 1.
        var events = InputScript.Parse($"0 press 1 1\n{line}\n2 release 1 1", source);
        Assert.Equal(new[] { ScriptAction.Press, ScriptAction.Release }, events.Select(e => e.Action));
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("line 2", error.Message);
    }

    [Fact]
    public void ScriptEventsPlayInTimeOrderAndLinesOfOneMomentKeepTheirOrder()
    {
        // The press and the move share second 1, so only a sort that keeps the written order of
        // equal times passes.
        var events = InputScript.Parse("2 release 5 5\n1 press 5 5\n1 move 6 6\n0.5 key space");
        Assert.Equal(new[] { ScriptAction.Key, ScriptAction.Press, ScriptAction.Move, ScriptAction.Release }, events.Select(e => e.Action));
    }

    [Fact]
    public void ShotLinesAskForACaptureInTheirFrame()
    {
        using var world = new World(1);
        var taken = new List<(string path, int frame)>();
        world.Capturer = path => taken.Add((path, world.Time.FrameCount));
        world.InputSources.Add(new ScriptedInput(InputScript.Parse("0.5 shot a.png\n1 shot b.png")));
        world.Run(2);
        // At 0.5 s, 30 frames of 1/60 s have gone by, so the shot belongs to the next one, counted
        // 31. In the same way 1 s gives 61.
        Assert.Equal(new[] { ("a.png", 31), ("b.png", 61) }, taken);
    }
}
