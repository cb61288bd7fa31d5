using System.Diagnostics;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Runs the world in a resizable window with vsync: the mouse and keys as input, the world and the interface
/// drawn each frame at the window's current size, sound through the audio device when there is one. The window
/// opens at the asked size when the screen holds it, smaller otherwise; F11 or Alt+Enter switch borderless full
/// screen on and off. Quits when the window closes, the game asks, or the given seconds of real time have passed;
/// the screenshot, when asked for, is the last frame.
/// </summary>
public sealed class WindowHost : IHost
{
    public int Run(World world, HostOptions options)
    {
        if (OpenWindow(options) is int failed) return failed;
        try
        {
            RunFrames(world, options);
        }
        finally
        {
            // Fonts, meshes and the audio stream are released above, while the window still exists.
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Opens the game's window at the asked size (smaller when the screen cannot hold it); returns the exit code
    /// when it cannot be opened, after a line saying why.
    /// </summary>
    internal static int? OpenWindow(HostOptions options)
    {
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Log.Error(noDisplay);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Orvandel");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened; try --headless.");
            return 3;
        }
        // The game reads Escape itself (back and pause), so it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToScreen(options.WindowWidth, options.WindowHeight);
        QuickClicks.Install();
        return null;
    }

    /// <summary>Draws the world and its interface into the window each frame, with the fonts, meshes and sound it needs.</summary>
    internal sealed class Painters : IDisposable
    {
        private readonly World world;
        public readonly Fonts Fonts = new();
        private readonly WorldPainter worldPainter = new();
        private readonly UiPainter uiPainter;
        private readonly AudioDevice audio;

        public Painters(World world)
        {
            this.world = world;
            uiPainter = new UiPainter(Fonts);
            audio = new AudioDevice(world.Audio);
            world.Ui.TextMeasurer = Fonts;
            world.Drawer = w =>
            {
                var frame = w.Render.BuildFrame();
                Raylib.ClearBackground(UiPainter.ToRaylib(frame.ClearColor));
                worldPainter.Draw(frame);
                uiPainter.Draw(frame);
            };
            world.Capturer = ScreenGrab.Save;
        }

        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            world.Drawer = null;
            world.Capturer = null;
            world.Ui.TextMeasurer = FixedAdvanceTextMeasurer.Instance;
            audio.Dispose();
            uiPainter.Dispose();
            worldPainter.Dispose();
            Fonts.Dispose();
        }
    }

    private static void RunFrames(World world, HostOptions options)
    {
        var painters = new Painters(world);
        world.InputSources.Insert(0, new DeviceInput());

        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double quitAfter = options.QuitAfterSeconds ?? double.PositiveInfinity;
        long lastMicros = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                // Whole microseconds: a recorded run keeps each delta exactly in a few bytes.
                long nowMicros = clock.Elapsed.Ticks / TimeSpan.TicksPerMicrosecond;
                double delta = (nowMicros - lastMicros) / 1e6;
                double now = nowMicros / 1e6;
                lastMicros = nowMicros;
                bool lastFrame = now >= quitAfter;

                stats.BeginWork();
                world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                world.Tick(delta);
                if (lastFrame && options.ScreenshotPath is not null) ScreenGrab.Save(options.ScreenshotPath);
                stats.EndWork(world.Time.UnscaledTimeSinceStart);
                // Swapping waits for vsync, which is not the frame's work.
                Raylib.EndDrawing();
                if (lastFrame) break;
                ToggleFullScreenOnKeys(world.Input);
            }
        }
        finally
        {
            painters.Dispose();
        }
        Console.Out.WriteLine(stats.SummaryLine(world));
    }

    /// <summary>
    /// Shrinks the window, keeping its shape, when the screen cannot hold the asked size, and centres it then;
    /// a window of the asked size that fits is left as the system placed it.
    /// </summary>
    private static void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor);
        int screenHeight = Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowMinSize(320, 240);
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return;
        // Room is left for the system's bars and the window's frame.
        float scale = MathF.Min(screenWidth * 0.9f / width, screenHeight * 0.85f / height);
        int w = Math.Max(320, (int)(width * scale));
        int h = Math.Max(240, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (screenWidth - w) / 2, (int)origin.Y + (screenHeight - h) / 2);
    }

    /// <summary>F11, or Enter with Alt held, switches borderless full screen; the game need not know.</summary>
    private static void ToggleFullScreenOnKeys(InputState input)
    {
        if (input.KeyPressed(Key.F11) || (input.KeyPressed(Key.Enter) && input.KeyHeld(Key.Alt))) Raylib.ToggleBorderlessWindowed();
    }
}
