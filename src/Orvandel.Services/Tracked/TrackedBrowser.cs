namespace Orvandel.Services;

/// <summary>A browser as the game uses it: every call runs on the thread pool, counted by the call tracker.</summary>
public sealed class TrackedBrowser : IBrowser
{
    private readonly IBrowser inner;
    private readonly ServiceCallTracker calls;

    public TrackedBrowser(IBrowser inner, ServiceCallTracker calls)
    {
        this.inner = inner;
        this.calls = calls;
    }

    public Task OpenAsync(string address) => calls.Run(() => inner.OpenAsync(address));
}
