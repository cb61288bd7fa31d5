namespace Orvandel.Services;

/// <summary>Fetches the bytes of a photo address (a player's picture on the board).</summary>
public interface IImageDownloader
{
    /// <summary>
    /// The bytes at <paramref name="address"/> (file, http or https), bounded in size and time. Faults with
    /// <see cref="ServiceException"/> whose message says what went wrong (a refused address, network error, HTTP
    /// status, missing file, too large, too slow).
    /// </summary>
    Task<byte[]> DownloadAsync(string address, CancellationToken cancel = default);
}
