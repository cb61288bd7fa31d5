using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Whether there is a display to open the window on. Without one the windowing library crashes the process
/// instead of failing, so the window host asks first and can say what to do instead.
/// </summary>
public static class DisplayCheck
{
    // The check begun ahead on a worker (BeginChecking), until the next Problem() takes its answer.
    private static Task<string?>? checking;

    /// <summary>
    /// Starts the check on a worker, so that it goes on beside the rest of the start; the next
    /// <see cref="Problem()"/> takes its answer, which the result also gives.
    /// </summary>
    public static Task<string?> BeginChecking() => checking ??= Task.Run(CheckNow);

    /// <summary>Why no window can be opened here, naming --headless; null when a display answers.</summary>
    public static string? Problem()
    {
        var begun = checking;
        checking = null;
        return begun is null ? CheckNow() : begun.GetAwaiter().GetResult();
    }

    private static string? CheckNow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Problem(
            Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));
    }

    /// <summary>The check for the given X display name, Wayland display name and runtime folder.</summary>
    public static string? Problem(string? display, string? waylandDisplay, string? runtimeDir)
    {
        if (!string.IsNullOrEmpty(waylandDisplay) && WaylandAnswers(waylandDisplay, runtimeDir)) return null;
        if (!string.IsNullOrEmpty(display) && XAnswers(display)) return null;
        string which = string.IsNullOrEmpty(display) && string.IsNullOrEmpty(waylandDisplay)
            ? "DISPLAY is not set"
            : $"no display answers at {(string.IsNullOrEmpty(display) ? "WAYLAND_DISPLAY=" + waylandDisplay : "DISPLAY=" + display)}";
        return $"There is no display to open the window on ({which}); run with --headless to play without a window.";
    }

    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        string path = Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "", name);
        return Path.IsPathRooted(path) && Connects(path);
    }

    private static bool XAnswers(string display)
    {
        // "[host]:number[.screen]"; no host (or "unix") is this machine's socket, a host that is a path is the socket itself.
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) || number > 59535)
            return false;
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            string socket = host.StartsWith('/') ? host : $"/tmp/.X11-unix/X{number}";
            // Servers listen on the file, on the abstract name of the same path, or both.
            return Connects(socket) || (OperatingSystem.IsLinux() && Connects("\0" + socket));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    /// <summary>Whether a server listens on the local socket <paramref name="path"/> (an abstract name when it starts with a zero character).</summary>
    private static bool Connects(string path)
    {
        if (OperatingSystem.IsLinux() && ConnectsThroughLibc(path) is bool answered) return answered;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException) { return false; }
    }

    /// <summary>
    /// The same connection made straight through the C library, or null where it has none of the calls or makes no
    /// socket of this kind (the runtime's classes answer then): the check comes before every window, and the
    /// runtime's socket classes take longer to start (some 20 ms the first time) than the rest of the check.
    /// </summary>
    private static unsafe bool? ConnectsThroughLibc(string path)
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "socket", out var socketCall)
            || !NativeLibrary.TryGetExport(libc, "connect", out var connectCall)
            || !NativeLibrary.TryGetExport(libc, "close", out var closeCall))
            return null;
        const int AddressUnix = 1, Stream = 1, CloseOnExec = 0x80000;
        // The address: a two-byte family, then the path, with a closing zero unless the name is abstract.
        const int PathBytes = 108;
        bool abstractName = path.StartsWith('\0');
        int length = Encoding.UTF8.GetByteCount(path);
        if (length == 0 || length > PathBytes - (abstractName ? 0 : 1)) return false;
        byte* address = stackalloc byte[2 + PathBytes];
        new Span<byte>(address, 2 + PathBytes).Clear();
        *(ushort*)address = AddressUnix;
        Encoding.UTF8.GetBytes(path, new Span<byte>(address + 2, PathBytes));
        int fd = ((delegate* unmanaged[Cdecl]<int, int, int, int>)socketCall)(AddressUnix, Stream | CloseOnExec, 0);
        if (fd < 0) return null;
        try
        {
            return ((delegate* unmanaged[Cdecl]<int, byte*, uint, int>)connectCall)(fd, address, (uint)(2 + length + (abstractName ? 0 : 1))) == 0;
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<int, int>)closeCall)(fd);
        }
    }
}
