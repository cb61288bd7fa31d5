using System.Text.Json;
using System.Text.Json.Nodes;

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

    private (int, string) DatabaseRead(string rawPath, string auth)
    {
        // The rules: anyone may read the boards, signed in or not; a token that is sent must still be good.
        if (auth.Length > 0 && UserOf(auth) is (null, var error)) return (401, Error(error));
        if (Keys(rawPath) is not { } keys) return (400, Error("Invalid path: Invalid token in path"));
        if (keys.Length == 0 || keys[0] != "score") return (401, Error("Permission denied"));
        lock (gate) return (200, tree.Read(keys));
    }

    private (int, string) DatabaseWrite(string rawPath, string auth, string body)
    {
        var (userId, error) = UserOf(auth);
        if (userId is null) return (401, Error(error));
        if (Keys(rawPath) is not { } keys) return (400, Error("Invalid path: Invalid token in path"));
        // The rules: a player writes their own record of a day, score/$year/$month/$day/$uid, and what is inside it.
        if (keys.Length < 5 || keys[0] != "score" || keys[4] != userId) return (401, Error("Permission denied"));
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
        Say($"write: /{string.Join('/', keys)} by {userId}");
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
