using System.Globalization;

namespace Orvandel.Services.Cloud;

/// <summary>
/// Where the hosted backend lives and how the game identifies itself to it, from the "Online" section of the
/// deployment settings. Nothing here is built into the game: a deployment sets every address and key.
/// </summary>
public sealed record CloudSettings
{
    /// <summary>"Online:IdentityUrl": the identity service (sign-in with a social token).</summary>
    public required Uri IdentityUrl { get; init; }
    /// <summary>"Online:TokenUrl": the token service that renews id tokens.</summary>
    public required Uri TokenUrl { get; init; }
    /// <summary>"Online:DatabaseUrl": the realtime database.</summary>
    public required Uri DatabaseUrl { get; init; }
    /// <summary>"Online:StorageUrl": the file storage service.</summary>
    public required Uri StorageUrl { get; init; }
    /// <summary>"Online:StorageBucket": the bucket's address ("gs://name"); the bucket is its last part.</summary>
    public required string StorageBucket { get; init; }
    /// <summary>"Online:SocialGraphUrl": the social network's API host; default "https://graph." + the web host.</summary>
    public required Uri SocialGraphUrl { get; init; }
    /// <summary>"Online:ApiKey": the backend project's key.</summary>
    public required string ApiKey { get; init; }
    /// <summary>"Online:SocialAppId": the social network's application id.</summary>
    public required string SocialAppId { get; init; }
    /// <summary>"Online:SocialClientToken": the social application's client token, for the device login.</summary>
    public required string SocialClientToken { get; init; }
    /// <summary>"Online:RequestTimeoutSeconds": how long any one request may go unanswered (default 15).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// "Online:OperatorCredential": the operator's credential for the database and the storage (the verifier's), in
    /// place of a player's sign-in; empty for players. A secret: never logged, never shown.
    /// </summary>
    public string OperatorCredential { get; init; } = "";

    /// <summary>Keeps the operator's credential out of anything that prints the settings.</summary>
    public override string ToString() => $"cloud settings for {DatabaseUrl}{(OperatorCredential.Length > 0 ? " (operator)" : "")}";

    /// <summary><paramref name="rest"/> (a path, maybe with a query) below the service address <paramref name="root"/>.</summary>
    public static Uri At(Uri root, string rest) => new(root.AbsoluteUri.TrimEnd('/') + "/" + rest);

    /// <summary>The bucket's own name: "gs://orvandel.example" gives "orvandel.example".</summary>
    public string BucketName
    {
        get
        {
            string bucket = StorageBucket.Trim();
            int scheme = bucket.IndexOf("://", StringComparison.Ordinal);
            return (scheme < 0 ? bucket : bucket[(scheme + 3)..]).TrimEnd('/');
        }
    }

    /// <summary>
    /// The cloud settings among <paramref name="settings"/>. Throws <see cref="ServiceException"/> naming every
    /// missing or unusable setting, so a deployment learns at start-up what it forgot.
    /// </summary>
    public static CloudSettings From(ServiceSettings settings)
    {
        var section = settings.Configuration?.GetSection(ServiceSettings.Section);
        string Value(string key) => (section?[key] ?? "").Trim();
        var problems = new List<string>();

        Uri Address(string key, string text)
        {
            if (text.Length == 0) { problems.Add($"{ServiceSettings.Section}:{key} is not set"); return new Uri("https://invalid.invalid"); }
            if (!Uri.TryCreate(text.TrimEnd('/'), UriKind.Absolute, out var uri) || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
            {
                problems.Add($"{ServiceSettings.Section}:{key} is not a plain web address");
                return new Uri("https://invalid.invalid");
            }
            // Tokens travel in these requests: plain http only to this machine (a test server), https elsewhere.
            if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
                problems.Add($"{ServiceSettings.Section}:{key} must be an https address (http is allowed only to this machine)");
            return uri;
        }

        string Required(string key, string text)
        {
            if (text.Length == 0) problems.Add($"{ServiceSettings.Section}:{key} is not set");
            return text;
        }

        string graph = Value("SocialGraphUrl");
        if (graph.Length == 0 && settings.SocialWebHost.Trim() is { Length: > 0 } web)
        {
            string host = web.Contains("://") ? new Uri(web).Host : web.Trim('/');
            if (host.StartsWith("www.", StringComparison.OrdinalIgnoreCase)) host = host[4..];
            graph = "https://graph." + host;
        }

        var timeout = TimeSpan.FromSeconds(15);
        if (Value("RequestTimeoutSeconds") is { Length: > 0 } seconds)
        {
            if (double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0.05 && s <= 120)
                timeout = TimeSpan.FromSeconds(s);
            else
                problems.Add($"{ServiceSettings.Section}:RequestTimeoutSeconds must be a number of seconds from 0.05 to 120");
        }

        var result = new CloudSettings
        {
            IdentityUrl = Address("IdentityUrl", Value("IdentityUrl")),
            TokenUrl = Address("TokenUrl", Value("TokenUrl")),
            DatabaseUrl = Address("DatabaseUrl", settings.DatabaseUrl.Trim()),
            StorageUrl = Address("StorageUrl", Value("StorageUrl")),
            StorageBucket = Required("StorageBucket", settings.StorageBucket.Trim()),
            SocialGraphUrl = Address("SocialGraphUrl", graph),
            ApiKey = Required("ApiKey", Value("ApiKey")),
            SocialAppId = Required("SocialAppId", settings.SocialAppId.Trim()),
            SocialClientToken = Required("SocialClientToken", Value("SocialClientToken")),
            RequestTimeout = timeout,
            OperatorCredential = Value("OperatorCredential"),
        };
        if (result.StorageBucket.Length > 0 && (result.BucketName.Length == 0 || result.BucketName.Contains('/')))
            problems.Add($"{ServiceSettings.Section}:StorageBucket must name one bucket (\"gs://name\")");
        if (problems.Count > 0)
            throw new ServiceException(ServiceError.Failed, "The cloud provider cannot start: " + string.Join("; ", problems) + ".");
        return result;
    }
}
