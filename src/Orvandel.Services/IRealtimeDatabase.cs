namespace Orvandel.Services;

/// <summary>
/// The realtime JSON database: a tree of keyed nodes. The game works through <see cref="DatabaseReference"/>s made
/// from <see cref="Root"/>; a provider implements the three calls below.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>The reference to the root of the tree.</summary>
    DatabaseReference Root { get; }

    /// <summary>
    /// Reads the node at <paramref name="at"/> once. An absent node is a snapshot that does not exist, not a fault.
    /// Faults with <see cref="ServiceException"/>.
    /// </summary>
    Task<DataSnapshot> ReadAsync(DatabaseReference at, CancellationToken cancel = default);

    /// <summary>
    /// Reads the children of <paramref name="query"/>'s node that the query keeps (<see cref="ChildQuery"/>), once:
    /// a snapshot of the node holding only them, its children in the query's order. Faults with
    /// <see cref="ServiceException"/>.
    /// </summary>
    Task<DataSnapshot> QueryAsync(DatabaseQuery query, CancellationToken cancel = default);

    /// <summary>
    /// Replaces the node at <paramref name="at"/> and everything below it with <paramref name="json"/>, all or
    /// nothing. Faults with <see cref="ServiceException"/> and then has changed nothing.
    /// </summary>
    Task WriteRawJsonAsync(DatabaseReference at, string json, CancellationToken cancel = default);
}

/// <summary>Makes references for a provider's <see cref="IRealtimeDatabase.Root"/>.</summary>
public static class DatabaseReferences
{
    /// <summary>The root reference of <paramref name="database"/>.</summary>
    public static DatabaseReference RootOf(IRealtimeDatabase database) => new(database, []);

    /// <summary>
    /// The reference of a "/"-separated <paramref name="path"/> below the root; a doubled or trailing "/" gives an
    /// empty key, which the database refuses.
    /// </summary>
    public static DatabaseReference Reference(this IRealtimeDatabase database, string path) =>
        new(database, path.Length == 0 ? [] : path.Split('/'));
}
