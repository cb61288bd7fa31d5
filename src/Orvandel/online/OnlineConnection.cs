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
    private static readonly ConditionalWeakTable<World, List<Action>> frameStarts = new();

    /// <summary>
    /// Connects <paramref name="world"/> to <paramref name="services"/>: the world's reachability becomes the
    /// services' own; with <paramref name="settleEachFrame"/> every frame first waits for the replies under way
    /// (headless runs, tests). Then, at the start of every frame, the replies that have arrived are handed to the
    /// game (<see cref="AtFrameStart"/>), never in the middle of one, so the same seed gives the same run. The wait
    /// ends at once when <paramref name="stopping"/> is cancelled (a quit signal), so the run ends without it.
    /// </summary>
    public static void Attach(World world, OnlineServices services, bool settleEachFrame, CancellationToken stopping = default)
    {
        attached.AddOrUpdate(world, services);
        var reachability = services.Reachability;
        world.Reachability = () => reachability.IsReachable;
        var handOvers = frameStarts.GetValue(world, static _ => new List<Action>());
        world.BeforeFrame = () =>
        {
            if (settleEachFrame) Settle(services, stopping);
            for (int i = 0; i < handOvers.Count; i++) handOvers[i]();
        };
    }

    /// <summary>
    /// Runs <paramref name="handOver"/> at the start of every frame of <paramref name="world"/>, after the services
    /// have settled: where the replies that arrived on service threads are passed to the game. Nothing runs in a
    /// world without services.
    /// </summary>
    public static void AtFrameStart(World world, Action handOver) =>
        frameStarts.GetValue(world, static _ => new List<Action>()).Add(handOver);

    /// <summary>Stops running <paramref name="handOver"/>.</summary>
    public static void StopAtFrameStart(World world, Action handOver)
    {
        if (frameStarts.TryGetValue(world, out var list)) list.Remove(handOver);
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
