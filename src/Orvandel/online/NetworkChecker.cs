using Orvandel.Platform;

namespace Orvandel;

/// <summary>Whether the device can reach the internet.</summary>
public static class NetworkChecker
{
    /// <summary>
    /// Asks the running world's reachability report (<see cref="World.Reachability"/>), set by whatever connects
    /// the game to the network. This build connects to no online service and leaves it empty, so the network counts
    /// as unreachable and every online feature takes its offline path: the local leaderboard with the error panel,
    /// no sign-in, no ads. Sends nothing.
    /// </summary>
    public static bool InternetIsReachable() => World.CurrentOrNull is { } world && InternetIsReachable(world);

    /// <summary>The same question for a given world, for code running on a service thread where no world is current.</summary>
    public static bool InternetIsReachable(World world) => world.Reachability?.Invoke() ?? false;
}
