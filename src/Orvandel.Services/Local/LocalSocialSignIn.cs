namespace Orvandel.Services.Local;

/// <summary>The social login of the local account: nobody to ask, it answers with a fresh access token.</summary>
public sealed class LocalSocialSignIn : ISocialSignIn
{
    private readonly LocalAccount account;
    private readonly ServiceCallTracker calls;
    private readonly LocalReachability? reachability;

    public LocalSocialSignIn(LocalAccount account, ServiceCallTracker calls, LocalReachability? reachability = null)
    {
        this.account = account;
        this.calls = calls;
        this.reachability = reachability;
    }

    public Task InitializeAsync(CancellationToken cancel = default) => calls.Run(() => true);

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(
        IReadOnlyList<string> readPermissions, Action<SignInPrompt>? prompt = null, CancellationToken cancel = default) =>
        calls.Run(() =>
        {
            if (cancel.IsCancellationRequested) return SocialLoginResult.Cancel();
            if (reachability is { IsReachable: false }) return SocialLoginResult.Refused("The social network cannot be reached: the device is offline.");
            return SocialLoginResult.Success(account.IssueToken());
        });
}
