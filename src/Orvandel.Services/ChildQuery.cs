using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services;

/// <summary>
/// Which children of a node an ordered query keeps, and in which order it delivers them. Children are ordered by
/// the value of their child <see cref="OrderBy"/>: absent (or not an object) first, then false, true, numbers
/// rising, text in ordinal order, objects and lists; equal values by key in delivery order
/// (<see cref="DatabaseKeys.Compare"/>). <see cref="StartAt"/> and <see cref="EndAt"/> keep the children whose
/// value lies between them in that order (both ends included); then <see cref="LimitToFirst"/> keeps that many from
/// the start, or <see cref="LimitToLast"/> that many from the end. Every provider, and the cloud's stand-in, selects
/// by these rules, so a query gives the same children wherever the tree is kept.
/// </summary>
public sealed record ChildQuery(string OrderBy, double? StartAt = null, double? EndAt = null, int? LimitToFirst = null, int? LimitToLast = null)
{
    /// <summary>Why the query cannot be asked, or null when it can.</summary>
    public string? Problem()
    {
        if (DatabaseKeys.Problem(OrderBy) is { } key) return "the ordering child is refused: " + key;
        if (LimitToFirst is not null && LimitToLast is not null) return "a query limits to the first or to the last children, not both";
        if (LimitToFirst is < 1 || LimitToLast is < 1) return "a query's limit must be at least 1";
        if (StartAt is { } s && !double.IsFinite(s) || EndAt is { } e && !double.IsFinite(e)) return "a query's bounds must be finite numbers";
        return null;
    }

    /// <summary>Faults with <see cref="ServiceError.InvalidData"/> when the query cannot be asked.</summary>
    public void Check()
    {
        if (Problem() is { } problem)
            throw new ServiceException(ServiceError.InvalidData, "Refused database query: " + problem + "; nothing was read.");
    }

    /// <summary>
    /// The children of <paramref name="node"/> this query keeps, in its order. The nodes are the node's own, not
    /// copies.
    /// </summary>
    public List<KeyValuePair<string, JsonNode>> Select(JsonNode? node)
    {
        var kept = new List<KeyValuePair<string, JsonNode>>();
        if (node is not JsonObject children) return kept;
        int? limit = LimitToFirst ?? LimitToLast;
        // With a limit only the best few are kept while going through, so a large node is never sorted whole.
        Comparison<KeyValuePair<string, JsonNode>> order = LimitToLast is null ? Compare : (a, b) => Compare(b, a);
        var best = limit is null ? null : new PriorityQueue<KeyValuePair<string, JsonNode>, KeyValuePair<string, JsonNode>>(
            Comparer<KeyValuePair<string, JsonNode>>.Create((a, b) => order(b, a)));
        foreach (var child in children)
        {
            if (child.Value is null || IsEmpty(child.Value) || !Within(ValueOf(child.Value))) continue;
            var pair = KeyValuePair.Create(child.Key, child.Value);
            if (best is null) kept.Add(pair);
            else if (best.Count < limit) best.Enqueue(pair, pair);
            else if (order(pair, best.Peek()) < 0) best.EnqueueDequeue(pair, pair);
        }
        if (best is not null) while (best.Count > 0) kept.Add(best.Dequeue());
        kept.Sort(Compare);
        return kept;
    }

    /// <summary>The delivery order of two children (key, value) of the queried node.</summary>
    public int Compare(KeyValuePair<string, JsonNode> a, KeyValuePair<string, JsonNode> b) =>
        Compare(a.Key, a.Value, b.Key, b.Value);

    /// <summary>The delivery order of two children given by key and value.</summary>
    public int Compare(string aKey, JsonNode? a, string bKey, JsonNode? b)
    {
        int byValue = CompareValues(ValueOf(a), ValueOf(b));
        return byValue != 0 ? byValue : DatabaseKeys.Compare(aKey, bKey);
    }

    /// <summary>The ordering child's value in <paramref name="child"/>, or null when it has none.</summary>
    public JsonNode? ValueOf(JsonNode? child) =>
        child is JsonObject o && o.TryGetPropertyValue(OrderBy, out var value) && value is not null && !IsEmpty(value) ? value : null;

    private bool Within(JsonNode? value)
    {
        if (StartAt is { } start && CompareToNumber(value, start) < 0) return false;
        if (EndAt is { } end && CompareToNumber(value, end) > 0) return false;
        return true;
    }

    /// <summary>The order of two values as the ordered query sees them.</summary>
    public static int CompareValues(JsonNode? a, JsonNode? b)
    {
        int ka = Kind(a), kb = Kind(b);
        if (ka != kb) return ka.CompareTo(kb);
        return ka switch
        {
            NumberKind => Number(a!).CompareTo(Number(b!)),
            TextKind => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            ObjectKind => string.CompareOrdinal(a!.ToJsonString(), b!.ToJsonString()),
            _ => 0,
        };
    }

    private static int CompareToNumber(JsonNode? value, double bound)
    {
        int kind = Kind(value);
        return kind != NumberKind ? kind.CompareTo(NumberKind) : Number(value!).CompareTo(bound);
    }

    private const int AbsentKind = 0, FalseKind = 1, TrueKind = 2, NumberKind = 3, TextKind = 4, ObjectKind = 5;

    private static int Kind(JsonNode? value) => value switch
    {
        null => AbsentKind,
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.False => FalseKind,
            JsonValueKind.True => TrueKind,
            JsonValueKind.Number => NumberKind,
            JsonValueKind.String => TextKind,
            _ => AbsentKind,
        },
        _ => ObjectKind,
    };

    private static double Number(JsonNode value) =>
        value is JsonValue v && v.TryGetValue(out double d) ? d
            : double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool IsEmpty(JsonNode node) => node is JsonObject { Count: 0 } or JsonArray { Count: 0 };

    /// <summary>A bound as the REST query writes it: the shortest text that reads back as the same number.</summary>
    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
