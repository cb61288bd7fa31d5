using System.Net.Sockets;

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
    /// <see cref="Problem()"/> takes its answer.
    /// </summary>
    public static void BeginChecking() => checking ??= Task.Run(CheckNow);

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
        return Path.IsPathRooted(path) && Connects(new UnixDomainSocketEndPoint(path));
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
            return Connects(new UnixDomainSocketEndPoint(socket)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + socket)));
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException) { return false; }
    }
}
