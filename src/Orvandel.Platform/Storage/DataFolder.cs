namespace Orvandel.Platform;

/// <summary>
/// Finds the game's persistent data folder: the one given on the command line, or the user's own data folder
/// for applications on this system (Linux: <c>$XDG_DATA_HOME/orvandel</c>, else <c>~/.local/share/orvandel</c>;
/// Windows: <c>%APPDATA%\Orvandel</c>; macOS: <c>~/Library/Application Support/Orvandel</c>).
/// </summary>
public static class DataFolder
{
    internal enum Os { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder, created when missing: <paramref name="overridePath"/> (made absolute) when given, else the
    /// per-user default. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// folder cannot be created.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        string path = string.IsNullOrWhiteSpace(overridePath) ? DefaultPath() : Path.GetFullPath(overridePath);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The per-user default folder on this system, without creating it.</summary>
    public static string DefaultPath()
    {
        var os = OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;
        return DefaultFor(
            os,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string DefaultFor(Os os, string? xdgDataHome, string home, string appData)
    {
        // Without a known home the folder lands beside the game rather than nowhere.
        if (string.IsNullOrEmpty(home)) home = Path.GetFullPath(".");
        switch (os)
        {
            case Os.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? home : appData, "Orvandel");
            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Orvandel");
            default:
                // A relative XDG_DATA_HOME is invalid and is to be ignored.
                if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
                    return Path.Combine(xdgDataHome, "orvandel");
                return Path.Combine(home, ".local", "share", "orvandel");
        }
    }
}
