using System.Diagnostics;

namespace Orvandel.Tests.Online;

/// <summary>
/// Makes a folder that cannot be written while it lives: by its mode, or, for the superuser whom modes do not stop,
/// by the file system's immutable flag. Null when neither can be done here.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    private readonly bool flagged;

    private ReadOnlyFolder(string path, bool flagged)
    {
        this.path = path;
        this.flagged = flagged;
    }

    public static ReadOnlyFolder? Make(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!Writable(path)) return new ReadOnlyFolder(path, flagged: false);
        if (Run("chattr", "+i", path) && !Writable(path)) return new ReadOnlyFolder(path, flagged: true);
        Run("chattr", "-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return null;
    }

    public void Dispose()
    {
        if (flagged) Run("chattr", "-i", path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Writable(string path)
    {
        string probe = Path.Combine(path, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a folder that cannot be written; skipped where none can be made.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        string probe = Directory.CreateTempSubdirectory("orvandel-probe-").FullName;
        using (var folder = ReadOnlyFolder.Make(probe))
            if (folder is null) Skip = "No folder can be made read-only here";
        Directory.Delete(probe);
    }
}
