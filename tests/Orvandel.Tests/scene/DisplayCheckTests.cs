/*
 * Checks DisplayCheck.Problem against real Unix sockets: it returns null when a display answers,
 * and otherwise a text with the reason and the --headless option. Listening opens servers inside a
 * temporary folder, which is also passed to Problem as the place to look for Wayland sockets.
 * Dispose closes the servers and then removes the folder.
 */
using System.Net.Sockets;
using Orvandel.Platform.Desktop;

namespace Orvandel.Tests.Scene;

public sealed class DisplayCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orvandel-display-").FullName;
    private readonly List<Socket> servers = new();

    public void Dispose()
    {
        foreach (var server in servers) server.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>A server on the socket file <paramref name="name"/> in the test's folder, or on the abstract name of that path.</summary>
    private string Listening(string name, bool abstractName = false)
    {
        string path = Path.Combine(folder, name);
        var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // A leading zero character puts the name in Linux's abstract namespace, which leaves no
        // file in the folder. The caller gets the path without it, so Problem has to try that form
        // itself.
        server.Bind(new UnixDomainSocketEndPoint(abstractName ? "\0" + path : path));
        // Nothing calls Accept: a listening socket lets a client connect through its backlog.
        server.Listen();
        servers.Add(server);
        return path;
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(":59001", null, "DISPLAY=:59001")]          // nobody serves that display
    [InlineData("garbage", null, "DISPLAY=garbage")]
    [InlineData(null, "wayland-gone", "WAYLAND_DISPLAY=wayland-gone")]
    public void Without_a_display_that_answers_the_window_host_says_to_run_headless(string? display, string? wayland, string reason)
    {
        string? problem = DisplayCheck.Problem(display, wayland, folder);

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        Assert.Contains("--headless", problem);
    }

    [Fact]
    public void A_display_that_answers_is_used()
    {
        string x = Listening("x0");
        Listening("wayland-1");

        Assert.Null(DisplayCheck.Problem(x + ":0", null, folder));
        Assert.Null(DisplayCheck.Problem(null, "wayland-1", folder));
        // One display that answers is enough, so a live Wayland socket makes up for an X display
        // that nobody serves.
        Assert.Null(DisplayCheck.Problem(":59001", "wayland-1", folder));
    }

    [Fact]
    public void An_X_server_listening_only_on_the_abstract_name_answers()
    {
        string x = Listening("x-abstract", abstractName: true);

        Assert.Null(DisplayCheck.Problem(x + ":0", null, folder));
        // A name without a server must still be reported, which shows that the abstract lookup
        // really connects.
        Assert.NotNull(DisplayCheck.Problem(Path.Combine(folder, "x-other") + ":0", null, folder));
    }
}
