namespace Orvandel.Services;

/// <summary>
/// An ordered query on the children of one place in the database (<see cref="DatabaseReference.OrderByChild"/>):
/// which children it keeps and in which order is <see cref="Query"/>'s rule. Making one touches nothing; each step
/// gives a new query. Immutable; safe to share between threads.
/// </summary>
public sealed class DatabaseQuery
{
    internal DatabaseQuery(DatabaseReference reference, ChildQuery query)
    {
        Reference = reference;
        Query = query;
    }

    /// <summary>The node whose children are asked for.</summary>
    public DatabaseReference Reference { get; }

    /// <summary>What is asked.</summary>
    public ChildQuery Query { get; }

    /// <summary>Keeps the children whose value is at least <paramref name="value"/> (text and objects count as more than any number).</summary>
    public DatabaseQuery StartAt(double value) => new(Reference, Query with { StartAt = value });

    /// <summary>Keeps the children whose value is at most <paramref name="value"/> (absent values and flags count as less than any number).</summary>
    public DatabaseQuery EndAt(double value) => new(Reference, Query with { EndAt = value });

    /// <summary>Keeps the children whose value is <paramref name="value"/>.</summary>
    public DatabaseQuery EqualTo(double value) => new(Reference, Query with { StartAt = value, EndAt = value });

    /// <summary>Keeps the first <paramref name="count"/> children of the order.</summary>
    public DatabaseQuery LimitToFirst(int count) => new(Reference, Query with { LimitToFirst = count });

    /// <summary>Keeps the last <paramref name="count"/> children of the order.</summary>
    public DatabaseQuery LimitToLast(int count) => new(Reference, Query with { LimitToLast = count });

    /// <summary>
    /// Reads the kept children once: a snapshot of the node holding only them, its children in the query's order.
    /// Nothing kept is a snapshot that does not exist.
    /// </summary>
    public Task<DataSnapshot> GetValueAsync(CancellationToken cancel = default) => Reference.Database.QueryAsync(this, cancel);

    public override string ToString() => Reference + " " + Query;
}
