/*
 * Checks how CloudSettings reads a deployment's settings: what it derives from a complete set, and
 * which message a bad value brings. Each test starts from Complete, and those about a single
 * setting change just that one, so the result has one possible cause. Values pass through an
 * in-memory configuration and ServiceSettings, with no files or network.
 */
using Microsoft.Extensions.Configuration;

namespace Orvandel.Services.Cloud.Tests;

public sealed class SettingsTests
{
    private static ServiceSettings Settings(Dictionary<string, string?> values) =>
        ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    /// <summary>
    /// Builds a new dictionary on each call, so a test may change its copy without touching
    /// another's.
    /// </summary>
    private static Dictionary<string, string?> Complete() => new()
    {
        ["Online:Provider"] = "cloud",
        ["Online:IdentityUrl"] = "https://identity.example.org",
        ["Online:TokenUrl"] = "https://token.example.org",
        ["Online:DatabaseUrl"] = "https://orvandel.db.example.org",
        ["Online:StorageUrl"] = "https://storage.example.org",
        ["Online:StorageBucket"] = "gs://orvandel.example.org",
        ["Online:SocialWebHost"] = "www.social.example",
        ["Online:ApiKey"] = "k",
        ["Online:SocialAppId"] = "1",
        ["Online:SocialClientToken"] = "c",
    };

    [Fact]
    public void ACompleteDeploymentGivesEveryAddress()
    {
        var cloud = CloudSettings.From(Settings(Complete()));
        Assert.Equal("orvandel.example.org", cloud.BucketName);
        Assert.Equal(new Uri("https://graph.social.example"), cloud.SocialGraphUrl);
        // Complete sets no timeout, so 15 seconds is the default.
        Assert.Equal(TimeSpan.FromSeconds(15), cloud.RequestTimeout);
        Assert.Equal(new Uri("https://orvandel.db.example.org/score/1.json"), CloudSettings.At(cloud.DatabaseUrl, "score/1.json"));
    }

    /// <summary>
    /// The cases are an empty value, plain http to another host, an address that brings its own
    /// query, a bucket without a name, and a timeout of zero. The last column is the part of the
    /// message that tells the operator which setting or rule is meant.
    /// </summary>
    [Theory]
    [InlineData("Online:ApiKey", "", "Online:ApiKey is not set")]
    [InlineData("Online:DatabaseUrl", "", "Online:DatabaseUrl is not set")]
    [InlineData("Online:DatabaseUrl", "http://orvandel.db.example.org", "must be an https address")]
    [InlineData("Online:TokenUrl", "https://token.example.org/?key=built-in", "not a plain web address")]
    [InlineData("Online:StorageBucket", "gs://", "must name one bucket")]
    [InlineData("Online:RequestTimeoutSeconds", "0", "RequestTimeoutSeconds")]
    public void AMissingOrUnsafeSettingIsNamed(string key, string value, string said)
    {
        var values = Complete();
        values[key] = value;
        var e = Assert.Throws<ServiceException>(() => CloudSettings.From(Settings(values)));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void PlainHttpIsAllowedOnlyToThisMachine()
    {
        // The same setting with http is refused above for a remote host; the loopback address
        // makes the difference, and the port must survive.
        var values = Complete();
        values["Online:DatabaseUrl"] = "http://127.0.0.1:5791";
        Assert.Equal(5791, CloudSettings.From(Settings(values)).DatabaseUrl.Port);
    }
}
