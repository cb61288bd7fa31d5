namespace Orvandel.Services.Local;

/// <summary>The embedded providers: everything on this machine, in the data folder. The default.</summary>
public static class LocalServices
{
    /// <summary>
    /// The local services, keeping their files in <paramref name="dataFolder"/>. Touches no file yet: each provider
    /// opens what it needs on its first call.
    /// </summary>
    public static OnlineServices Create(ServiceSettings settings, string dataFolder, ServiceOptions options)
    {
        var account = new LocalAccount(dataFolder, settings.PlayerName, options.Log);
        return OnlineServices.Track(settings, new ServiceProviders
        {
            Reachability = new LocalReachability(options.Offline),
            SocialSignIn = new LocalSocialSignIn(account),
            Auth = new LocalCloudAuth(account),
            Database = new SqliteDatabase(Path.Combine(dataFolder, SqliteDatabase.FileName), options.Log, options.ReadOnly),
            Storage = new FolderStorage(dataFolder, settings.StorageBucket),
            Advertising = new HouseAdvertising(TimeSpan.FromSeconds(settings.HouseAdInitSeconds), options.Time),
            Browser = options.NoBrowser ? new LoggingBrowser(options.Log ?? ((_, _) => { })) : new SystemBrowser(),
            Images = new HttpImageDownloader(dataFolder),
        });
    }
}
