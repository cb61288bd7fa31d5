using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.CloudFake;

public sealed partial class CloudFake
{
    /// <summary>A player of the fake social network and backend.</summary>
    public sealed record FakeUser(string UserId, string DisplayName, string PhotoUrl);

    private sealed record IdToken(string UserId, DateTimeOffset Expires);

    private readonly Dictionary<string, FakeUser> socialTokens = new();
    private readonly Dictionary<string, IdToken> idTokens = new();
    private readonly Dictionary<string, string> refreshTokens = new();
    private int refreshes;

    /// <summary>How many times an id token was renewed.</summary>
    public int Refreshes { get { lock (gate) return refreshes; } }

    /// <summary>
    /// A new player named <paramref name="displayName"/> and a social access token for them, as the social
    /// network's login would hand it to the game.
    /// </summary>
    public (FakeUser user, string socialToken) AddUser(string displayName)
    {
        string id = "u" + NewSecret(9).Replace('-', 'x').Replace('_', 'y');
        var user = new FakeUser(id, displayName, Address.AbsoluteUri + "photos/" + id + ".png");
        string token = "EAA" + NewSecret();
        lock (gate) socialTokens[token] = user;
        return (user, token);
    }

    /// <summary>
    /// A new social access token for the player already named <paramref name="displayName"/> (the same person signing
    /// in again), or for a new player of that name when there is none.
    /// </summary>
    public (FakeUser user, string socialToken) UserNamed(string displayName)
    {
        FakeUser? known;
        lock (gate) known = socialTokens.Values.FirstOrDefault(u => u.DisplayName == displayName);
        if (known is null) return AddUser(displayName);
        string token = "EAA" + NewSecret();
        lock (gate) socialTokens[token] = known;
        return (known, token);
    }

    /// <summary>Makes every id token handed out so far unusable, as if the backend had rotated its keys.</summary>
    public void RevokeIdTokens()
    {
        lock (gate) idTokens.Clear();
    }

    private (int, string) SignInWithIdp(string key, string body)
    {
        if (key != ApiKey) return (400, "{\"error\":{\"code\":400,\"message\":\"API key not valid. Please pass a valid API key.\"}}");
        string? postBody = null;
        try
        {
            postBody = JsonNode.Parse(body)?["postBody"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        if (postBody is null) return (400, "{\"error\":{\"code\":400,\"message\":\"INVALID_REQUEST\"}}");
        var fields = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery("?" + postBody);
        string social = fields.TryGetValue("access_token", out var t) ? t.ToString() : "";
        string provider = fields.TryGetValue("providerId", out var p) ? p.ToString() : "";
        FakeUser? user;
        lock (gate) socialTokens.TryGetValue(social, out user);
        if (user is null || provider != "facebook.com")
            return (400, "{\"error\":{\"code\":400,\"message\":\"INVALID_IDP_RESPONSE : Invalid OAuth access token.\"}}");
        var (id, refresh) = Issue(user.UserId);
        Say($"sign-in: {user.DisplayName} ({user.UserId})");
        return (200, new JsonObject
        {
            ["kind"] = "identitytoolkit#VerifyAssertionResponse",
            ["federatedId"] = "http://facebook.com/" + user.UserId,
            ["providerId"] = "facebook.com",
            ["localId"] = user.UserId,
            ["displayName"] = user.DisplayName,
            ["photoUrl"] = user.PhotoUrl,
            ["idToken"] = id,
            ["refreshToken"] = refresh,
            ["expiresIn"] = ((int)IdTokenLifetime.TotalSeconds).ToString(),
        }.ToJsonString());
    }

    private (int, string) Refresh(string key, Dictionary<string, string> form)
    {
        if (key != ApiKey) return (400, "{\"error\":{\"code\":400,\"message\":\"API key not valid. Please pass a valid API key.\"}}");
        if (form.GetValueOrDefault("grant_type") != "refresh_token")
            return (400, "{\"error\":{\"code\":400,\"message\":\"INVALID_GRANT_TYPE\"}}");
        string refresh = form.GetValueOrDefault("refresh_token") ?? "";
        string? userId;
        lock (gate) refreshTokens.TryGetValue(refresh, out userId);
        if (userId is null) return (400, "{\"error\":{\"code\":400,\"message\":\"INVALID_REFRESH_TOKEN\"}}");
        var (id, _) = Issue(userId, refresh);
        lock (gate) refreshes++;
        return (200, new JsonObject
        {
            ["expires_in"] = ((int)IdTokenLifetime.TotalSeconds).ToString(),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = id,
            ["user_id"] = userId,
        }.ToJsonString());
    }

    private (string id, string refresh) Issue(string userId, string? refresh = null)
    {
        string id = "id." + NewSecret(30);
        refresh ??= "rt." + NewSecret(30);
        lock (gate)
        {
            idTokens[id] = new IdToken(userId, Time.GetUtcNow() + IdTokenLifetime);
            refreshTokens[refresh] = userId;
        }
        return (id, refresh);
    }

    /// <summary>The user of a valid id token, or the database's error text for a missing, unknown or expired one.</summary>
    private (string? userId, string error) UserOf(string token)
    {
        if (token.Length == 0) return (null, "Permission denied");
        lock (gate)
        {
            if (!idTokens.TryGetValue(token, out var known)) return (null, "Could not parse auth token.");
            if (Time.GetUtcNow() >= known.Expires) return (null, "Auth token is expired");
            return (known.UserId, "");
        }
    }
}
