using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

/// <summary>Photo addresses come from other players' board entries: each hostile one ends as a failure, bounded in bytes and time.</summary>
public sealed class PhotoDownloadTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("file:///dev/zero")]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("https://169.254.169.254/latest/meta-data/")]
    [InlineData("https://[fe80::1]/a.png")]
    [InlineData("https://0.0.0.0/a.png")]
    [InlineData("http://[::ffff:169.254.1.1]/a.png")]
    [InlineData("http://example.org/a.png")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("not an address")]
    public async Task AddressesOutsideWhatPhotosMayUseAreRefusedUnread(string address)
    {
        var e = await Assert.ThrowsAsync<ServiceException>(() => new HttpImageDownloader(folder.Path).DownloadAsync(address));
        Assert.Equal(ServiceError.InvalidPath, e.Error);
    }

    [Fact]
    public async Task APipeInTheDataFolderIsRefusedWithoutWaitingForAWriter()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = folder.File("avatar.png");
        using (var make = System.Diagnostics.Process.Start("mkfifo", [pipe])) make.WaitForExit();
        var download = new HttpImageDownloader(folder.Path).DownloadAsync(new Uri(pipe).AbsoluteUri);
        // A read of the pipe would wait for ever; the refusal comes long before this limit.
        Assert.Same(download, await Task.WhenAny(download, Task.Delay(TimeSpan.FromSeconds(20))));
        var e = await Assert.ThrowsAsync<ServiceException>(() => download);
        Assert.Equal(ServiceError.InvalidData, e.Error);
    }

    public enum Body { Endless, Trickle, RedirectToLinkLocal, RedirectLoop }

    [Theory]
    [InlineData(Body.Endless, ServiceError.InvalidData)]          // counted as it arrives: no length is ever sent
    [InlineData(Body.Trickle, ServiceError.Unavailable)]          // the whole download has one time limit
    [InlineData(Body.RedirectToLinkLocal, ServiceError.InvalidPath)]
    [InlineData(Body.RedirectLoop, ServiceError.Failed)]
    public async Task HostileServersEndInAFailure(Body body, ServiceError expected)
    {
        using var server = new RawServer(async (stream, cancel) =>
        {
            switch (body)
            {
                case Body.Endless:
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel);
                    var chunk = new byte[64 * 1024];
                    while (true) await stream.WriteAsync(chunk, cancel);
                case Body.Trickle:
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel);
                    while (true)
                    {
                        await stream.WriteAsync(new byte[] { 1 }, cancel);
                        await Task.Delay(100, cancel);
                    }
                case Body.RedirectToLinkLocal:
                    await stream.WriteAsync("HTTP/1.1 302 Found\r\nLocation: http://169.254.169.254/latest/\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), cancel);
                    break;
                default:
                    await stream.WriteAsync("HTTP/1.1 302 Found\r\nLocation: /again.png\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), cancel);
                    break;
            }
        });
        var images = new HttpImageDownloader(folder.Path, TimeSpan.FromSeconds(1.5));
        var e = await Assert.ThrowsAsync<ServiceException>(() => images.DownloadAsync($"http://127.0.0.1:{server.Port}/photo.png"));
        Assert.Equal(expected, e.Error);
    }

    /// <summary>A loopback server that reads each request's head and answers it with its own bytes.</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();

        public RawServer(Func<NetworkStream, CancellationToken, Task> answer)
        {
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            var head = new StringBuilder();
                            var one = new byte[1];
                            while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one, stop.Token) == 1) head.Append((char)one[0]);
                            try { await answer(stream, stop.Token); } catch (Exception e) when (e is IOException or OperationCanceledException) { }
                        }
                    });
                }
            });
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }
}
