using System.Diagnostics;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Runs the world in a resizable window: the mouse and keys as input, the world and the interface drawn each frame
/// at the window's current size, sound through the audio device when there is one. The window opens where it stood
/// when the game last closed, or at the asked size when the screen holds it (smaller otherwise); it holds the frame
/// cap and full screen of the world's display settings, and F11 or Alt+Enter switch borderless full screen. Quits when the window closes, the game asks, or the given seconds of real time have passed;
/// the screenshot, when asked for, is the last frame. A visit the game asks for (a recorded run shown in its
/// place) plays in the window while the game's world stands still, and the game picks up where it was.
/// </summary>
public sealed class WindowHost : IHost
{
    /// <summary>
    /// Opens the window while <paramref name="built"/> makes the world on another thread, then runs the world in it
    /// as <see cref="Run(World, HostOptions)"/> does. Until the world is handed over the window follows
    /// <paramref name="display"/> (the frame cap the world will ask) and the placement kept in
    /// <paramref name="preferences"/>, the store the world is given, which is safe to read beside the build; then
    /// it follows the world's own display settings, and the world is current on this thread. A build that fails
    /// closes the window and throws its error here.
    /// </summary>
    public int Run(Task<World> built, PreferenceStore preferences, DisplaySettings display, HostOptions options)
    {
        var window = Open(display, preferences, options);
        World world;
        try
        {
            world = built.GetAwaiter().GetResult();
        }
        catch
        {
            if (window is not null) Raylib.CloseWindow();
            throw;
        }
        world.MakeCurrent();
        if (window is null) return 3;
        window.Adopt(world.Display);
        return Run(world, options, window);
    }

    public int Run(World world, HostOptions options)
    {
        if (Open(world.Display, world.Preferences, options) is not { } window) return 3;
        return Run(world, options, window);
    }

