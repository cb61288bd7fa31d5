namespace Orvandel;

/// <summary>Whether the device can reach the internet.</summary>
public static class NetworkChecker
{
    /// <summary>
    /// The device's own reachability report, set by whatever connects the game to the network. This build connects
    /// to no online service and leaves it empty, so the network counts as unreachable and every online feature takes
    /// its offline path: the local leaderboard with the error panel, no sign-in, no ads.
    /// </summary>
    public static Func<bool>? reachability;

    /// <summary>Sends nothing; asks only the device. Safe to call from any thread.</summary>
    public static bool InternetIsReachable() => reachability?.Invoke() ?? false;
}
