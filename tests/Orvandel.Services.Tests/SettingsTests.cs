using Microsoft.Extensions.Configuration;

namespace Orvandel.Services.Tests;

/// <summary>One class, so that its changes to the process's environment are never seen by a test running beside it.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> variables = new();

    public void Dispose()
    {
        foreach (string name in variables) Environment.SetEnvironmentVariable(name, null);
        folder.Dispose();
    }

    private void SetVariable(string name, string value)
    {
        variables.Add(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    [Fact]
    public void CommandLineBeatsEnvironmentBeatsTheFileBeatsTheDefaults()
    {
        File.WriteAllText(folder.File(ServiceSettings.FileName), """
            { "Online": { "Provider": "local", "DatabaseUrl": "file-db", "StorageBucket": "file-bucket",
                          "SocialAppId": "file-app", "AdsGameId": "file-ads" } }
            """);
        SetVariable("ORVANDEL_Online__StorageBucket", "env-bucket");
        SetVariable("ORVANDEL_Online__SocialAppId", "env-app");
        SetVariable("Online__AdsGameId", "unprefixed-ads");

        var settings = ServiceSettings.Load(folder.Path,
            ["--headless", "--seed", "2", "--Online:SocialAppId=line-app", "--bot", "--Online:FeedRedirectUri", "https://line/"]);

        Assert.Equal(OnlineProvider.Local, settings.Provider);
        Assert.Equal("file-db", settings.DatabaseUrl);
        Assert.Equal("env-bucket", settings.StorageBucket);
        Assert.Equal("line-app", settings.SocialAppId);
        Assert.Equal("https://line/", settings.FeedRedirectUri);
        // Only ORVANDEL_ variables count.
        Assert.Equal("file-ads", settings.AdsGameId);
        Assert.Equal("", settings.SocialWebHost);
        Assert.Equal(0.5, settings.HouseAdInitSeconds);
    }

    [Fact]
    public void NoFileGivesTheDefaultsAndTheGamesOwnOptionsAreNotSettings()
    {
        var settings = ServiceSettings.Load(folder.Path, ["--headless", "--Provider", "cloud", "--seed", "--Online:PlayerName=Ann"]);
        Assert.Equal(OnlineProvider.Local, settings.Provider);
        Assert.Equal("Ann", settings.PlayerName);
        Assert.Equal(["--Online:PlayerName=Ann"], ServiceSettings.SettingArguments(["--headless", "--Provider", "cloud", "--Online:PlayerName=Ann"]));
    }

    [Theory]
    [InlineData("cloud", OnlineProvider.Cloud)]
    [InlineData("Cloud", OnlineProvider.Cloud)]
    [InlineData("LOCAL", OnlineProvider.Local)]
    public void ProviderIsReadWhateverItsCase(string value, OnlineProvider expected)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Online:Provider"] = value }).Build();
        Assert.Equal(expected, ServiceSettings.From(configuration).Provider);
    }

    [Fact]
    public void UnknownProviderIsAClearError()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Online:Provider"] = "carrier-pigeon" }).Build();
        var e = Assert.Throws<ServiceException>(() => ServiceSettings.From(configuration));
        Assert.Contains("carrier-pigeon", e.Message);
        Assert.Contains("Online:Provider", e.Message);
    }

    [Fact]
    public void ShippedFileChoosesTheLocalProvidersAndHoldsNoSecret()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, ServiceSettings.FileName);
        Assert.True(File.Exists(shipped), "appsettings.json is not copied beside the executable");
        var settings = ServiceSettings.Load(AppContext.BaseDirectory, []);
        Assert.Equal(OnlineProvider.Local, settings.Provider);
        Assert.DoesNotMatch("(?i)(secret|password|token|key)\"\\s*:\\s*\"[^\"]+", File.ReadAllText(shipped));
    }
}
