namespace Orvandel.Platform;

/// <summary>The game's persistent data folder: the per-user default for the system, or the one asked for.</summary>
public static class DataFolder
{
    /// <summary>The folder to use, created when missing.</summary>
    public static string Resolve(string? overridePath)
    {
        string path = overridePath ?? DefaultPath();
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }

    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Orvandel");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Orvandel");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "orvandel");
    }
}