    private static int Run(World world, HostOptions options, WindowState window)
    {
        try
        {
            RunFrames(world, options, window);
        }
        finally
        {
            window.Remember(world.Preferences);
            // Fonts, meshes and the audio stream are released above, while the window still exists.
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Checks on a worker whether a display answers and, once one does, starts on workers what the window needs but
    /// can make without it: the fonts' glyphs, the sound device, the first frames' code and the lookup of the mouse
    /// button hook. A start that calls this as early as it can has them further along when the window is open; the
    /// window's opening begins whatever was not begun.
    /// </summary>
    public static void BeginPreparing() =>
        preparing ??= DisplayCheck.BeginChecking().ContinueWith(check =>
        {
            if (check.Result is null) BeginWorkers();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    // The workers' start, begun once a display answered (BeginPreparing), until the window's opening waits for it.
    private static Task? preparing;

    private static void BeginWorkers()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Fonts.BeginLoading();
        AlsaQuiet.Install();
        DeviceRate.BeginOpening();
        FirstFramesWarmUp.Begin();
        WorldPainter.BeginWarmingUp();
        QuickClicks.BeginFinding();
    }

    /// <summary>Opens the game's window as the display settings ask; null, after a line saying why, when it cannot be opened.</summary>
    internal static WindowState? Open(World world, HostOptions options) => Open(world.Display, world.Preferences, options);

    private static WindowState? Open(DisplaySettings display, PreferenceStore preferences, HostOptions options)
    {
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Log.Error(noDisplay);
            return null;
        }
        // The workers began when the display answered; what a window before this one took is begun again here.
        var begun = preparing;
        preparing = null;
        begun?.GetAwaiter().GetResult();
        BeginWorkers();
        if (WindowState.Open(display, preferences, options) is not { } window)
        {
            Log.Error("The window could not be opened; try --headless.");
            return null;
        }
        // The game reads Escape itself (back and pause), so it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        QuickClicks.Install();
        return window;
    }

    /// <summary>Draws the world and its interface into the window each frame, with the fonts, meshes and sound it needs.</summary>
    internal sealed class Painters : IDisposable
    {
        private readonly World world;
        public readonly Fonts Fonts = new();

        /// <summary>The world draws of the last frame.</summary>
        public int Draws => worldPainter.Draws;

        /// <summary>The triangles the world draws of the last frame held.</summary>
        public int Triangles => worldPainter.Triangles;
        private readonly WorldPainter worldPainter = new();
        private readonly UiPainter uiPainter;
        private readonly AudioDevice audio;
        private bool disposed;

        public Painters(World world)
        {
            this.world = world;
            uiPainter = new UiPainter(Fonts);
            audio = new AudioDevice(world.Audio);
            world.Ui.TextMeasurer = Fonts;
            world.Drawer = DrawFrame;
            world.Capturer = ScreenGrab.Save;
            worldPainter.WarmUp(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            uiPainter.WarmUp();
        }

        /// <summary>Draws <paramref name="w"/>'s frame, world and interface, into the target being drawn.</summary>
        public void DrawFrame(World w)
        {
            var frame = w.Render.BuildFrame();
            ScreenClear.Clear(UiPainter.ToRaylib(frame.ClearColor));
            worldPainter.Draw(frame);
            uiPainter.Draw(frame);
        }

        /// <summary>Lets <paramref name="guest"/> be heard and measure its text with the window's fonts; <see cref="TakeBack"/> ends it.</summary>
        public void Lend(World guest)
        {
            guest.Ui.TextMeasurer = Fonts;
            audio.Feed(guest.Audio);
        }

        /// <summary>The window's sound is the painters' own world's again.</summary>
        public void TakeBack() => audio.Feed(world.Audio);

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

    private static void RunFrames(World world, HostOptions options, WindowState window)
    {
        var painters = new Painters(world);
        var device = new DeviceInput();
        world.InputSources.Insert(0, device);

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
                stats.EndWork(world.Time.UnscaledTimeSinceStart);
                // The picture asked for at the end is read and written after the frame's work is counted: it is
                // not part of the game's frame.
                if (lastFrame && options.ScreenshotPath is not null) ScreenGrab.Save(options.ScreenshotPath);
                stats.CountDraws(painters.Draws, painters.Triangles);
                // Swapping waits for vsync, and the cap waits out the frame's slot: neither is the frame's work.
                Raylib.EndDrawing();
                stats.FrameShown();
                if (lastFrame) break;
                window.EndFrame(world.Input);
                if (world.TakeVisit() is { } visit)
                {
                    var end = ShowVisit(world, visit, painters, window, stats, clock, quitAfter, options.ScreenshotPath);
                    if (end != ReplayEnd.Left) break;
                    // The world picks up where it stood: its next frame is an ordinary one, not the visit's length.
                    lastMicros = clock.Elapsed.Ticks / TimeSpan.TicksPerMicrosecond;
                    device.Resume();
                }
            }
        }
        finally
        {
            painters.Dispose();
        }
        Console.Out.WriteLine(stats.SummaryLine(world));
    }

    /// <summary>
    /// Shows the visit in the window while <paramref name="home"/> stands still, then makes it current again; the
    /// window's mouse and keys work the replay's controls only.
    /// </summary>
    private static ReplayEnd ShowVisit(World home, WorldVisit visit, Painters painters, WindowState window, FrameStats stats,
        Stopwatch clock, double quitAfter, string? screenshotPath)
    {
        if (visit.Enter(home) is not { } guest) return ReplayEnd.Left;
        bool played = true;
        var end = ReplayEnd.Left;
        QuitSignals? signals = null;
        foreach (var source in home.InputSources)
            if (source is QuitSignals quit) signals = quit;
        // A quit signal reaches the game through its own frames, which stand still meanwhile: the replay ends for it.
        var screen = new ReplayScreen(painters, visit.Label) { WaitsAtEnd = true, QuitAsked = signals is null ? null : () => signals.Received is not null };
        try
        {
            painters.Lend(guest);
            end = screen.Play(guest, visit.Playback, delta => played &= visit.TickGuest(guest, delta), window, stats, clock, quitAfter, screenshotPath);
            Log.Info($"The replay is left after {visit.Playback.FramesPlayed} of {visit.Playback.Header.FrameCount} frames ({screen.PicturesOfTheWorld} pictures of its world, {screen.LastDraws} world draws in the last).");
        }
        finally
        {
            screen.Dispose();
            painters.TakeBack();
            visit.Leave(home, guest, played);
        }
        return end;
    }
}
