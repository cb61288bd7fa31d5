using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvandel.Services;

namespace Orvandel.CloudFake;

/// <summary>
/// The realtime database's tree in memory. A write replaces the node at a path (null removes it, and objects left
/// empty above it go too); a read gives the node as JSON with every object's keys in the database's delivery
/// order. Not thread-safe: the fake holds its lock around every call.
/// </summary>
internal sealed class JsonTree
{
    private readonly JsonObject root = new();

    public string Read(IReadOnlyList<string> path)
    {
        JsonNode? node = root;
        foreach (string key in path)
            node = node is JsonObject o && o.TryGetPropertyValue(key, out var child) ? child : null;
        if (node is JsonObject { Count: 0 }) node = null;
        var text = new MemoryStream();
        using (var writer = new Utf8JsonWriter(text)) Write(writer, node);
        return Encoding.UTF8.GetString(text.ToArray());
    }

    /// <summary>The children of the node at <paramref name="path"/> that <paramref name="query"/> keeps, as one JSON object in the query's order.</summary>
    public string Query(IReadOnlyList<string> path, ChildQuery query)
    {
        JsonNode? node = root;
        foreach (string key in path)
            node = node is JsonObject o && o.TryGetPropertyValue(key, out var child) ? child : null;
        var text = new MemoryStream();
        using (var writer = new Utf8JsonWriter(text))
        {
            writer.WriteStartObject();
            foreach (var (key, child) in query.Select(node))
            {
                writer.WritePropertyName(key);
                Write(writer, child);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(text.ToArray());
    }

    public void Write(IReadOnlyList<string> path, JsonNode? value)
    {
        if (path.Count == 0)
        {
            root.Clear();
            if (value is JsonObject o) foreach (var (key, child) in o.ToList()) { o.Remove(key); if (child is not null) root[key] = child; }
            return;
        }
        if (value is null or JsonObject { Count: 0 })
        {
            Remove(root, path, 0);
            return;
        }
        var place = root;
        for (int i = 0; i < path.Count - 1; i++)
        {
            // A value in the way becomes an object, as the backend does.
            if (place[path[i]] is not JsonObject next) place[path[i]] = next = new JsonObject();
            place = next;
        }
        place[path[^1]] = value;
    }

    /// <summary>Removes the node and returns whether its parent is left empty.</summary>
    private static bool Remove(JsonObject place, IReadOnlyList<string> path, int depth)
    {
        if (depth == path.Count - 1) place.Remove(path[depth]);
        else if (place[path[depth]] is JsonObject next && Remove(next, path, depth + 1)) place.Remove(path[depth]);
        return place.Count == 0;
    }

    private static void Write(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject o:
                writer.WriteStartObject();
                var keys = o.Select(p => p.Key).ToList();
                keys.Sort(DatabaseKeys.Compare);
                foreach (string key in keys)
                {
                    writer.WritePropertyName(key);
                    Write(writer, o[key]);
                }
                writer.WriteEndObject();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
