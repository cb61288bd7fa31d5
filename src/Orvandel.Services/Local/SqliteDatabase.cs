using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Orvandel.Services.Local;

/// <summary>
/// The realtime database kept on this machine: a JSON tree in an SQLite file ("leaderboard.db" in the data folder),
/// one row per node. A write replaces the node and everything below it in one transaction, so a crash mid-write
/// leaves the old tree or the new one. Every key is checked before anything is touched, and every query takes its
/// values as parameters.
/// </summary>
public sealed class SqliteDatabase : IRealtimeDatabase
{
    public const string FileName = "leaderboard.db";

    private readonly string connectionString;
    private readonly ServiceCallTracker calls;
    private readonly LocalReachability? reachability;
    private readonly ServiceLog? log;
    private readonly object schemaGate = new();
    private bool schemaReady;

    /// <summary>Called after each node row a write stores, with the row count so far; lets tests break a write half-way.</summary>
    internal Action<int>? afterRowWritten;

    public SqliteDatabase(string file, ServiceCallTracker calls, LocalReachability? reachability = null, ServiceLog? log = null)
    {
        FilePath = Path.GetFullPath(file);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        this.calls = calls;
        this.reachability = reachability;
        this.log = log;
        Root = DatabaseReferences.RootOf(this);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    public DatabaseReference Root { get; }

    public Task<DataSnapshot> ReadAsync(DatabaseReference at, CancellationToken cancel = default) =>
        calls.Run(() =>
        {
            cancel.ThrowIfCancellationRequested();
            reachability?.ThrowWhenOffline("leaderboard database");
            DatabaseKeys.Check(at.Segments);
            return Guarded(() => Read(at));
        });

    public Task WriteRawJsonAsync(DatabaseReference at, string json, CancellationToken cancel = default) =>
        calls.Run(() =>
        {
            cancel.ThrowIfCancellationRequested();
            reachability?.ThrowWhenOffline("leaderboard database");
            DatabaseKeys.Check(at.Segments);
            var value = ParseValue(json);
            CheckKeys(value);
            if (at.Segments.Count == 0 && value is not (null or JsonObject))
                throw new ServiceException(ServiceError.InvalidData, "The root of the database can only hold an object.");
            return Guarded(() => { Write(at, value); return true; });
        });

    private DataSnapshot Read(DatabaseReference at)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        string path = at.Path;
        if (path.Length == 0)
            command.CommandText = "SELECT path, value FROM node ORDER BY path";
        else
        {
            command.CommandText = "SELECT path, value FROM node WHERE path = $path OR (path > $below AND path < $after) ORDER BY path";
            AddRange(command, path);
        }
        // Rows come parent first: a path sorts after every path it starts with.
        var objects = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        JsonNode? top = null;
        if (path.Length == 0) objects[""] = (JsonObject)(top = new JsonObject());
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string rowPath = reader.GetString(0);
            string? raw = reader.IsDBNull(1) ? null : reader.GetString(1);
            JsonNode? node;
            if (raw is null) node = new JsonObject();
            else
            {
                try { node = JsonNode.Parse(raw); }
                catch (JsonException)
                {
                    log?.Invoke(ServiceLogLevel.Warning, $"Leaderboard database: the node at \"{rowPath}\" is not readable and is skipped.");
                    continue;
                }
                if (node is null) continue;
            }
            if (rowPath == path)
            {
                top = node;
                if (node is JsonObject o) objects[rowPath] = o;
                continue;
            }
            int slash = rowPath.LastIndexOf('/');
            string parent = slash < 0 ? "" : rowPath[..slash];
            if (!objects.TryGetValue(parent, out var parentObject))
            {
                log?.Invoke(ServiceLogLevel.Warning, $"Leaderboard database: the node at \"{rowPath}\" has no parent and is skipped.");
                continue;
            }
            parentObject[rowPath[(slash + 1)..]] = node;
            if (node is JsonObject child) objects[rowPath] = child;
        }
        if (path.Length == 0 && ((JsonObject)top!).Count == 0) top = null;
        return DataSnapshot.Of(at.Key, top);
    }

    private void Write(DatabaseReference at, JsonNode? value)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        string path = at.Path;
        using (var delete = connection.CreateCommand())
        {
            delete.Transaction = transaction;
            if (path.Length == 0) delete.CommandText = "DELETE FROM node";
            else
            {
                delete.CommandText = "DELETE FROM node WHERE path = $path OR (path > $below AND path < $after)";
                AddRange(delete, path);
            }
            delete.ExecuteNonQuery();
        }
        if (IsEmpty(value)) PruneEmptyParents(connection, transaction, at.Segments);
        else
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText =
                "INSERT INTO node (path, parent, key, value) VALUES ($path, $parent, $key, $value) " +
                "ON CONFLICT (path) DO UPDATE SET value = excluded.value";
            var pathParameter = insert.Parameters.Add("$path", SqliteType.Text);
            var parentParameter = insert.Parameters.Add("$parent", SqliteType.Text);
            var keyParameter = insert.Parameters.Add("$key", SqliteType.Text);
            var valueParameter = insert.Parameters.Add("$value", SqliteType.Text);
            int rows = 0;
            void Row(string rowPath, string parent, string key, string? raw)
            {
                pathParameter.Value = rowPath;
                parentParameter.Value = parent;
                keyParameter.Value = key;
                valueParameter.Value = (object?)raw ?? DBNull.Value;
                insert.ExecuteNonQuery();
                afterRowWritten?.Invoke(++rows);
            }
            // The places above the node become objects (a value that stood there is replaced).
            string above = "";
            for (int i = 0; i < at.Segments.Count - 1; i++)
            {
                string next = i == 0 ? at.Segments[0] : above + "/" + at.Segments[i];
                Row(next, above, at.Segments[i], null);
                above = next;
            }
            void Store(string rowPath, string parent, string key, JsonNode node)
            {
                if (IsEmpty(node)) return;
                if (node is JsonObject o)
                {
                    if (rowPath.Length > 0) Row(rowPath, parent, key, null);
                    foreach (var (childKey, child) in o)
                        if (child is not null) Store(Join(rowPath, childKey), rowPath, childKey, child);
                }
                else if (node is JsonArray a)
                {
                    if (rowPath.Length > 0) Row(rowPath, parent, key, null);
                    for (int i = 0; i < a.Count; i++)
                        if (a[i] is { } item) Store(Join(rowPath, i.ToString()), rowPath, i.ToString(), item);
                }
                else Row(rowPath, parent, key, node.ToJsonString());
            }
            Store(path, above, at.Key ?? "", value!);
        }
        transaction.Commit();
    }

    /// <summary>Removes the objects above a removed node that hold nothing any more, the deepest first.</summary>
    private static void PruneEmptyParents(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<string> segments)
    {
        using var prune = connection.CreateCommand();
        prune.Transaction = transaction;
        prune.CommandText = "DELETE FROM node WHERE path = $path AND value IS NULL AND NOT EXISTS (SELECT 1 FROM node WHERE parent = $path)";
        var parameter = prune.Parameters.Add("$path", SqliteType.Text);
        for (int n = segments.Count - 1; n > 0; n--)
        {
            parameter.Value = string.Join('/', segments.Take(n));
            if (prune.ExecuteNonQuery() == 0) break;
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    /// <summary>Null, an empty object and an empty list store nothing.</summary>
    private static bool IsEmpty(JsonNode? node) => node switch
    {
        null => true,
        JsonObject o => o.All(p => IsEmpty(p.Value)),
        JsonArray a => a.All(IsEmpty),
        _ => false,
    };

    private static void AddRange(SqliteCommand command, string path)
    {
        // Everything below "a/b" sorts between "a/b/" and "a/b0": '0' follows '/'.
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$below", path + "/");
        command.Parameters.AddWithValue("$after", path + "0");
    }

    private static JsonNode? ParseValue(string json)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new ServiceException(ServiceError.InvalidData, "Refused database write: the value is not JSON (" + e.Message + "); nothing was written.", e);
        }
    }

    /// <summary>Every key inside the written value follows the same rules as a path segment.</summary>
    private static void CheckKeys(JsonNode? node)
    {
        if (node is not JsonObject o)
        {
            if (node is JsonArray a) foreach (var item in a) CheckKeys(item);
            return;
        }
        foreach (var (key, child) in o)
        {
            if (DatabaseKeys.Problem(key) is { } problem)
                throw new ServiceException(ServiceError.InvalidPath, "Refused database write: " + problem + "; nothing was written.");
            CheckKeys(child);
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        EnsureSchema(connection);
        return connection;
    }

    private void EnsureSchema(SqliteConnection connection)
    {
        lock (schemaGate)
        {
            if (schemaReady) return;
            using var command = connection.CreateCommand();
            command.CommandText =
                "PRAGMA journal_mode = WAL;" +
                "CREATE TABLE IF NOT EXISTS node (path TEXT NOT NULL PRIMARY KEY, parent TEXT NOT NULL, key TEXT NOT NULL, value TEXT) WITHOUT ROWID;" +
                "CREATE INDEX IF NOT EXISTS node_parent ON node (parent);";
            command.ExecuteNonQuery();
            schemaReady = true;
        }
    }

    private static T Guarded<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw new ServiceException(ServiceError.Failed, "The leaderboard database failed: " + e.Message, e);
        }
    }
}
