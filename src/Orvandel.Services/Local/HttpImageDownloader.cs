namespace Orvandel.Services.Local;

/// <summary>Fetches photos from "file://" addresses (the local avatars) and over http and https.</summary>
public sealed class HttpImageDownloader : IImageDownloader
{
    /// <summary>Photos larger than this are refused rather than read whole.</summary>
    private const long MaxBytes = 8 * 1024 * 1024;

    private readonly HttpClient http;

    public HttpImageDownloader(HttpClient? http = null)
    {
        this.http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
    }

    public async Task<byte[]> DownloadAsync(string address, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            throw new ServiceException(ServiceError.InvalidPath, "The photo address is not an address.");
        if (uri.IsFile)
        {
            try
            {
                var info = new FileInfo(uri.LocalPath);
                if (info.Exists && info.Length > MaxBytes) throw new ServiceException(ServiceError.InvalidData, "The photo is too large.");
                return await File.ReadAllBytesAsync(uri.LocalPath, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ServiceException(ServiceError.NotFound, "The photo could not be read: " + e.Message, e);
            }
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ServiceException(ServiceError.InvalidPath, $"Photos are not fetched over \"{uri.Scheme}\".");
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new ServiceException(ServiceError.Failed, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxBytes) throw new ServiceException(ServiceError.InvalidData, "The photo is too large.");
            return await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ServiceException(ServiceError.Unavailable, "The photo could not be fetched: " + e.Message, e);
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new ServiceException(ServiceError.Unavailable, "The photo took too long to arrive.", e);
        }
    }
}
