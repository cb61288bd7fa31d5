namespace Orvandel.Services;

/// <summary>
/// A database provider as the game uses it: every call runs on the thread pool, counted by the call tracker, and
/// faults as out of reach while the device has no network.
/// </summary>
public sealed class TrackedDatabase : IRealtimeDatabase
{
    private const string Service = "leaderboard database";
    private readonly IRealtimeDatabase inner;
    private readonly ServiceCallTracker calls;
    private readonly IReachability reachability;

    public TrackedDatabase(IRealtimeDatabase inner, ServiceCallTracker calls, IReachability reachability)
    {
        this.inner = inner;
        this.calls = calls;
        this.reachability = reachability;
        Root = DatabaseReferences.RootOf(this);
    }

    public DatabaseReference Root { get; }

    public Task<DataSnapshot> ReadAsync(DatabaseReference at, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            return await inner.ReadAsync(at, cancel).ConfigureAwait(false);
        });

    public Task<DataSnapshot> QueryAsync(DatabaseQuery query, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            return await inner.QueryAsync(query, cancel).ConfigureAwait(false);
        });

    public Task WriteRawJsonAsync(DatabaseReference at, string json, CancellationToken cancel = default) =>
        calls.Run(async () =>
        {
            cancel.ThrowIfCancellationRequested();
            Reach.Check(reachability, Service);
            await inner.WriteRawJsonAsync(at, json, cancel).ConfigureAwait(false);
        });
}
