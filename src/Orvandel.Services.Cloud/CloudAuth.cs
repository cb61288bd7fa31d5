using System.Net.Http.Json;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The backend's auth service: a social network's access token is exchanged for a user with its own id, name and
/// photo, and for the id token that the database and the storage ask for.
/// </summary>
public sealed class CloudAuth : ICloudAuth
{
    private const string Service = "sign-in service";

    private readonly CloudHttp http;
    private readonly CloudSettings settings;
    private readonly CloudSession session;

    internal CloudAuth(CloudHttp http, CloudSettings settings, CloudSession session)
    {
        this.http = http;
        this.settings = settings;
        this.session = session;
    }

    public AuthUser? CurrentUser => session.User;

    public async Task<AuthUser> SignInWithSocialTokenAsync(string accessToken, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(accessToken))
            throw new ServiceException(ServiceError.InvalidToken, "The sign-in was refused: there is no access token.");
        var address = CloudSettings.At(settings.IdentityUrl, "v1/accounts:signInWithIdp?key=" + Uri.EscapeDataString(settings.ApiKey));
        var body = new SignInWithIdpRequest(
            "access_token=" + Uri.EscapeDataString(accessToken) + "&providerId=facebook.com", "http://localhost", true, true);
        var response = await http.SendAsync(Service, () => new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = JsonContent.Create(body, CloudJson.Default.SignInWithIdpRequest),
        }, cancel).ConfigureAwait(false);
        if (!response.Ok)
        {
            var failure = CloudHttp.Failure(Service, response);
            // The service says 400 for a social token it does not accept.
            throw (int)response.Status == 400 ? new ServiceException(ServiceError.InvalidToken, failure.Message) : failure;
        }
        var reply = CloudHttp.Read(Service, response, CloudJson.Default.SignInWithIdpReply);
        if (string.IsNullOrEmpty(reply.LocalId) || string.IsNullOrEmpty(reply.IdToken) || string.IsNullOrEmpty(reply.RefreshToken))
            throw new ServiceException(ServiceError.InvalidData, "The sign-in service answered without a user or its tokens.");
        if (DatabaseKeys.Problem(reply.LocalId) is not null)
            throw new ServiceException(ServiceError.InvalidData, "The sign-in service gave a user id that cannot key a record.");
        var user = new AuthUser(reply.LocalId, reply.DisplayName ?? "", reply.PhotoUrl ?? "");
        session.Start(user, reply.IdToken, reply.RefreshToken, reply.ExpiresIn);
        return user;
    }

    public Task SignOutAsync()
    {
        // The backend keeps no session to end: forgetting the tokens is signing out.
        session.Clear();
        return Task.CompletedTask;
    }
}
