using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services;

/// <summary>
/// The rules every database key follows, whoever stores the tree: which path segments are allowed, which values can
/// be written, and the order in which a node's children are delivered.
/// </summary>
public static class DatabaseKeys
{
    /// <summary>
    /// Why <paramref name="segment"/> cannot be a key, or null when it can. Refused: empty, "." and "..", and any
    /// key holding "/", "#", "$", "[", "]" or a control character, so that no key can reach another path.
    /// </summary>
    public static string? Problem(string? segment)
    {
        if (string.IsNullOrEmpty(segment)) return "a path segment is empty";
        if (segment == "." || segment == "..") return $"the path segment \"{segment}\" is not allowed";
        foreach (char c in segment)
        {
            if (char.IsControl(c)) return "a path segment holds a control character";
            if (c is '/' or '#' or '$' or '[' or ']')
                return $"the path segment \"{segment}\" holds the character '{c}'";
        }
        if (segment.Length > 768) return "a path segment is longer than 768 characters";
        return null;
    }

    /// <summary>Why the path of <paramref name="segments"/> is refused, or null when every segment is allowed.</summary>
    public static string? Problem(IReadOnlyList<string> segments)
    {
        for (int i = 0; i < segments.Count; i++)
        {
            string? problem = Problem(segments[i]);
            if (problem is not null) return problem;
        }
        return null;
    }

    /// <summary>Faults with <see cref="ServiceError.InvalidPath"/> when any segment is refused.</summary>
    public static void Check(IReadOnlyList<string> segments)
    {
        string? problem = Problem(segments);
        if (problem is not null)
            throw new ServiceException(ServiceError.InvalidPath, "Refused database path: " + problem + "; nothing was read or written.");
    }

    /// <summary>
    /// The value of a write, once it has been checked to be JSON (at most 32 levels deep) whose every key follows the
    /// rules of a path segment. Faults with <see cref="ServiceError.InvalidData"/> or
    /// <see cref="ServiceError.InvalidPath"/> otherwise; every provider checks a write this way before it touches
    /// or sends anything.
    /// </summary>
    public static JsonNode? CheckedValue(string json)
    {
        JsonNode? value;
        try
        {
            value = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new ServiceException(ServiceError.InvalidData, "Refused database write: the value is not JSON (" + e.Message + "); nothing was written.", e);
        }
        CheckKeys(value);
        return value;
    }

    private static void CheckKeys(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    if (Problem(key) is { } problem)
                        throw new ServiceException(ServiceError.InvalidPath, "Refused database write: " + problem + "; nothing was written.");
                    CheckKeys(child);
                }
                break;
            case JsonArray a:
                foreach (var item in a) CheckKeys(item);
                break;
        }
    }

    /// <summary>
    /// The delivery order of children: keys that are whole 32-bit numbers first, by value; then all other keys in
    /// ordinal order.
    /// </summary>
    public static int Compare(string a, string b)
    {
        bool aNumber = TryNumber(a, out int x);
        bool bNumber = TryNumber(b, out int y);
        if (aNumber && bNumber) return x != y ? x.CompareTo(y) : string.CompareOrdinal(a, b);
        if (aNumber) return -1;
        if (bNumber) return 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>The same order as a comparer, for sorting.</summary>
    public static readonly IComparer<string> Order = Comparer<string>.Create(Compare);

    private static bool TryNumber(string key, out int value)
    {
        value = 0;
        // "007" and "+7" are names, not numbers: only the plain decimal form counts.
        if (key.Length == 0 || key.Length > 11) return false;
        if (key.Length > 1 && key[0] == '0') return false;
        if (key[0] == '-' && (key.Length == 1 || key[1] == '0')) return false;
        for (int i = key[0] == '-' ? 1 : 0; i < key.Length; i++)
            if (key[i] < '0' || key[i] > '9') return false;
        return int.TryParse(key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
