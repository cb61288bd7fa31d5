namespace Orvandel.Services.Local;

/// <summary>The cloud auth service of the local account: a token it issued gives its user; any other token fails.</summary>
public sealed class LocalCloudAuth : ICloudAuth
{
    private readonly LocalAccount account;
    private volatile AuthUser? currentUser;

    public LocalCloudAuth(LocalAccount account) { this.account = account; }

    public AuthUser? CurrentUser => currentUser;

    public Task<AuthUser> SignInWithSocialTokenAsync(string accessToken, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            var user = account.UserFor(accessToken)
                ?? throw new ServiceException(ServiceError.InvalidToken, "The sign-in was refused: the access token is empty, unknown or no longer valid.");
            currentUser = user;
            return user;
        });

    public Task SignOutAsync()
    {
        currentUser = null;
        return Task.CompletedTask;
    }
}
