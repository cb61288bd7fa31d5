namespace Orvandel.Services;

/// <summary>
/// An auth provider as the game uses it: every call runs on the thread pool, counted by the call tracker; a
/// sign-in faults as out of reach while the device has no network.
/// </summary>
public sealed class TrackedAuth : ICloudAuth
{
    private const string Service = "sign-in service";
    private readonly ICloudAuth inner;
    private readonly ServiceCallTracker calls;
    private readonly IReachability reachability;

    public TrackedAuth(ICloudAuth inner, ServiceCallTracker calls, IReachability reachability)
    {
        this.inner = inner;
        this.calls = calls;
        this.reachability = reachability;
    }

    public AuthUser? CurrentUser => inner.CurrentUser;

    public Task<AuthUser> SignInWithSocialTokenAsync(string accessToken, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            return await inner.SignInWithSocialTokenAsync(accessToken, cancel).ConfigureAwait(false);
        });

    public Task SignOutAsync()
    {
        // The user is forgotten at once, on the caller's thread; only letting go of the session is counted.
        var signingOut = inner.SignOutAsync();
        return calls.Run(() => signingOut);
    }
}
