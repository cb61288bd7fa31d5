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
/// One provider of each online service kind, as a provider library makes them: they do their work on the thread
/// that calls them and know nothing of reachability or of the game's wait for replies.
/// </summary>
public sealed record ServiceProviders
{
    public required IReachability Reachability { get; init; }
    public required ISocialSignIn SocialSignIn { get; init; }
    public required ICloudAuth Auth { get; init; }
    public required IRealtimeDatabase Database { get; init; }
    public required IFileStorage Storage { get; init; }
    public required IAdvertising Advertising { get; init; }
    public required IBrowser Browser { get; init; }
    public required IImageDownloader Images { get; init; }
}

/// <summary>
/// The online services the game plays with: each provider wrapped once (<see cref="Track"/>), so that every call runs
/// on the thread pool counted by <see cref="Calls"/> (photo downloads aside), and the calls that need the network fail
/// as out of reach while <see cref="Reachability"/> reports none. The launcher makes one at start-up and hands its members to the
/// online components.
/// </summary>
public sealed class OnlineServices
{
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

    /// <summary>The providers themselves, for what needs their own kind (the house ad's listener, tests).</summary>
    public required ServiceProviders Providers { get; init; }

    /// <summary>The services of <paramref name="providers"/>, each wrapped for call tracking and reachability.</summary>
    public static OnlineServices Track(ServiceSettings settings, ServiceProviders providers)
    {
        var calls = new ServiceCallTracker();
        var reachability = providers.Reachability;
        return new OnlineServices
        {
            Calls = calls,
            Settings = settings,
            Providers = providers,
            Reachability = reachability,
            SocialSignIn = new TrackedSocialSignIn(providers.SocialSignIn, calls, reachability),
            Auth = new TrackedAuth(providers.Auth, calls, reachability),
            Database = new TrackedDatabase(providers.Database, calls, reachability),
            Storage = new TrackedStorage(providers.Storage, calls, reachability),
            Advertising = new TrackedAdvertising(providers.Advertising, calls, reachability),
            Browser = new TrackedBrowser(providers.Browser, calls),
            // Photos are not counted: they change nothing in a run, so a headless frame need not wait for them.
            Images = providers.Images,
        };
    }
}
