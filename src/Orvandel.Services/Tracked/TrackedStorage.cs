namespace Orvandel.Services;

/// <summary>
/// A file storage provider as the game uses it: every call runs on the thread pool, counted by the call tracker,
/// and faults as out of reach while the device has no network.
/// </summary>
public sealed class TrackedStorage : IFileStorage
{
    private const string Service = "file storage";
    private readonly IFileStorage inner;
    private readonly ServiceCallTracker calls;
    private readonly IReachability reachability;

    public TrackedStorage(IFileStorage inner, ServiceCallTracker calls, IReachability reachability)
    {
        this.inner = inner;
        this.calls = calls;
        this.reachability = reachability;
    }

    public string BucketAddress => inner.BucketAddress;

    public Task UploadFileAsync(string objectName, string localFile, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            await inner.UploadFileAsync(objectName, localFile, cancel).ConfigureAwait(false);
        });

    public Task<Uri> GetDownloadUrlAsync(string objectName, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            return await inner.GetDownloadUrlAsync(objectName, cancel).ConfigureAwait(false);
        });
}
