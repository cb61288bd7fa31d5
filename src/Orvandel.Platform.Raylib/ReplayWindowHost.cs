using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>What a replay in the window shows and keeps beside the run itself.</summary>
/// <param name="Label">The line shown in the corner: "replay" with the run's score, date and player.</param>
/// <param name="ShotFolder">A folder for a picture (label included) every <paramref name="ShotEverySeconds"/> of the run's time; null takes none.</param>
public sealed record ReplayWindowOptions(string Label, string? ShotFolder = null, double ShotEverySeconds = 2.0);

/// <summary>
/// Plays a recorded run in the window at the pace it was played: each recorded frame is ticked with its own delta
/// once as much real time has passed. Space pauses, the right arrow goes 2×, 4×, 8× and back to 1×, Escape
/// leaves. The window's mouse and keys do not reach the world; the recording is its only input. When the run's
/// frames are over the last picture stays a moment and the window closes.
/// </summary>
public sealed class ReplayWindowHost(RunPlayback playback, ReplayWindowOptions replay) : IHost
{
    private const double HoldEndSeconds = 2.0;
    private static readonly int[] Speeds = [1, 2, 4, 8];

    public int Run(World world, HostOptions options)
    {
        if (WindowHost.Open(world, options) is not { } window) return 3;
        try
        {
            Play(world, options, window);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Play(World world, HostOptions options, WindowState window)
    {
        var painters = new WindowHost.Painters(world);
        world.InputSources.Clear();
        world.InputSources.Add(playback);
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double quitAfter = options.QuitAfterSeconds ?? double.PositiveInfinity;
        double last = 0, budget = 0, runSeconds = 0, nextShotAt = 0, endedAt = double.NaN;
        int speedIndex = 0, shots = 0;
        bool paused = false, pending = playback.TryNext(out double pendingDelta);
        if (replay.ShotFolder is not null) Directory.CreateDirectory(replay.ShotFolder);
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                double now = clock.Elapsed.TotalSeconds;
                double real = now - last;
                last = now;
                // The queue of presses, not the keys' state: a tap let go within one frame is still a press.
                bool leave = false, timeUp = now >= quitAfter;
                for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
                {
                    if (code == (int)KeyboardKey.Escape) leave = true;
                    else if (code == (int)KeyboardKey.Space) paused = !paused;
                    else if (code == (int)KeyboardKey.Right) speedIndex = (speedIndex + 1) % Speeds.Length;
                }
                if (leave) break;
                // A stall (a slow machine, a dragged window) is not made up for in a burst.
                if (!paused) budget = Math.Min(budget + real * Speeds[speedIndex], 0.25 * Speeds[speedIndex]);

                stats.BeginWork();
                Raylib.BeginDrawing();
                bool ticked = false;
                while (pending && budget >= pendingDelta)
                {
                    budget -= pendingDelta;
                    runSeconds += pendingDelta;
                    world.Tick(pendingDelta);
                    ticked = true;
                    pending = playback.TryNext(out pendingDelta);
                }
                if (!ticked) world.Drawer?.Invoke(world);
                if (!pending && double.IsNaN(endedAt)) endedAt = now;
                DrawLabel(painters.Fonts, paused, Speeds[speedIndex], !pending);
                if (replay.ShotFolder is not null && runSeconds > 0 && (runSeconds >= nextShotAt || endedAt == now))
                {
                    nextShotAt = runSeconds + replay.ShotEverySeconds;
                    ScreenGrab.Save(Path.Combine(replay.ShotFolder, "replay-" + (++shots).ToString("D4", CultureInfo.InvariantCulture) + ".png"));
                }
                // Time up (--quit-after) ends on this frame, drawn, as the end of the run does.
                bool lastFrame = timeUp || (!pending && now - endedAt >= HoldEndSeconds);
                if (lastFrame && options.ScreenshotPath is not null) ScreenGrab.Save(options.ScreenshotPath);
                stats.EndWork(world.Time.UnscaledTimeSinceStart);
                stats.CountDraws(painters.Draws, painters.Triangles);
                Raylib.EndDrawing();
                if (lastFrame) break;
                window.EndFrame(world.Input);
            }
        }
        finally
        {
            painters.Dispose();
        }
        Console.Out.WriteLine(stats.SummaryLine(world));
    }

    private void DrawLabel(Fonts fonts, bool paused, int speed, bool ended)
    {
        string state = ended ? "  · end of the run" : paused ? "  · paused" : speed > 1 ? $"  · {speed}×" : "";
        string text = replay.Label + state;
        const int size = 18, pad = 6;
        int width = (int)MathF.Ceiling(fonts.MeasureWidth(text, size, false));
        // Bottom left: the play panel's buttons hold the top corners.
        int top = Raylib.GetScreenHeight() - 8 - (size + 2 * pad);
        Raylib.DrawRectangle(8, top, width + 2 * pad, size + 2 * pad, new Raylib_cs.Color(0, 0, 0, 150));
        fonts.Draw(text, new System.Numerics.Vector2(8 + pad, top + pad), size, false, Raylib_cs.Color.White);
    }
}
