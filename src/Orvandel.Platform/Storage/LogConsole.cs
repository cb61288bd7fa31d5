using System.Runtime.InteropServices;
using System.Text;

namespace Orvandel.Platform;

/// <summary>
/// Standard error as the log writes it. On Linux and macOS, where the locale's character set is UTF-8 (or names
/// none), a line's bytes are written to the descriptor at once, as the console's own writer would write them: the
/// first line through the console made its writers and set the terminal up, several milliseconds of the start
/// before the window could begin to open. Under any other character set, on other systems, or once a write fails,
/// the console's writer writes the lines, as it always did. Callers serialise their calls.
/// </summary>
internal static class LogConsole
{
    private const int StandardError = 2;
    private const int Interrupted = 4; // EINTR, the same on Linux and macOS

    private static bool chosen;
    private static bool direct;
    private static byte[] buffer = new byte[1024];

    public static void WriteLine(string line)
    {
        if (!chosen)
        {
            chosen = true;
            direct = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && IsUtf8(Charset(Environment.GetEnvironmentVariable));
        }
        if (direct && WriteDirect(line)) return;
        Console.Error.WriteLine(line);
    }

    /// <summary>Writes the line and its end; false, with nothing written and the console's writer used from now on, when the first write fails.</summary>
    private static bool WriteDirect(string line)
    {
        int most = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (most > buffer.Length) buffer = new byte[Math.Max(most, buffer.Length * 2)];
        int count = Encoding.UTF8.GetBytes(line, buffer);
        buffer[count++] = (byte)'\n';
        for (int done = 0; done < count;)
        {
            nint wrote;
            try
            {
                wrote = write(StandardError, ref buffer[done], count - done);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                wrote = -1;
            }
            if (wrote > 0)
            {
                done += (int)wrote;
                continue;
            }
            if (wrote < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
            direct = false;
            // A line cut short is finished by the console's writer; one not begun is written whole there.
            if (done == 0) return false;
            Console.Error.Write(Encoding.UTF8.GetString(buffer, done, count - done));
            return true;
        }
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int descriptor, ref byte bytes, nint count);

    /// <summary>The character set the locale names, as the console reads it: the first of LC_ALL, LC_MESSAGES and LANG that is set, after its "." and before any "@".</summary>
    internal static string? Charset(Func<string, string?> variable)
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            locale = variable(name);
            if (!string.IsNullOrWhiteSpace(locale)) break;
        }
        if (locale is null) return null;
        int at = locale.IndexOf('@');
        if (at >= 0) locale = locale[..at];
        int dot = locale.IndexOf('.');
        return dot >= 0 ? locale[(dot + 1)..] : null;
    }

    /// <summary>Whether the console writes UTF-8 under <paramref name="charset"/>: for none named, and for UTF-8 by either of its names.</summary>
    internal static bool IsUtf8(string? charset) =>
        charset is null || charset.Equals("UTF-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
}
