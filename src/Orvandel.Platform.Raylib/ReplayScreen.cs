using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Orvandel.Platform.Desktop;

/// <summary>How a recorded run shown in the window ended.</summary>
internal enum ReplayEnd
{
    /// <summary>Escape, or the run's end (and, alone in its window, the moment its last picture stood).</summary>
    Left,

    /// <summary>The window was closed, or the system asked the game to end.</summary>
    Closed,

    /// <summary>The host's time (--quit-after) ran out.</summary>
    TimeUp,
}

/// <summary>
/// Shows a recorded run in the open window at the pace it was played: each recorded frame is ticked with its own
/// delta once as much real time has passed. Space pauses, the right arrow goes 2×, 4×, 8× and back to 1×, Escape
/// leaves; F11 and Alt+Enter still switch full screen. The window's mouse and keys do not reach the run's world:
/// the recording is its only input. The run is drawn at the window size it was played in and fitted into the
/// window as it is now, with a label in the bottom left corner.
/// </summary>
internal sealed class ReplayScreen(WindowHost.Painters painters, string label) : IDisposable
{
    private const double HoldEndSeconds = 2.0;
    private static readonly int[] Speeds = [1, 2, 4, 8];

    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>
    /// Whether the last picture stays, once the run's frames are over, until Escape (the game's own window going
    /// back to where it was); otherwise the replay ends a moment after it (a replay alone in its window).
    /// </summary>
    public bool WaitsAtEnd { get; init; }

    /// <summary>A folder for a picture every <see cref="ShotEverySeconds"/> of the run's time; null takes none.</summary>
    public string? ShotFolder { get; init; }

    public double ShotEverySeconds { get; init; } = 2.0;

    /// <summary>Whether the game has been asked to end meanwhile (a quit signal); checked every frame.</summary>
    public Func<bool>? QuitAsked { get; init; }

    /// <summary>The world draws in the last picture of the run.</summary>
    public int LastDraws { get; private set; }

    /// <summary>
    /// The pictures of the run in which some of its world was drawn (not those wholly under the loading cover, which
    /// a run shows between its levels).
    /// </summary>
    public int PicturesOfTheWorld { get; private set; }

    /// <summary>The triangles of those draws.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>
    /// Plays <paramref name="playback"/> into <paramref name="world"/>, ticking each frame through
    /// <paramref name="tick"/> (false: the frame failed, and the run is over there), until it ends.
    /// </summary>
    public ReplayEnd Play(World world, RunPlayback playback, Func<double, bool> tick, WindowState window, FrameStats stats,
        Stopwatch clock, double quitAtSeconds, string? screenshotPath)
    {
        // Frames played in one go (at 8×, or after a stall) are drawn once, after the last of them; the world
        // still knows that its frames are drawn (the water swells).
        world.Drawer = DrawnLater;
        // Nothing of a replay writes files: the run's own picture requests go unanswered, as when it is verified.
        world.Capturer = null;
        double last = clock.Elapsed.TotalSeconds, budget = 0, runSeconds = 0, nextShotAt = 0, endedAt = double.NaN;
        int speedIndex = 0, shots = 0;
        bool paused = false, pending = playback.TryNext(out double pendingDelta);
        if (ShotFolder is not null) Directory.CreateDirectory(ShotFolder);
        while (true)
        {
            if (Raylib.WindowShouldClose() || QuitAsked?.Invoke() == true) return ReplayEnd.Closed;
            double now = clock.Elapsed.TotalSeconds;
            double real = now - last;
            last = now;
            // The queue of presses, not the keys' state: a tap let go within one frame is still a press.
            bool leave = false, flipFullScreen = false, timeUp = now >= quitAtSeconds;
            for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            {
                if (code == (int)KeyboardKey.Escape) leave = true;
                else if (code == (int)KeyboardKey.Space) paused = !paused;
                else if (code == (int)KeyboardKey.Right) speedIndex = (speedIndex + 1) % Speeds.Length;
                else if (code == (int)KeyboardKey.F11) flipFullScreen = true;
                else if (code == (int)KeyboardKey.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) flipFullScreen = true;
            }
            if (leave) return ReplayEnd.Left;
            // A stall (a slow machine, a dragged window) is not made up for in a burst.
            if (!paused) budget = Math.Min(budget + real * Speeds[speedIndex], 0.25 * Speeds[speedIndex]);

            stats.BeginWork();
            Raylib.BeginDrawing();
            bool ticked = false, lastTicked = false;
            while (pending && budget >= pendingDelta)
            {
                // A fallen run's last frame hands its score to the board (which the replay has none of, so
                // it would show the board's loading cover): the last picture stays the run's own.
                lastTicked = playback.Ended;
                if (lastTicked && ticked) DrawIntoTarget(world);
                budget -= pendingDelta;
                runSeconds += pendingDelta;
                ticked = true;
                if (!tick(pendingDelta)) { pending = false; break; }
                pending = playback.TryNext(out pendingDelta);
            }
            // Before its first frame the run is drawn as it stands, so the window shows it at once.
            if ((ticked && !lastTicked) || !hasTarget) DrawIntoTarget(world);
            if (!pending && double.IsNaN(endedAt)) endedAt = now;
            ScreenClear.Clear(RlColor.Black);
            ShowTarget();
            DrawLabel(paused, Speeds[speedIndex], !pending);
            if (ShotFolder is not null && runSeconds > 0 && (runSeconds >= nextShotAt || endedAt == now))
            {
                nextShotAt = runSeconds + ShotEverySeconds;
                ScreenGrab.Save(Path.Combine(ShotFolder, "replay-" + (++shots).ToString("D4", CultureInfo.InvariantCulture) + ".png"));
            }
            // Time up (--quit-after) ends on this frame, drawn, as the end of the run does.
            bool over = !WaitsAtEnd && !pending && now - endedAt >= HoldEndSeconds;
            stats.EndWork(world.Time.UnscaledTimeSinceStart);
            if ((timeUp || over) && screenshotPath is not null) ScreenGrab.Save(screenshotPath);
            stats.CountDraws(LastDraws, LastTriangles);
            Raylib.EndDrawing();
            if (timeUp) return ReplayEnd.TimeUp;
            if (over) return ReplayEnd.Left;
            window.EndFrame(flipFullScreen);
        }
    }

