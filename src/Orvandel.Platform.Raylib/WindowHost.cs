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

    private static void RunFrames(World world, HostOptions options)
    {
        using var fonts = new Fonts();
        using var worldPainter = new WorldPainter();
        using var uiPainter = new UiPainter(fonts);
        using var audio = new AudioDevice(world.Audio);
        world.Ui.TextMeasurer = fonts;
        world.InputSources.Insert(0, new DeviceInput());
        world.Drawer = w =>
        {
            var frame = w.Render.BuildFrame();
            Raylib.ClearBackground(UiPainter.ToRaylib(frame.ClearColor));
            worldPainter.Draw(frame);
            uiPainter.Draw(frame);
        };
        world.Capturer = ScreenGrab.Save;

        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double quitAfter = options.QuitAfterSeconds ?? double.PositiveInfinity;
        double last = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                double delta = now - last;
                last = now;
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
            world.Drawer = null;
            world.Capturer = null;
            world.Ui.TextMeasurer = FixedAdvanceTextMeasurer.Instance;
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
