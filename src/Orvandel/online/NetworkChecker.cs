using Orvandel.Platform;

namespace Orvandel;

/// <summary>Whether the device can reach the internet.</summary>
public static class NetworkChecker
{
    /// <summary>
    /// Asks the running world's reachability report (<see cref="World.Reachability"/>), which the online services
    /// feed (<see cref="OnlineConnection.Attach"/>). A world without services counts as unreachable, so every online
    /// feature takes its offline path. Sends nothing.
    /// </summary>
    public static bool InternetIsReachable() => World.CurrentOrNull?.Reachability?.Invoke() ?? false;
}
