namespace Orvandel.Services;

/// <summary>A photo downloader as the game uses it: every call runs on the thread pool, counted by the call tracker.</summary>
public sealed class TrackedImages : IImageDownloader
{
    private readonly IImageDownloader inner;
    private readonly ServiceCallTracker calls;

    public TrackedImages(IImageDownloader inner, ServiceCallTracker calls)
    {
        this.inner = inner;
        this.calls = calls;
    }

    public Task<byte[]> DownloadAsync(string address, CancellationToken cancel = default) => calls.Run(() => inner.DownloadAsync(address, cancel));
}
