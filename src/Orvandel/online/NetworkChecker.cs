namespace Orvandel;

/// <summary>Whether the device can reach the internet.</summary>
public static class NetworkChecker
{
    /// <summary>
    /// This build connects to no online service yet, so the game reports the network as unreachable and every
    /// online feature takes its offline path: the local leaderboard with the error panel, no sign-in, no ads.
    /// </summary>
    public static bool InternetIsReachable() => false;
}