    private static readonly Action<World> DrawnLater = _ => { };

    /// <summary>Draws the world's frame into a picture of the window size the run was played at.</summary>
    private void DrawIntoTarget(World world)
    {
        int width = Math.Max(world.Screen.Width, 1), height = Math.Max(world.Screen.Height, 1);
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        painters.DrawFrame(world);
        Raylib.EndTextureMode();
        LastDraws = painters.Draws;
        if (LastDraws > 0) PicturesOfTheWorld++;
        LastTriangles = painters.Triangles;
    }

    /// <summary>The run's picture, as large as the window holds it with its shape kept, in the middle.</summary>
    private void ShowTarget()
    {
        if (!hasTarget) return;
        float width = target.Texture.Width, height = target.Texture.Height;
        float screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        float scale = MathF.Min(screenWidth / width, screenHeight / height);
        var place = new Rectangle((screenWidth - width * scale) / 2f, (screenHeight - height * scale) / 2f, width * scale, height * scale);
        // A drawn picture's rows run bottom up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), place, Vector2.Zero, 0f, RlColor.White);
    }

    private string shownState = "", shownText = "";

    private void DrawLabel(bool paused, int speed, bool ended)
    {
        string state = ended ? (WaitsAtEnd ? "  · end of the run · Esc: back" : "  · end of the run")
            : paused ? "  · paused" : speed switch { 2 => "  · 2×", 4 => "  · 4×", 8 => "  · 8×", _ => "" };
        // Made again only when the state changes: a steady frame makes no new text.
        if (!ReferenceEquals(state, shownState) || shownText.Length == 0) (shownState, shownText) = (state, label + state);
        string text = shownText;
        const int size = 18, pad = 6;
        var fonts = painters.Fonts;
        int width = (int)MathF.Ceiling(fonts.MeasureWidth(text, size, false));
        // Bottom left: the play panel's buttons hold the top corners.
        int top = Raylib.GetScreenHeight() - 8 - (size + 2 * pad);
        Raylib.DrawRectangle(8, top, width + 2 * pad, size + 2 * pad, new RlColor(0, 0, 0, 150));
        fonts.Draw(text, new Vector2(8 + pad, top + pad), size, false, RlColor.White);
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
