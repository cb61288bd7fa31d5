using Orvandel.Services.Local;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The hosted backend behind every online service kind, chosen by "Online:Provider" = cloud. Sign-in, database and
/// storage speak the backend's REST protocols over one HTTP client; the social login is the device login; the
/// advertising stays the game's own interstitials (the backend has no advertising protocol to speak).
/// </summary>
public static class CloudServices
{
    /// <summary>Makes the cloud the provider that <see cref="OnlineServices.Create"/> uses for "cloud".</summary>
    public static void Register() => OnlineServices.RegisterCloud((settings, dataFolder, options) => Create(settings, dataFolder, options));

    /// <summary>
    /// The cloud services for <paramref name="settings"/>. Throws <see cref="ServiceException"/> naming the missing
    /// settings. <paramref name="reachability"/> replaces the operating system's network status (tests).
    /// </summary>
    public static OnlineServices Create(ServiceSettings settings, string dataFolder, ServiceOptions options, IReachability? reachability = null)
    {
        var cloud = CloudSettings.From(settings);
        var calls = new ServiceCallTracker();
        reachability ??= new NetworkReachability(options.Offline);
        var http = new CloudHttp(cloud.RequestTimeout, options.Log, time: options.Time);
        var session = new CloudSession(http, cloud, options.Time);
        IBrowser browser = options.NoBrowser ? new LoggingBrowser(calls, options.Log ?? ((_, _) => { })) : new SystemBrowser(calls);
        return new OnlineServices
        {
            Calls = calls,
            Settings = settings,
            Reachability = reachability,
            SocialSignIn = new DeviceLoginSignIn(http, cloud, calls, reachability, browser, options.Time, options.Log),
            Auth = new CloudAuth(http, cloud, session, calls, reachability),
            Database = new CloudDatabase(cloud, session, calls, reachability),
            Storage = new CloudStorage(cloud, session, calls, reachability),
            Advertising = new HouseAdvertising(calls, TimeSpan.FromSeconds(settings.HouseAdInitSeconds), options.Time, reachability),
            Browser = browser,
            Images = new HttpImageDownloader(dataFolder, cloud.RequestTimeout),
        };
    }
}
