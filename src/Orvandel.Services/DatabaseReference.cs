namespace Orvandel.Services;

/// <summary>
/// A place in the realtime database: the root, or a path of keys below it. Making a reference touches nothing; a
/// refused key shows as the fault of the read or write (<see cref="ServiceError.InvalidPath"/>), before anything is
/// read or written. Immutable; safe to share between threads.
/// </summary>
public sealed class DatabaseReference
{
    private readonly IRealtimeDatabase database;
    private readonly string[] segments;

    internal DatabaseReference(IRealtimeDatabase database, string[] segments)
    {
        this.database = database;
        this.segments = segments;
    }

    /// <summary>The database this place belongs to.</summary>
    internal IRealtimeDatabase Database => database;

    /// <summary>The keys from the root down to this place.</summary>
    public IReadOnlyList<string> Segments => segments;

    /// <summary>The last key, or null at the root.</summary>
    public string? Key => segments.Length == 0 ? null : segments[^1];

    /// <summary>The keys joined by "/" (empty at the root), for log lines.</summary>
    public string Path => string.Join('/', segments);

    /// <summary>
    /// The reference one key further down. <paramref name="key"/> is kept as one key even when it holds "/", so
    /// that it is refused rather than read as a longer path.
    /// </summary>
    public DatabaseReference Child(string key)
    {
        var next = new string[segments.Length + 1];
        segments.CopyTo(next, 0);
        next[^1] = key;
        return new DatabaseReference(database, next);
    }

    /// <summary>An ordered query on the children here, by the value of their child <paramref name="key"/>.</summary>
    public DatabaseQuery OrderByChild(string key) => new(this, new ChildQuery(key));

    /// <summary>Reads the node here once, with everything below it.</summary>
    public Task<DataSnapshot> GetValueAsync(CancellationToken cancel = default) => database.ReadAsync(this, cancel);

    /// <summary>Replaces the node here with <paramref name="json"/> (raw JSON; "null" removes it).</summary>
    public Task SetRawJsonValueAsync(string json, CancellationToken cancel = default) => database.WriteRawJsonAsync(this, json, cancel);

    public override string ToString() => "/" + Path;
}
