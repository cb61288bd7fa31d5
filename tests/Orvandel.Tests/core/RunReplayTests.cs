using System.Globalization;
using System.Numerics;
using System.Text;
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Core;

/// <summary>
/// A run is a function of its seed and, frame by frame, its delta times and input: played after two quite
/// different histories in one process, and in a fresh game given only its seed, it goes the same way frame for frame.
/// </summary>
public class RunReplayTests
{
    private const int RunSeed = 424242;
    private const int RunFrames = 60 * 80;

    // Uneven frames, the same for every playing of the run; the first is a plain 1/60 s.
    private static double FrameTime(int k) => k == 0 ? 1.0 / 60.0 : (0.6 + 0.8 * (k * 7919 % 101) / 100.0) / 60.0;

    /// <summary>One frame's input as the sources left it.</summary>
    private sealed record Sample(Vector2 Pointer, bool Down, bool WentDown, bool WentUp, float Wheel, Key[] Keys, Key[] KeysWentDown);

    /// <summary>Writes down what the sources before it wrote, once asked to.</summary>
    private sealed class Recorder : IInputSource
    {
        public readonly List<Sample> Frames = new();
        public bool On;

        public void Fill(InputFrame frame, World world)
        {
            if (!On) return;
            Frames.Add(new Sample(frame.PointerPosition, frame.PointerDown, frame.PointerWentDown, frame.PointerWentUp,
                frame.WheelDelta, frame.KeysDown.ToArray(), frame.KeysWentDown.ToArray()));
        }
    }

    /// <summary>Feeds recorded frames back, one per frame.</summary>
    private sealed class Playback(List<Sample> frames) : IInputSource
    {
        private int next;
        public bool DrivesPointer => true;

        public void Fill(InputFrame frame, World world)
        {
            if (next >= frames.Count) return;
            var s = frames[next++];
            frame.PointerPosition = s.Pointer;
            frame.PointerDown = s.Down;
            frame.PointerWentDown = s.WentDown;
            frame.PointerWentUp = s.WentUp;
            frame.WheelDelta = s.Wheel;
            frame.KeysDown.Clear();
            frame.KeysDown.UnionWith(s.Keys);
            frame.KeysWentDown.Clear();
            frame.KeysWentDown.UnionWith(s.KeysWentDown);
        }
    }

    /// <summary>What a frame of the run left behind: the run's state, the character, the camera and every soldier.</summary>
    private static string Digest(int k)
    {
        var game = GameController.instance!;
        var player = PlayerController.instance!;
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{k} {game.gameStatus} L{game.levelIndex} S{game.score} hp{player.hp} {player.isDead} {Exact(player.Transform.Position)}");
        b.Append(CultureInfo.InvariantCulture, $" to {Exact(player.agent!.Destination)} camera {Exact(Camera.Main!.Transform.Position)}");
        foreach (var e in GridManager.instance!.enemyControllers)
            b.Append(CultureInfo.InvariantCulture, $" | {e.moveState} {e.hp} {Exact(e.Transform.Position)}");
        return b.ToString();
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");

    /// <summary>Plays the run's frames from its first one, up to the end of the run, with a digest of each.</summary>
    private static List<string> PlayRun(GameSession session, RunInfo run, int from = 0)
    {
        var digests = new List<string>();
        for (int k = from; k < RunFrames; k++)
        {
            session.World.Tick(FrameTime(k));
            digests.Add(Digest(k));
            if (run.ended) break;
        }
        return digests;
    }

    [Fact]
    public void One_run_after_two_different_histories_plays_the_same_frame_for_frame()
    {
        // First history: the game has just come up; the run is a restart, with the built-in player's input, recorded.
        List<string> first;
        List<Sample> input;
        RunInfo firstRun;
        using (var session = new GameSession(11))
        {
            session.RunToMenu();
            var game = GameController.instance!;
            var recorder = new Recorder();
            RunInfo? started = null;
            game.RunStarted += r =>
            {
                started = r;
                session.World.InputSources.Add(new BotPlayer(5));
                session.World.InputSources.Add(recorder);
                recorder.On = true;
            };
            game.nextRunSeed = RunSeed;
            game.Back(true, false, false);
            while (started is null) session.World.Tick(1.0 / 60.0);
            firstRun = started;
            // The run's first frame was the one just played: its input and state count.
            first = [Digest(0)];
            first.AddRange(PlayRun(session, firstRun, from: 1));
            input = recorder.Frames;
            Assert.Empty(session.Errors);
        }

        // Second history: another game seed, the clouds switched on at the menu, the built-in player through runs,
        // deaths, boards and an interstitial at its own frame times; then the same run from the board's restart.
        List<string> second;
        RunInfo secondRun;
        bool interstitialShown = false;
        using (var session = new GameSession(99, bot: true, online: true))
        {
            session.RunToMenu();
            var game = GameController.instance!;
            SunScript.instance!.EnableClouds();
            game.Play();
            Assert.True(session.World.RunUntil(() =>
            {
                interstitialShown |= HouseInterstitialScript.instance!.Showing is not null;
                return session.Bot!.Stats.deaths >= 3 && PlayerController.instance!.isDead;
            }, 600, 1.0 / 47.0), "the player should fall three times");
            Assert.True(interstitialShown, "an interstitial should have come up between runs");
            game.nextRunSeed = RunSeed;
            // An interstitial over the run itself is something the run is given (a replay shows it again), so
            // this restart asks for none.
            game.adsIndex = 0;
            RunInfo? started = null;
            game.RunStarted += r =>
            {
                if (r.seed != RunSeed) return;
                started = r;
                session.World.InputSources.Remove(session.Bot!);
                session.World.InputSources.Add(new Playback(input));
            };
            Assert.True(session.RunUntil(() => started is not null, 30), "the player should restart from the board");
            secondRun = started!;
            // The frame the run began in has been played: it is the run's first.
            second = [Digest(0)];
            second.AddRange(PlayRun(session, secondRun, from: 1));
            Assert.Empty(session.Errors);
        }

        // Third: a fresh game given the run's seed, straight from the menu it comes up with, as a replay would start.
        List<string> third;
        using (var session = new GameSession(3, options: new GameOptions { RunSeed = RunSeed }))
        {
            session.RunToMenu();
            session.World.Run(1.7, 1.0 / 40.0);
            session.World.InputSources.Add(new Playback(input));
            var game = GameController.instance!;
            game.Play();
            third = PlayRun(session, game.run!);
            Assert.Equal(RunSeed, game.run!.seed);
        }

        Assert.Equal(RunSeed, firstRun.seed);
        Assert.Equal(RunSeed, secondRun.seed);
        Assert.True(first.Count > 600, $"the run should last a while, not {first.Count} frames");
        Assert.True(firstRun.levelReached >= 2 || firstRun.died, "the run should get somewhere");
        int firstDifference = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(firstDifference < 0, firstDifference < 0 ? "" : $"frame {firstDifference}:\n{first[firstDifference]}\n{second[firstDifference]}");
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first, third);
        Assert.Equal((firstRun.score, firstRun.levelReached, firstRun.died, firstRun.deathFrame),
            (secondRun.score, secondRun.levelReached, secondRun.died, secondRun.deathFrame));
    }
}
