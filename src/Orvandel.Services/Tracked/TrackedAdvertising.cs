namespace Orvandel.Services;

/// <summary>
/// An advertising provider as the game uses it: initialisation and the hand-over of an ad run on the thread pool,
/// counted by the call tracker; no ad is ready, and a show fails, while the device has no network. The show itself
/// is not counted: it lasts until the player closes the ad, and the game does not wait for that.
/// </summary>
public sealed class TrackedAdvertising : IAdvertising
{
    private readonly IAdvertising inner;
    private readonly ServiceCallTracker calls;
    private readonly IReachability reachability;

    public TrackedAdvertising(IAdvertising inner, ServiceCallTracker calls, IReachability reachability)
    {
        this.inner = inner;
        this.calls = calls;
        this.reachability = reachability;
    }

    public bool IsInitialized => inner.IsInitialized;

    public Task InitializeAsync(string gameId, bool testMode) => calls.Run(() => inner.InitializeAsync(gameId, testMode));

    public bool IsReady() => reachability.IsReachable && inner.IsReady();

    public Task<AdResult> ShowAsync(string placementId)
    {
        if (!reachability.IsReachable) return calls.Run(() => AdResult.Failed);
        // Counted until the provider has handed the ad over (it returns the task of the ad being closed), not
        // until that task ends.
        return calls.Run<Task<AdResult>>(() => inner.ShowAsync(placementId)).Unwrap();
    }
}
