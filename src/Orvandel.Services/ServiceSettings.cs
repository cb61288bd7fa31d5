using Microsoft.Extensions.Configuration;

namespace Orvandel.Services;

/// <summary>Which set of providers serves the online features.</summary>
public enum OnlineProvider
{
    /// <summary>Everything on this machine, no account and no network needed.</summary>
    Local,
    /// <summary>The hosted cloud backend.</summary>
    Cloud,
}

/// <summary>
/// The deployment settings of the online features, section "Online": read from "appsettings.json" beside the
/// executable, then environment variables "ORVANDEL_Online__Key", then "--Online:Key=value" on the command line
/// (each later source wins). None of them is a secret built into the game.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "ORVANDEL_";
    public const string Section = "Online";

    /// <summary>"Online:Provider": local or cloud.</summary>
    public OnlineProvider Provider { get; init; } = OnlineProvider.Local;
    /// <summary>"Online:DatabaseUrl": the realtime database's address.</summary>
    public string DatabaseUrl { get; init; } = "";
    /// <summary>"Online:StorageBucket": the file storage bucket's address.</summary>
    public string StorageBucket { get; init; } = "";
    /// <summary>"Online:SocialAppId": the social network's application id.</summary>
    public string SocialAppId { get; init; } = "";
    /// <summary>"Online:SocialWebHost": the social network's web host, where the feed dialog lives.</summary>
    public string SocialWebHost { get; init; } = "";
    /// <summary>"Online:FeedRedirectUri": where the feed dialog returns after posting.</summary>
    public string FeedRedirectUri { get; init; } = "";
    /// <summary>"Online:AdsGameId": the advertising game id.</summary>
    public string AdsGameId { get; init; } = "";
    /// <summary>"Online:PlayerName": the local account's display name; empty: the operating system's user name.</summary>
    public string PlayerName { get; init; } = "";
    /// <summary>"Online:HouseAdInitSeconds": how long the house advertising takes to get ready.</summary>
    public double HouseAdInitSeconds { get; init; } = 0.5;

    /// <summary>The whole configuration the settings came from, for providers with settings of their own.</summary>
    public IConfiguration? Configuration { get; init; }

    /// <summary>
    /// Reads the settings from <paramref name="baseDirectory"/>/appsettings.json (optional), the process's
    /// environment and those of <paramref name="args"/> that are "--Online:…" settings; the game's own options
    /// are left out, so they cannot be taken for settings.
    /// </summary>
    public static ServiceSettings Load(string baseDirectory, IEnumerable<string> args)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(Path.GetFullPath(baseDirectory))
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(SettingArguments(args))
            .Build();
        return From(configuration);
    }

    /// <summary>The settings of a built configuration. Throws <see cref="ServiceException"/> for an unknown provider.</summary>
    public static ServiceSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        string provider = section["Provider"] ?? "local";
        var parsed = provider.Trim().ToLowerInvariant() switch
        {
            "local" or "" => OnlineProvider.Local,
            "cloud" => OnlineProvider.Cloud,
            _ => throw new ServiceException(ServiceError.Failed,
                $"Unknown online provider \"{provider}\" in the setting {Section}:Provider (expected local or cloud)."),
        };
        double initSeconds = 0.5;
        if (section["HouseAdInitSeconds"] is { } text &&
            double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value) &&
            value >= 0 && value <= 60)
            initSeconds = value;
        return new ServiceSettings
        {
            Provider = parsed,
            DatabaseUrl = section["DatabaseUrl"] ?? "",
            StorageBucket = section["StorageBucket"] ?? "",
            SocialAppId = section["SocialAppId"] ?? "",
            SocialWebHost = section["SocialWebHost"] ?? "",
            FeedRedirectUri = section["FeedRedirectUri"] ?? "",
            AdsGameId = section["AdsGameId"] ?? "",
            PlayerName = section["PlayerName"] ?? "",
            HouseAdInitSeconds = initSeconds,
            Configuration = configuration,
        };
    }

    /// <summary>The "--Online:Key=value" and "--Online:Key value" arguments of a command line, and nothing else.</summary>
    internal static string[] SettingArguments(IEnumerable<string> args)
    {
        var kept = new List<string>();
        using var e = args.GetEnumerator();
        string prefix = "--" + Section + ":";
        while (e.MoveNext())
        {
            string arg = e.Current;
            if (!arg.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            kept.Add(arg);
            if (!arg.Contains('=') && e.MoveNext()) kept.Add(e.Current);
        }
        return kept.ToArray();
    }
}
