using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services;

/// <summary>
/// One node of the database as a read found it: its key, whether it exists, its raw JSON value and its children in
/// delivery order (<see cref="DatabaseKeys.Compare"/>; for an ordered query, the query's order). Immutable once
/// made; safe to hand to another thread.
/// </summary>
public sealed class DataSnapshot
{
    private static readonly DataSnapshot[] none = [];
    private readonly JsonNode? value;
    private readonly DataSnapshot[] children;

    private DataSnapshot(string? key, JsonNode? value, ChildQuery? order = null)
    {
        Key = key;
        // An empty object or list stands for nothing stored, as a null does.
        this.value = value is JsonObject { Count: 0 } or JsonArray { Count: 0 } ? null : value;
        // The whole tree is walked now, on the service thread, so that nothing is filled in lazily later while the
        // game reads it on its own thread.
        children = MakeChildren(order);
    }

    /// <summary>A snapshot of <paramref name="value"/> (null: the node does not exist). The node is not copied.</summary>
    internal static DataSnapshot Of(string? key, JsonNode? value) => new(key, value);

    /// <summary>A snapshot of an ordered query's answer <paramref name="value"/>: its children in the query's order.</summary>
    internal static DataSnapshot Of(string? key, JsonNode? value, ChildQuery order) => new(key, value, order);

    /// <summary>
    /// A snapshot of the raw JSON <paramref name="json"/> ("null" or null: the node does not exist), for providers
    /// that receive the node as text; the answer of an ordered query gets its children in <paramref name="order"/>.
    /// Faults with <see cref="ServiceError.InvalidData"/> when it is not JSON.
    /// </summary>
    public static DataSnapshot FromJson(string? key, string? json, ChildQuery? order = null)
    {
        if (json is null) return new DataSnapshot(key, null);
        try
        {
            return new DataSnapshot(key, JsonNode.Parse(json), order);
        }
        catch (JsonException e)
        {
            throw new ServiceException(ServiceError.InvalidData, "The database sent a value that is not JSON: " + e.Message, e);
        }
    }

    /// <summary>The node's own key; null for the root.</summary>
    public string? Key { get; }

    /// <summary>Whether anything is stored here.</summary>
    public bool Exists => value is not null;

    /// <summary>The node's value as raw JSON, or null when it does not exist.</summary>
    public string? GetRawJsonValue() => value?.ToJsonString();

    /// <summary>
    /// The value as text: a string as it is, a number or a flag in its JSON form, an object or list as raw JSON;
    /// null when the node does not exist.
    /// </summary>
    public string? ValueText => value switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => value.ToJsonString(),
    };

    /// <summary>The children in delivery order; empty for a value or an absent node.</summary>
    public IReadOnlyList<DataSnapshot> Children => children;

    /// <summary>The number of children.</summary>
    public int ChildrenCount => children.Length;

    /// <summary>Whether a child <paramref name="key"/> exists.</summary>
    public bool HasChild(string key) => FindChild(key) is not null;

    /// <summary>The child <paramref name="key"/>; a snapshot that does not exist when there is none.</summary>
    public DataSnapshot Child(string key) => FindChild(key) ?? new DataSnapshot(key, null);

    private DataSnapshot? FindChild(string key)
    {
        foreach (var child in children)
            if (child.Key == key) return child;
        return null;
    }

    private DataSnapshot[] MakeChildren(ChildQuery? order)
    {
        switch (value)
        {
            case JsonObject o:
                var list = new DataSnapshot[o.Count];
                int n = 0;
                foreach (var (key, child) in o)
                {
                    var snapshot = new DataSnapshot(key, child);
                    if (snapshot.Exists) list[n++] = snapshot;
                }
                Array.Resize(ref list, n);
                if (order is null) Array.Sort(list, static (a, b) => DatabaseKeys.Compare(a.Key!, b.Key!));
                else Array.Sort(list, (a, b) => order.Compare(a.Key!, a.value, b.Key!, b.value));
                return list;
            case JsonArray a:
                var items = new List<DataSnapshot>(a.Count);
                for (int i = 0; i < a.Count; i++)
                {
                    var snapshot = new DataSnapshot(i.ToString(), a[i]);
                    if (snapshot.Exists) items.Add(snapshot);
                }
                return items.ToArray();
            default:
                return none;
        }
    }

    public override string ToString() => $"DataSnapshot({Key ?? "/"}, {(Exists ? "exists" : "absent")})";
}
