using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Services;

namespace Orvandel.CloudFake;

public sealed partial class CloudFake
{
    private readonly JsonTree tree = new();

    /// <summary>The node at the "/"-separated <paramref name="path"/> as JSON ("null" when absent).</summary>
    public string Read(string path)
    {
        lock (gate) return tree.Read(Split(path));
    }

    /// <summary>Stores <paramref name="json"/> at <paramref name="path"/> directly, as another game would have.</summary>
    public void Write(string path, string json)
    {
        lock (gate) tree.Write(Split(path), JsonNode.Parse(json));
    }

    private static string[] Split(string path) => path.Trim('/').Length == 0 ? [] : path.Trim('/').Split('/');

    /// <summary>
    /// The index rules (".indexOn"): for each path pattern ("$name" stands for any key), the children an ordered
    /// query may order by there. By default the days of the board are indexed by "score", as a deployment sets them.
    /// </summary>
    public Dictionary<string, string[]> IndexRules { get; } = new() { ["score/$year/$month/$day"] = ["score"] };

    private (int, string) DatabaseRead(string rawPath, string auth, Func<string, string> query)
    {
        // The rules: anyone may read the boards and the replays beside them, signed in or not; a token that is sent
        // must still be good.
        if (auth.Length > 0 && !IsOperator(auth) && UserOf(auth) is (null, var error)) return (401, Error(error));
        if (Keys(rawPath) is not { } keys) return (400, Error("Invalid path: Invalid token in path"));
        if (keys.Length == 0 || keys[0] is not ("score" or "replay" or "verified")) return (401, Error("Permission denied"));
        if (query("orderBy").Length == 0) lock (gate) return (200, tree.Read(keys));
        var (asked, problem) = ParseQuery(query);
        if (asked is null) return (400, Error(problem!));
        lock (gate)
        {
            if (!Indexed(keys, asked.OrderBy))
                return (400, Error($"Index not defined, add \".indexOn\": \"{asked.OrderBy}\", for path \"/{string.Join('/', keys)}\", to the rules"));
            return (200, tree.Query(keys, asked));
        }
    }

    private bool Indexed(string[] keys, string child)
    {
        foreach (var (pattern, children) in IndexRules)
        {
            var parts = pattern.Split('/');
            if (parts.Length != keys.Length || !children.Contains(child)) continue;
            bool match = true;
            for (int i = 0; i < parts.Length && match; i++) match = parts[i].StartsWith('$') || parts[i] == keys[i];
            if (match) return true;
        }
        return false;
    }

    /// <summary>The ordered query of a REST address, each value written as JSON; the stand-in takes numeric bounds only.</summary>
    private static (ChildQuery?, string?) ParseQuery(Func<string, string> query)
    {
        string orderBy;
        try
        {
            orderBy = JsonSerializer.Deserialize<string>(query("orderBy")) ?? "";
        }
        catch (JsonException)
        {
            return (null, "orderBy must be a valid JSON encoded path");
        }
        if (orderBy.StartsWith('$')) return (null, "The stand-in orders by a child only, not by " + orderBy);
        double? Bound(string name) =>
            query(name) is { Length: > 0 } text && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : null;
        int? Limit(string name) => query(name) is { Length: > 0 } text && int.TryParse(text, out int v) ? v : null;
        foreach (string name in new[] { "startAt", "endAt", "equalTo" })
            if (query(name).Length > 0 && Bound(name) is null) return (null, "The stand-in takes numbers only as " + name);
        foreach (string name in new[] { "limitToFirst", "limitToLast" })
            if (query(name).Length > 0 && Limit(name) is null) return (null, name + " must be a positive integer");
        double? equal = Bound("equalTo");
        var asked = new ChildQuery(orderBy, equal ?? Bound("startAt"), equal ?? Bound("endAt"), Limit("limitToFirst"), Limit("limitToLast"));
        return asked.Problem() is { } problem ? (null, problem) : (asked, null);
    }

    private (int, string) DatabaseWrite(string rawPath, string auth, string body)
    {
        if (IsOperator(auth)) return OperatorWrite(rawPath, body);
        var (userId, error) = UserOf(auth);
        if (userId is null) return (401, Error(error));
        if (Keys(rawPath) is not { } keys) return (400, Error("Invalid path: Invalid token in path"));
        // The rules: a player writes their own record of a day, score/$year/$month/$day/$uid, and what is inside it;
        // and the same for the replay beside it, replay/$year/$month/$day/$uid.
        if (keys.Length < 5 || keys[0] is not ("score" or "replay") || keys[4] != userId) return (401, Error("Permission denied"));
        return Store(keys, body, userId);
    }

    /// <summary>
    /// The operator's writes: a verdict below verified/$year/$month/$day/$uid, or the removal (null) of an entry of
    /// the board or of its replay record.
    /// </summary>
    private (int, string) OperatorWrite(string rawPath, string body)
    {
        if (Keys(rawPath) is not { } keys) return (400, Error("Invalid path: Invalid token in path"));
        bool verdict = keys.Length >= 5 && keys[0] == "verified";
        bool removal = keys.Length == 5 && keys[0] is ("score" or "replay") && body.Trim() == "null";
        if (!verdict && !removal) return (401, Error("Permission denied"));
        return Store(keys, body, "the operator");
    }

    /// <summary>Writes an allowed write's value at its keys; a body that is not JSON is refused as the backend does.</summary>
    private (int, string) Store(string[] keys, string body, string writer)
    {
        JsonNode? value;
        try
        {
            value = JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            return (400, Error("Invalid data; couldn't parse JSON object, array, or value."));
        }
        lock (gate) tree.Write(keys, value);
        Say($"write: /{string.Join('/', keys)} by {writer}");
        return (200, value?.ToJsonString() ?? "null");
    }

    /// <summary>The keys of a database address ("/a/b.json"), or null when one is not allowed.</summary>
    private static string[]? Keys(string rawPath)
    {
        string inner = rawPath[..^".json".Length].Trim('/');
        if (inner.Length == 0) return [];
        var keys = inner.Split('/').Select(Uri.UnescapeDataString).ToArray();
        foreach (string key in keys)
            if (key.Length == 0 || key.IndexOfAny(['.', '#', '$', '[', ']', '/']) >= 0 || key.Any(char.IsControl)) return null;
        return keys;
    }

    private static string Error(string text) => new JsonObject { ["error"] = text }.ToJsonString();
}
