namespace Orvandel.Services;

/// <summary>
/// Reads a reply's body while counting its bytes, so that a body that never ends, or one sent without a length,
/// costs at most the limit: the length a server declares is checked first, the bytes that arrive always.
/// </summary>
public static class BoundedContent
{
    /// <summary>
    /// The whole of <paramref name="content"/>; faults with <see cref="ServiceException"/>
    /// (<see cref="ServiceError.InvalidData"/>) naming <paramref name="what"/> once it passes <paramref name="maxBytes"/>.
    /// </summary>
    public static async Task<byte[]> ReadAsync(HttpContent content, long maxBytes, string what, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > maxBytes) throw TooLarge(what, maxBytes);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await ReadAsync(stream, maxBytes, what, cancel).ConfigureAwait(false);
    }

    /// <summary>The whole of <paramref name="stream"/>, at most <paramref name="maxBytes"/> of it (see the other overload).</summary>
    public static async Task<byte[]> ReadAsync(Stream stream, long maxBytes, string what, CancellationToken cancel)
    {
        using var whole = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) return whole.ToArray();
            if (whole.Length + read > maxBytes) throw TooLarge(what, maxBytes);
            whole.Write(buffer, 0, read);
        }
    }

    private static ServiceException TooLarge(string what, long maxBytes) =>
        new(ServiceError.InvalidData, $"{what} is larger than {maxBytes / (1024 * 1024)} MiB; it was not read.");
}
