namespace Orvandel.Services;

/// <summary>
/// A social login provider as the game uses it: every call runs on the thread pool, counted by the call tracker
/// unless the login waits for the player on another device (minutes, not a reply); a login while the device has no
/// network ends refused, as a login always ends with a result.
/// </summary>
public sealed class TrackedSocialSignIn : ISocialSignIn
{
    private readonly ISocialSignIn inner;
    private readonly ServiceCallTracker calls;
    private readonly IReachability reachability;

    public TrackedSocialSignIn(ISocialSignIn inner, ServiceCallTracker calls, IReachability reachability)
    {
        this.inner = inner;
        this.calls = calls;
        this.reachability = reachability;
    }

    public Task InitializeAsync(CancellationToken cancel = default) => calls.Run(() => inner.InitializeAsync(cancel));

    public bool WaitsForPlayer => inner.WaitsForPlayer;

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(
        IReadOnlyList<string> readPermissions, Action<SignInPrompt>? prompt = null, CancellationToken cancel = default)
    {
        async Task<SocialLoginResult> LogIn()
        {
            if (cancel.IsCancellationRequested) return SocialLoginResult.Cancel();
            if (!reachability.IsReachable) return SocialLoginResult.Refused("The social network cannot be reached: the device has no network.");
            return await inner.LogInWithReadPermissionsAsync(readPermissions, prompt, cancel).ConfigureAwait(false);
        }
        return inner.WaitsForPlayer ? Task.Run(LogIn, CancellationToken.None) : calls.Run(LogIn);
    }
}
