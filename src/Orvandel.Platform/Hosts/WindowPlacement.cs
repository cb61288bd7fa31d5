namespace Orvandel.Platform;

/// <summary>A rectangle of the desktop in pixels: a screen's area, or where a window stands.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The area of this rectangle that lies over <paramref name="other"/>, in square pixels.</summary>
    public long OverlapWith(ScreenArea other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window stood when the game last ended: its position and size while windowed, and whether it filled
/// the screen. Kept in the preferences under "window.x", "window.y", "window.width", "window.height" and
/// "window.fullScreen"; brought back with <see cref="FitTo"/>, so that a screen unplugged since does not leave the
/// window out of sight.
/// </summary>
public readonly record struct WindowPlacement(ScreenArea Area, bool FullScreen)
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullScreenKey = "window.fullScreen";

    /// <summary>The placement kept in <paramref name="preferences"/>, or null when none was kept (or only part of one).</summary>
    public static WindowPlacement? Load(PreferenceStore preferences)
    {
        if (!preferences.HasKey(XKey) || !preferences.HasKey(YKey) || !preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return null;
        var area = new ScreenArea(preferences.GetInt(XKey), preferences.GetInt(YKey), preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
        return new WindowPlacement(area, preferences.GetInt(FullScreenKey) != 0);
    }

    /// <summary>Keeps this placement in <paramref name="preferences"/> (the store writes only the values that changed).</summary>
    public void Save(PreferenceStore preferences)
    {
        preferences.SetInt(XKey, Area.X);
        preferences.SetInt(YKey, Area.Y);
        preferences.SetInt(WidthKey, Area.Width);
        preferences.SetInt(HeightKey, Area.Height);
        preferences.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// This placement moved and shrunk as little as needed to lie wholly on one of <paramref name="screens"/>: the
    /// screen that holds most of it, or the first screen (centred there) when it lies on none. A size below
    /// <see cref="MinWidth"/> × <see cref="MinHeight"/> grows to it. Without screens it keeps its place.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> screens)
    {
        int width = Math.Max(MinWidth, Area.Width);
        int height = Math.Max(MinHeight, Area.Height);
        if (screens.Count == 0) return this with { Area = Area with { Width = width, Height = height } };

        var wanted = Area with { Width = width, Height = height };
        int best = -1;
        long bestOverlap = 0;
        for (int i = 0; i < screens.Count; i++)
        {
            long overlap = wanted.OverlapWith(screens[i]);
            if (overlap > bestOverlap) { best = i; bestOverlap = overlap; }
        }
        var screen = screens[Math.Max(best, 0)];
        width = Math.Clamp(width, Math.Min(MinWidth, screen.Width), Math.Max(screen.Width, 1));
        height = Math.Clamp(height, Math.Min(MinHeight, screen.Height), Math.Max(screen.Height, 1));
        int x, y;
        if (best < 0)
        {
            x = screen.X + (screen.Width - width) / 2;
            y = screen.Y + (screen.Height - height) / 2;
        }
        else
        {
            x = Math.Clamp(Area.X, screen.X, screen.X + screen.Width - width);
            y = Math.Clamp(Area.Y, screen.Y, screen.Y + screen.Height - height);
        }
        return this with { Area = new ScreenArea(x, y, width, height) };
    }
}
