using Orvandel.Services.Local;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The hosted backend behind every online service kind, chosen by "Online:Provider" = cloud. Sign-in, database and
/// storage speak the backend's REST protocols over one HTTP client; the social login is the device login; the
/// advertising stays the game's own interstitials (the backend has no advertising protocol to speak).
/// </summary>
public static class CloudServices
{
    /// <summary>
    /// The cloud services for <paramref name="settings"/>. Throws <see cref="ServiceException"/> naming the missing
    /// settings. <paramref name="reachability"/> replaces the operating system's network status (tests).
    /// </summary>
    public static OnlineServices Create(ServiceSettings settings, string dataFolder, ServiceOptions options, IReachability? reachability = null)
    {
        var cloud = CloudSettings.From(settings);
        var http = new CloudHttp(cloud.RequestTimeout, options.Log, time: options.Time);
        var session = new CloudSession(http, cloud, options.Time);
        IBrowser browser = options.NoBrowser ? new LoggingBrowser(options.Log ?? ((_, _) => { })) : new SystemBrowser();
        return OnlineServices.Track(settings, new ServiceProviders
        {
            Reachability = reachability ?? new NetworkReachability(options.Offline),
            SocialSignIn = new DeviceLoginSignIn(http, cloud, browser, options.Time, options.Log),
            Auth = new CloudAuth(http, cloud, session),
            Database = new CloudDatabase(cloud, session),
            Storage = new CloudStorage(cloud, session),
            Advertising = new HouseAdvertising(TimeSpan.FromSeconds(settings.HouseAdInitSeconds), options.Time),
            Browser = browser,
            Images = new HttpImageDownloader(dataFolder, cloud.RequestTimeout),
        });
    }
}
