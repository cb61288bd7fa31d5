using Orvandel.Services.Local;

namespace Orvandel.Services;

/// <summary>How the game runs the online services this time, from its command line.</summary>
public sealed record ServiceOptions
{
    /// <summary>"--offline": reachability reports no network, so every offline path can be played.</summary>
    public bool Offline { get; init; }
    /// <summary>"--no-browser" (and CI): web addresses are logged instead of opened.</summary>
    public bool NoBrowser { get; init; }
    /// <summary>Where the services' own log lines go.</summary>
    public ServiceLog? Log { get; init; }
    /// <summary>Whether the services are only read from (the "board" command): the local database is opened read-only.</summary>
    public bool ReadOnly { get; init; }
    /// <summary>The clock the services wait on (the house ad's moment).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}

/// <summary>
/// One provider of each online service kind, chosen by the settings, and the tracker of their calls. The game makes
/// one at start-up with <see cref="Create"/> and hands its members to the online components.
/// </summary>
public sealed class OnlineServices
{
    private static readonly object registryGate = new();
    private static Func<ServiceSettings, string, ServiceOptions, OnlineServices>? cloudFactory;

    public required ServiceCallTracker Calls { get; init; }
    public required ServiceSettings Settings { get; init; }
    public required IReachability Reachability { get; init; }
    public required ISocialSignIn SocialSignIn { get; init; }
    public required ICloudAuth Auth { get; init; }
    public required IRealtimeDatabase Database { get; init; }
    public required IFileStorage Storage { get; init; }
    public required IAdvertising Advertising { get; init; }
    public required IBrowser Browser { get; init; }
    public required IImageDownloader Images { get; init; }

    /// <summary>
    /// Lets the cloud providers' own library be chosen by "Online:Provider" = cloud without this library knowing
    /// it. The game registers it once before <see cref="Create"/>.
    /// </summary>
    public static void RegisterCloud(Func<ServiceSettings, string, ServiceOptions, OnlineServices> factory)
    {
        lock (registryGate) cloudFactory = factory;
    }

    /// <summary>
    /// The services that <paramref name="settings"/> choose, keeping their files in <paramref name="dataFolder"/>.
    /// Touches no file yet: each provider opens what it needs on its first call. Throws
    /// <see cref="ServiceException"/> when the cloud is chosen but not registered.
    /// </summary>
    public static OnlineServices Create(ServiceSettings settings, string dataFolder, ServiceOptions? options = null)
    {
        options ??= new ServiceOptions();
        if (settings.Provider == OnlineProvider.Cloud)
        {
            Func<ServiceSettings, string, ServiceOptions, OnlineServices>? factory;
            lock (registryGate) factory = cloudFactory;
            if (factory is null)
                throw new ServiceException(ServiceError.Failed, "The setting Online:Provider asks for the cloud, but this build has no cloud provider.");
            return factory(settings, dataFolder, options);
        }
        return CreateLocal(settings, dataFolder, options);
    }

    /// <summary>The embedded providers: everything on this machine, in <paramref name="dataFolder"/>.</summary>
    public static OnlineServices CreateLocal(ServiceSettings settings, string dataFolder, ServiceOptions options)
    {
        var calls = new ServiceCallTracker();
        var reachability = new LocalReachability(options.Offline);
        var account = new LocalAccount(dataFolder, settings.PlayerName, options.Log);
        return new OnlineServices
        {
            Calls = calls,
            Settings = settings,
            Reachability = reachability,
            SocialSignIn = new LocalSocialSignIn(account, calls, reachability),
            Auth = new LocalCloudAuth(account, calls, reachability),
            Database = new SqliteDatabase(Path.Combine(dataFolder, SqliteDatabase.FileName), calls, reachability, options.Log, options.ReadOnly),
            Storage = new FolderStorage(dataFolder, settings.StorageBucket, calls, reachability),
            Advertising = new HouseAdvertising(calls, TimeSpan.FromSeconds(settings.HouseAdInitSeconds), options.Time, reachability),
            Browser = options.NoBrowser ? new LoggingBrowser(calls, options.Log ?? ((_, _) => { })) : new SystemBrowser(calls),
            Images = new HttpImageDownloader(dataFolder),
        };
    }
}
