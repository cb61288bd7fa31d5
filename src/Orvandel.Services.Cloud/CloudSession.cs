using System.Net;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The signed-in user's tokens: the short-lived id token that every database and storage request carries, and the
/// refresh token that renews it. The id token is renewed before it runs out, and once more when the backend
/// refuses it anyway (401). Tokens live only in memory; none ever reaches a log line or a message. Safe to use
/// from several threads: one renewal runs at a time and the others take its result.
/// </summary>
internal sealed class CloudSession
{
    /// <summary>How long before its end a token is renewed, at most half its life.</summary>
    private static readonly TimeSpan RenewAhead = TimeSpan.FromMinutes(5);

    private readonly CloudHttp http;
    private readonly CloudSettings settings;
    private readonly TimeProvider time;
    private readonly SemaphoreSlim renewing = new(1, 1);
    private readonly object gate = new();
    private AuthUser? user;
    private string idToken = "";
    private string refreshToken = "";
    private DateTimeOffset renewAt;
    private long generation;

    public CloudSession(CloudHttp http, CloudSettings settings, TimeProvider time)
    {
        this.http = http;
        this.settings = settings;
        this.time = time;
    }

    public AuthUser? User { get { lock (gate) return user; } }

    /// <summary>How many times the id token has been renewed, for tests.</summary>
    public int Renewals { get; private set; }

    public void Start(AuthUser signedIn, string id, string refresh, double? expiresInSeconds)
    {
        lock (gate)
        {
            generation++;
            user = signedIn;
            SetTokens(id, refresh, expiresInSeconds);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            generation++;
            user = null;
            idToken = refreshToken = "";
        }
    }

    /// <summary>
    /// Sends a request that carries the id token (built by <paramref name="make"/> from it), renewing the token
    /// first when it is about to run out, and once more, sending again, when the answer is 401. With nobody
    /// signed in, a request that <paramref name="anonymous"/> allows goes without a token (an empty one);
    /// any other faults with <see cref="ServiceError.InvalidToken"/> before anything is sent. With the operator's
    /// credential set, every request carries it instead.
    /// </summary>
    public async Task<CloudResponse> SendAsync(string service, Func<string, HttpRequestMessage> make, CancellationToken cancel, bool anonymous = false)
    {
        // The operator's verifier speaks with the deployment's credential, never a player's sign-in.
        if (settings.OperatorCredential.Length > 0) return await http.SendAsync(service, () => make(settings.OperatorCredential), cancel).ConfigureAwait(false);
        if (anonymous && User is null) return await http.SendAsync(service, () => make(""), cancel).ConfigureAwait(false);
        var (token, stamp, due) = Current(service);
        if (due) (token, stamp) = await RenewAsync(token, stamp, cancel).ConfigureAwait(false);
        var response = await http.SendAsync(service, () => make(token), cancel).ConfigureAwait(false);
        if (response.Status != HttpStatusCode.Unauthorized) return response;
        (token, _) = await RenewAsync(token, stamp, cancel).ConfigureAwait(false);
        return await http.SendAsync(service, () => make(token), cancel).ConfigureAwait(false);
    }

    private (string token, long generation, bool due) Current(string service)
    {
        lock (gate)
        {
            if (user is null || idToken.Length == 0)
                throw new ServiceException(ServiceError.InvalidToken, $"Nobody is signed in, so the {service} cannot be used.");
            return (idToken, generation, time.GetUtcNow() >= renewAt);
        }
    }

    /// <summary>A fresh id token in place of <paramref name="stale"/>; when another call renewed it meanwhile, that one.</summary>
    private async Task<(string, long)> RenewAsync(string stale, long stamp, CancellationToken cancel)
    {
        await renewing.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            string refresh;
            lock (gate)
            {
                if (generation != stamp || user is null)
                    throw new ServiceException(ServiceError.InvalidToken, "The sign-in ended while a request was under way.");
                if (idToken != stale) return (idToken, generation);
                refresh = refreshToken;
            }
            var address = CloudSettings.At(settings.TokenUrl, "v1/token?key=" + Uri.EscapeDataString(settings.ApiKey));
            var response = await http.SendAsync("token service", () => new HttpRequestMessage(HttpMethod.Post, address)
            {
                Content = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refresh)]),
            }, cancel).ConfigureAwait(false);
            if (!response.Ok)
            {
                var failure = CloudHttp.Failure("token service", response);
                // A refused refresh token is a sign-in that has ended, whatever status says so.
                if ((int)response.Status is 400 or 401 or 403)
                    throw new ServiceException(ServiceError.InvalidToken, failure.Message);
                throw failure;
            }
            var reply = CloudHttp.Read("token service", response, CloudJson.Default.RefreshReply);
            if (string.IsNullOrEmpty(reply.IdToken) || string.IsNullOrEmpty(reply.RefreshToken))
                throw new ServiceException(ServiceError.InvalidData, "The token service answered without the tokens.");
            lock (gate)
            {
                if (generation != stamp)
                    throw new ServiceException(ServiceError.InvalidToken, "The sign-in ended while a request was under way.");
                SetTokens(reply.IdToken, reply.RefreshToken, reply.ExpiresIn);
                Renewals++;
                return (idToken, generation);
            }
        }
        finally
        {
            renewing.Release();
        }
    }

    private void SetTokens(string id, string refresh, double? expiresInSeconds)
    {
        idToken = id;
        refreshToken = refresh;
        var life = TimeSpan.FromSeconds(Math.Clamp(expiresInSeconds ?? 3600, 0, 7 * 24 * 3600));
        var ahead = life / 2 < RenewAhead ? life / 2 : RenewAhead;
        renewAt = time.GetUtcNow() + life - ahead;
    }
}
