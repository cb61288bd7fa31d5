using System.Net;
using System.Net.Sockets;

namespace Orvandel.Services.Local;

/// <summary>
/// Fetches photos over https (plain http from this machine only) and from "file://" addresses inside the data
/// folder (the local avatars), as <see cref="PhotoAddress"/> rules. Every download is bounded: at most
/// <see cref="MaxBytes"/> counted as they arrive, at most its time limit from start to end, at most a few redirects,
/// each checked like the first address. Downloads are not counted among the calls a headless frame waits for: a
/// photo changes nothing in a run.
/// </summary>
public sealed class HttpImageDownloader : IImageDownloader
{
    /// <summary>Photos larger than this are refused rather than read whole.</summary>
    public const long MaxBytes = 8 * 1024 * 1024;
    private const int MaxRedirects = 3;

    private readonly string? dataFolder;
    private readonly HttpClient http;
    private readonly TimeSpan timeout;

    /// <param name="dataFolder">The game's data folder, the only place photo files are read from; null reads none.</param>
    /// <param name="timeout">The longest one download may take, start to end (default 10 s).</param>
    /// <param name="handler">Replaces the network (tests); the default refuses hosts that resolve to refused addresses.</param>
    public HttpImageDownloader(string? dataFolder, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        this.dataFolder = dataFolder;
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = this.timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectCallback = ConnectAllowedAsync,
        })
        { Timeout = Timeout.InfiniteTimeSpan };
    }

    public Task<byte[]> DownloadAsync(string address, CancellationToken cancel = default) =>
        Task.Run(async () =>
        {
            var uri = PhotoAddress.Check(address, dataFolder);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(timeout);
            try
            {
                return uri.IsFile ? await ReadFileAsync(uri, limit.Token).ConfigureAwait(false) : await FetchAsync(uri, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
            {
                throw new ServiceException(ServiceError.Unavailable, $"The photo did not arrive within {timeout.TotalSeconds:0.##} s.", e);
            }
        }, CancellationToken.None);

    private static async Task<byte[]> ReadFileAsync(Uri uri, CancellationToken cancel)
    {
        try
        {
            var info = new FileInfo(uri.LocalPath);
            if (!info.Exists) throw new ServiceException(ServiceError.NotFound, "The photo file does not exist.");
            // A pipe or a device shows no length: it is no picture, and reading it could wait or run forever.
            if (info.Length == 0) throw new ServiceException(ServiceError.InvalidData, "The photo file is empty or not a plain file.");
            if (info.Length > MaxBytes) throw new ServiceException(ServiceError.InvalidData, "The photo is too large.");
            await using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
            return await BoundedContent.ReadAsync(stream, MaxBytes, "The photo", cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceException(ServiceError.NotFound, "The photo could not be read: " + e.Message, e);
        }
    }

    private async Task<byte[]> FetchAsync(Uri uri, CancellationToken cancel)
    {
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
                if ((int)response.StatusCode is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (redirects == MaxRedirects) throw new ServiceException(ServiceError.Failed, "The photo address redirects too many times.");
                    // Another hop is as hostile as the first address, and never reaches a file.
                    uri = PhotoAddress.Check(new Uri(uri, location).AbsoluteUri, dataFolder: null);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new ServiceException(ServiceError.Failed, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
                return await BoundedContent.ReadAsync(response.Content, MaxBytes, "The photo", cancel).ConfigureAwait(false);
            }
        }
        catch (HttpRequestException e)
        {
            throw new ServiceException(ServiceError.Unavailable, "The photo could not be fetched: " + e.Message, e);
        }
    }

    /// <summary>Connects to the host's first address that photos may come from, so a name cannot lead to a refused address.</summary>
    private static async ValueTask<Stream> ConnectAllowedAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var addresses = await Dns.GetHostAddressesAsync(context.DnsEndPoint.Host, cancel).ConfigureAwait(false);
        var allowed = Array.FindAll(addresses, a => !PhotoAddress.IsRefused(a));
        if (allowed.Length == 0)
            throw new HttpRequestException($"the host {context.DnsEndPoint.Host} has only addresses photos are never fetched from");
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(allowed, context.DnsEndPoint.Port, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
