using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// The window's place, full screen and frame cap as the game's display settings ask: brought back from the
/// preferences when the window opens, followed every frame, and kept in the preferences when the window closes.
/// </summary>
internal sealed class WindowState
{
    private DisplaySettings display;
    private readonly FramePacer pacer = new(new SystemPacingClock());
    private ScreenArea windowed;
    private bool vsync;

    private WindowState(DisplaySettings display, ScreenArea windowed, bool vsync)
    {
        this.display = display;
        this.windowed = windowed;
        this.vsync = vsync;
    }

    /// <summary>
    /// Opens the window as <paramref name="display"/> asks, where <paramref name="preferences"/> kept it last time
    /// (fitted to the screens there are now), or at the asked size when nothing was kept; <paramref name="display"/>
    /// learns the window's full screen and the display's refresh rate. Returns null when no window could be opened.
    /// </summary>
    public static WindowState? Open(DisplaySettings display, PreferenceStore preferences, HostOptions options)
    {
        var kept = WindowPlacement.Load(preferences);
        if (kept is { FullScreen: true }) display.FullScreen = true;
        bool vsync = display.FrameCap == DisplaySettings.DisplayRate;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        int width = kept?.Area.Width ?? options.WindowWidth;
        int height = kept?.Area.Height ?? options.WindowHeight;
        Raylib.InitWindow(Math.Max(WindowPlacement.MinWidth, width), Math.Max(WindowPlacement.MinHeight, height), "Orvandel");
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (display.Icon is { } icon) SetIcon(icon);
        if (kept is { } placement)
        {
            var area = placement.FitTo(Screens()).Area;
            Raylib.SetWindowSize(area.Width, area.Height);
            Raylib.SetWindowPosition(area.X, area.Y);
        }
        else
        {
            FitToScreen(width, height);
        }
        var state = new WindowState(display, CurrentArea(), vsync);
        state.ReadRefreshRate();
        if (display.FullScreen) Raylib.ToggleBorderlessWindowed();
        return state;
    }

    /// <summary>
    /// Follows <paramref name="settings"/> from now on instead of the settings the window opened with: they learn
    /// the window's full screen and refresh rate, and the window takes their icon.
    /// </summary>
    public void Adopt(DisplaySettings settings)
    {
        settings.FullScreen = display.FullScreen;
        settings.RefreshRate = display.RefreshRate;
        display = settings;
        if (settings.Icon is { } icon) SetIcon(icon);
    }

    /// <summary>Follows what the game asks this frame (F11 and Alt+Enter flip full screen), then waits out the frame's slot.</summary>
    public void EndFrame(InputState input) =>
        EndFrame(input.KeyPressed(Key.F11) || (input.KeyPressed(Key.Enter) && input.KeyHeld(Key.Alt)));

    /// <summary>Follows the display settings, switching full screen first when <paramref name="flipFullScreen"/>, then waits out the frame's slot.</summary>
    public void EndFrame(bool flipFullScreen)
    {
        if (flipFullScreen) display.FullScreen = !display.FullScreen;
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            if (display.FullScreen) windowed = CurrentArea();
            Raylib.ToggleBorderlessWindowed();
            ReadRefreshRate();
        }
        bool wantVsync = display.FrameCap == DisplaySettings.DisplayRate;
        if (wantVsync != vsync)
        {
            vsync = wantVsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        pacer.EndFrame(display.TargetFramesPerSecond);
    }

    /// <summary>Keeps where the window stands (its windowed place, when it fills the screen) for the next start.</summary>
    public void Remember(PreferenceStore preferences)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full && !Raylib.IsWindowMinimized()) windowed = CurrentArea();
        new WindowPlacement(windowed, full).Save(preferences);
    }

    private static unsafe void SetIcon(Texture2D icon)
    {
        // The system copies the pixels, so they need to stay put only for the call.
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private void ReadRefreshRate() => display.RefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    private static ScreenArea CurrentArea()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) screens.Add(new ScreenArea((int)origin.X, (int)origin.Y, w, h));
        }
        return screens;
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
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return;
        // Room is left for the system's bars and the window's frame.
        float scale = MathF.Min(screenWidth * 0.9f / width, screenHeight * 0.85f / height);
        int w = Math.Max(WindowPlacement.MinWidth, (int)(width * scale));
        int h = Math.Max(WindowPlacement.MinHeight, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (screenWidth - w) / 2, (int)origin.Y + (screenHeight - h) / 2);
    }
}
