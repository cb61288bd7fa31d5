/*
 * Keeps uploaded objects in memory and answers upload, download and metadata requests over them.
 * Upload checks the caller's id token, the bucket path and the object name in that order before it
 * reads the body and stores it. Download looks the name up once, then serves either the bytes,
 * opened by the object's download token, or its metadata, opened by a bearer token. Handlers
 * return status, body and content type, and the shared dictionary is touched only under the gate
 * lock.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Orvandel.CloudFake;

public sealed partial class CloudFake
{
    private sealed record StoredObject(byte[] Bytes, string ContentType, string DownloadToken);

    private readonly Dictionary<string, StoredObject> objects = new();

    /// <summary>The bytes stored under <paramref name="name"/>, or null.</summary>
    public byte[]? ObjectBytes(string name)
    {
        lock (gate) return objects.TryGetValue(name, out var o) ? o.Bytes : null;
    }

    private string BucketName => Bucket[(Bucket.IndexOf("://", StringComparison.Ordinal) + 3)..];

    private async Task<(int, object, string)> Upload(HttpContext context, string path, string name)
    {
        var (userId, _) = UserOf(Bearer(context));
        if (userId is null) return StorageError(401, "Invalid HTTP method/URL pair or the token is not valid.");
        if (path != "/v0/b/" + Uri.EscapeDataString(BucketName) + "/o") return StorageError(404, "Not Found.");
        // The rules: a player writes only below images/<own id>/ and replays/<own id>/.
        if (!(name.StartsWith("images/" + userId + "/", StringComparison.Ordinal) || name.StartsWith("replays/" + userId + "/", StringComparison.Ordinal))
            || name.Contains(".."))
            return StorageError(403, "Permission denied.");
        // The body is read before the lock is taken, since C# allows no await inside one.
        var bytes = new MemoryStream();
        await context.Request.Body.CopyToAsync(bytes, context.RequestAborted).ConfigureAwait(false);
        string type = context.Request.ContentType ?? "application/octet-stream";
        StoredObject stored;
        lock (gate)
        {
            // A replaced picture keeps its download token, so an address handed out before still works.
            string token = objects.TryGetValue(name, out var old) ? old.DownloadToken : Guid.NewGuid().ToString();
            objects[name] = stored = new StoredObject(bytes.ToArray(), type, token);
        }
        Say($"upload: {name} ({stored.Bytes.Length} bytes) by {userId}");
        return (200, Metadata(name, stored), "application/json");
    }

    private (int, object, string) Download(string path, string alt, string token, string bearer)
    {
        string prefix = "/v0/b/" + Uri.EscapeDataString(BucketName) + "/o/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return StorageError(404, "Not Found.");
        // The name travels as one escaped segment, so "images%2Fu1%2Fa.png" becomes the key
        // "images/u1/a.png".
        string name = Uri.UnescapeDataString(path[prefix.Length..]);
        StoredObject? stored;
        lock (gate) objects.TryGetValue(name, out stored);
        if (alt == "media")
        {
            // The bearer plays no part here, and an absent object gets the same 403 as a wrong
            // token.
            if (stored is null || token != stored.DownloadToken) return StorageError(403, "Permission denied.");
            return (200, stored.Bytes, stored.ContentType);
        }
        // Any signed-in player passes, not just the owner, and the metadata returned includes the
        // download token.
        if (!IsOperator(bearer) && UserOf(bearer).userId is null) return StorageError(401, "Invalid HTTP method/URL pair or the token is not valid.");
        if (stored is null) return StorageError(404, "Not Found.");
        return (200, Metadata(name, stored), "application/json");
    }

    private string Metadata(string name, StoredObject stored) => new JsonObject
    {
        ["name"] = name,
        ["bucket"] = BucketName,
        ["contentType"] = stored.ContentType,
        ["size"] = stored.Bytes.Length.ToString(),
        ["downloadTokens"] = stored.DownloadToken,
    }.ToJsonString();

    private static (int, object, string) StorageError(int code, string message) =>
        (code, new JsonObject { ["error"] = new JsonObject { ["code"] = code, ["message"] = message } }.ToJsonString(), "application/json");
}
