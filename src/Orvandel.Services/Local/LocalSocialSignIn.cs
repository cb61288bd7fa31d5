namespace Orvandel.Services.Local;

/// <summary>The social login of the local account: nobody to ask, it answers with a fresh access token.</summary>
public sealed class LocalSocialSignIn : ISocialSignIn
{
    private readonly LocalAccount account;
    public LocalSocialSignIn(LocalAccount account) { this.account = account; }

    public Task InitializeAsync(CancellationToken cancel = default) => Task.CompletedTask;

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(
        IReadOnlyList<string> readPermissions, Action<SignInPrompt>? prompt = null, CancellationToken cancel = default) =>
        ServiceTask.From(() => cancel.IsCancellationRequested ? SocialLoginResult.Cancel() : SocialLoginResult.Success(account.IssueToken()));
}
