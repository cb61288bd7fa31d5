using System.Runtime.CompilerServices;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// Which online services a world plays with. The launcher attaches one set at start; a world without any (most
/// tests) has no network, and every online feature takes its offline path.
/// </summary>
public static class OnlineConnection
{
    private static readonly ConditionalWeakTable<World, OnlineServices> attached = new();

    /// <summary>
    /// Connects <paramref name="world"/> to <paramref name="services"/>: the world's reachability becomes the
    /// services' own; with <paramref name="settleEachFrame"/> every frame first waits for the replies under way
    /// (headless runs, tests), so that each has reached the world's reply queue when the frame begins and the same
    /// seed gives the same run. The wait ends at once when <paramref name="stopping"/> is cancelled (a quit signal),
    /// so the run ends without it.
    /// </summary>
    public static void Attach(World world, OnlineServices services, bool settleEachFrame, CancellationToken stopping = default)
    {
        attached.AddOrUpdate(world, services);
        var reachability = services.Reachability;
        world.Reachability = () => reachability.IsReachable;
        if (settleEachFrame) world.BeforeFrame = () => Settle(services, stopping);
    }

    /// <summary>The services of <paramref name="world"/>, or null when it has none.</summary>
    public static OnlineServices? For(World? world) =>
        world is not null && attached.TryGetValue(world, out var services) ? services : null;

    /// <summary>The services of the world running on this thread, or null.</summary>
    public static OnlineServices? Current => For(World.CurrentOrNull);

    /// <summary>How long one frame waits for the services before it goes on without them.</summary>
    public static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(20);

    private static void Settle(OnlineServices services, CancellationToken stopping)
    {
        if (stopping.IsCancellationRequested) return;
        if (!services.Calls.WaitIdle(SettleTimeout, stopping) && !stopping.IsCancellationRequested)
            Log.Warning($"The online services still had calls under way after {SettleTimeout.TotalSeconds} s; this frame goes on without them.");
    }

    /// <summary>Passes the services' own log lines to the game's log.</summary>
    public static void ServiceLogLine(ServiceLogLevel level, string message) =>
        Log.Write(level switch { ServiceLogLevel.Error => LogLevel.Error, ServiceLogLevel.Warning => LogLevel.Warning, _ => LogLevel.Info }, message);
}
