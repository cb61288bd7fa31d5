/*
 * Covers handing web addresses to the system browser and fetching images. The browser tests
 * inspect the ProcessStartInfo that SystemBrowser would start, or use LoggingBrowser, which
 * records addresses, so no real browser opens. The image tests read from a temporary folder and
 * from a small HTTP listener on the loopback address, which makes them independent of the network.
 * Refusals are checked by the ServiceError they carry.
 */
using System.Net;
using System.Net.Sockets;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class BrowserAndImageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private const string FeedLink = "https://www.example.org/dialog/feed?app_id=1&quote=Beat+my+best%3a+57+points%21&hashtag=%23orvandel&picture=file%3a%2f%2f%2ftmp%2fa%20b.jpg";

    [Fact]
    public void SystemHandlerGetsTheAddressAsOneArgument()
    {
        // Adds escaped quotes and a semicolon, then raw spaces, backticks and $( ), which a shell
        // would act on. Uri.AbsoluteUri escapes the spaces and backticks but leaves $( ) as it is,
        // so the argument list still has to keep it away from a shell.
        string hostile = FeedLink + "&x=%22;rm%20-rf%20~;%22 `reboot` $(id)";
        var uri = new Uri(hostile);
        var start = SystemBrowser.StartInfo(uri.AbsoluteUri);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(uri.AbsoluteUri, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // One entry in ArgumentList reaches the program as one argument, whatever it contains.
        // Arguments must stay empty, because Process does not accept both being filled.
        Assert.Equal([uri.AbsoluteUri], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    public async Task AnythingButAWebAddressIsRefused(string address)
    {
        // Both browsers must refuse the same addresses. The logging one must do so before it logs
        // or records anything, hence the two empty lists at the end.
        var lines = new List<string>();
        var logging = new LoggingBrowser((_, m) => lines.Add(m));
        var e = await Assert.ThrowsAsync<ServiceException>(() => logging.OpenAsync(address));
        Assert.Equal(ServiceError.InvalidPath, e.Error);
        await Assert.ThrowsAsync<ServiceException>(() => new SystemBrowser().OpenAsync(address));
        Assert.Empty(lines);
        Assert.Empty(logging.Opened);
    }

    [Fact]
    public async Task LoggingBrowserLogsTheAddressInsteadOfOpeningIt()
    {
        var lines = new List<string>();
        var logging = new LoggingBrowser((_, m) => { lock (lines) lines.Add(m); });
        await logging.OpenAsync(FeedLink);
        // Opened keeps the full address, while the log line drops the query values.
        Assert.Equal([FeedLink], logging.Opened);
        // The picture's address in the query can carry its download token: the line keeps only the keys.
        Assert.Equal(["Open web address: https://www.example.org/dialog/feed?app_id=…&quote=…&hashtag=…&picture=…"], lines);
    }

    [Fact]
    public async Task TheAddressIsHandedOnAsBuiltWithItsLowerCaseEscapes()
    {
        // Compared character for character: rewriting an escape such as %3c as %3C, or decoding
        // it, would fail here.
        const string built = "https://www.example.org/dialog/feed?app_id=1&quote=%3cb%3eZo%c3%a9%3c%2fb%3e+%e2%80%ae&hashtag=%23orvandel";
        var logging = new LoggingBrowser((_, _) => { });
        await logging.OpenAsync(built);
        Assert.Equal([built], logging.Opened);
        Assert.Equal([built], SystemBrowser.StartInfo(built).ArgumentList);
    }

    [Fact]
    public async Task FilePhotoIsReadAndAMissingOneFailsWithItsReason()
    {
        var images = new HttpImageDownloader(folder.Path);
        string file = folder.File("avatar one.png");
        await File.WriteAllBytesAsync(file, [1, 2, 3]);
        // The space in the file name becomes %20 in the address, so the downloader has to unescape
        // it to find the file.
        Assert.Equal(new byte[] { 1, 2, 3 }, await images.DownloadAsync(new Uri(file).AbsoluteUri));

        var missing = await Assert.ThrowsAsync<ServiceException>(() => images.DownloadAsync(new Uri(folder.File("none.png")).AbsoluteUri));
        Assert.Equal(ServiceError.NotFound, missing.Error);
        var scheme = await Assert.ThrowsAsync<ServiceException>(() => images.DownloadAsync("ftp://127.0.0.1/a.png"));
        Assert.Equal(ServiceError.InvalidPath, scheme.Error);
    }

    [Fact]
    public async Task HttpPhotoIsFetchedAndAnHttpErrorCarriesItsStatus()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serving = Task.Run(async () =>
        {
            // Answers exactly two requests, one for each download below, and then ends; that is
            // what lets the final await of serving complete. A further download in this test would
            // need a higher count.
            for (int i = 0; i < 2; i++)
            {
                var context = await server.GetContextAsync();
                bool found = context.Request.Url!.AbsolutePath == "/photo.png";
                context.Response.StatusCode = found ? 200 : 404;
                if (found) await context.Response.OutputStream.WriteAsync(new byte[] { 9, 8, 7 });
                context.Response.Close();
            }
        });

        var images = new HttpImageDownloader(folder.Path);
        Assert.Equal(new byte[] { 9, 8, 7 }, await images.DownloadAsync($"http://127.0.0.1:{port}/photo.png"));
        var e = await Assert.ThrowsAsync<ServiceException>(() => images.DownloadAsync($"http://127.0.0.1:{port}/gone.png"));
        Assert.Contains("404", e.Message);
        await serving;
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. Disposing the probe on return
    /// releases it, so the HttpListener can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
