namespace Orvandel.Platform;

/// <summary>Size of the picture in pixels, as the host reports it each frame.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;

    /// <summary>Sets the size; hosts call this when the window changes.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>The current screen size.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}

/// <summary>Application-wide requests.</summary>
public static class Application
{
    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;

    /// <summary>Whether the window has the player's attention: focused and not minimised.</summary>
    public static bool IsFocused => World.Current.IsFocused;

    /// <summary>
    /// Raised at the start of a frame in which the window gains or loses focus or is minimised or restored, with
    /// the new <see cref="IsFocused"/>. Listeners join the current world; remove them when done.
    /// </summary>
    public static event Action<bool> FocusChanged
    {
        add => World.Current.FocusChanged += value;
        remove => World.Current.FocusChanged -= value;
    }
}
