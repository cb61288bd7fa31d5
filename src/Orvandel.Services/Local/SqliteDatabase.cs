using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Orvandel.Services.Local;

/// <summary>
/// The realtime database kept on this machine: a JSON tree in an SQLite file ("leaderboard.db" in the data folder).
/// Each write is stored as one record row at its path, so a day's board is one row per player; everything below a
/// path is one range of the path's own index, already in order. A write inside a stored record changes that
/// record. A write replaces the node and everything below it in one transaction, so a crash mid-write leaves the
/// old tree or the new one. Every key is checked before anything is touched, and every query takes its values as
/// parameters. A write that finds the file locked by another program fails at once as busy instead of waiting for
/// it. The file is checked when it is first opened: a damaged one is kept aside as "leaderboard.db.corrupt" and a
/// fresh one is started, so nothing is ever written over the damage.
/// </summary>
public sealed partial class SqliteDatabase : IRealtimeDatabase
{
    public const string FileName = "leaderboard.db";

    private readonly string connectionString;
    private readonly ServiceLog? log;
    /// <summary>How long a write waits for another program's lock on the file before it gives up as busy.</summary>
    private const int WriteLockWaitMilliseconds = 200;

    private readonly object schemaGate = new();
    private readonly bool readOnly;
    private bool schemaReady;

    /// <summary>Called inside a write's transaction after the old node is gone and before the new one is stored; lets tests break a write half-way.</summary>
    internal Action? writing;

    /// <summary>
    /// The database in <paramref name="file"/>. With <paramref name="readOnly"/> (the "board" command) the file is
    /// opened read-only, and neither made nor checked nor set aside; on a folder that cannot be written, where no
    /// game can be writing either, it is read as it stands. A missing file then reads as an empty database.
    /// </summary>
    public SqliteDatabase(string file, ServiceLog? log = null, bool readOnly = false)
    {
        FilePath = Path.GetFullPath(file);
        this.readOnly = readOnly;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Reads rarely wait (the journal lets them run beside a writer); writes take their lock below.
            DefaultTimeout = 1,
        }.ToString();
        this.log = log;
        Root = DatabaseReferences.RootOf(this);
    }

    /// <summary>
    /// Loads what the first database needs of the SQLite library (its connection settings bring the data layer's
    /// start-up with them), so that a start with something else to do meanwhile can have it done on another thread.
    /// Touches no file.
    /// </summary>
    public static void Prepare() => _ = new SqliteConnectionStringBuilder { DataSource = ":memory:" }.ToString();

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    public DatabaseReference Root { get; }

    /// <summary>Reads on the calling thread; the task has ended when this returns.</summary>
    public Task<DataSnapshot> ReadAsync(DatabaseReference at, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            DatabaseKeys.Check(at.Segments);
            return Guarded(() => Read(at));
        });

    /// <summary>Writes on the calling thread; the task has ended when this returns.</summary>
    public Task WriteRawJsonAsync(DatabaseReference at, string json, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            DatabaseKeys.Check(at.Segments);
            var value = DatabaseKeys.CheckedValue(json);
            if (at.Segments.Count == 0 && value is not (null or JsonObject))
                throw new ServiceException(ServiceError.InvalidData, "The root of the database can only hold an object.");
            Guarded(() => { Write(at, value); return true; });
        });

    private DataSnapshot Read(DatabaseReference at)
    {
        using var connection = Open();
        // Both queries see the same moment, whatever another game writes meanwhile.
        using var transaction = connection.BeginTransaction(deferred: true);
        return DataSnapshot.Of(at.Key, ReadNode(connection, transaction, at));
    }

    /// <summary>The node at <paramref name="at"/> with everything below it, or null when nothing is stored there.</summary>
    private JsonNode? ReadNode(SqliteConnection connection, SqliteTransaction transaction, DatabaseReference at)
    {
        var segments = at.Segments;
        var (holderPath, holder) = FindHolder(connection, transaction, segments);
        if (holderPath is not null)
            return Descend(holder, segments, holderPath.Split('/').Length);

        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        string path = at.Path;
        if (path.Length == 0)
            command.CommandText = "SELECT path, value FROM node ORDER BY path";
        else
        {
            // The node itself, then everything below it straight along the key's index.
            command.CommandText =
                "SELECT path, value FROM node WHERE path = $path " +
                "UNION ALL SELECT * FROM (SELECT path, value FROM node WHERE path > $below AND path < $after ORDER BY path)";
            AddRange(command, path);
        }
        JsonObject? tree = null;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string rowPath = reader.GetString(0);
            var value = ParseRow(rowPath, reader.GetString(1));
            if (value is null) continue;
            if (rowPath == path) return value;
            // A record further down: the objects between this node and it are made as they are met.
            tree ??= new JsonObject();
            var place = tree;
            string[] below = (path.Length == 0 ? rowPath : rowPath[(path.Length + 1)..]).Split('/');
            for (int i = 0; i < below.Length - 1; i++)
            {
                if (place[below[i]] is not JsonObject next) place[below[i]] = next = new JsonObject();
                place = next;
            }
            place[below[^1]] = value;
        }
        return tree;
    }

    private void Write(DatabaseReference at, JsonNode? value)
    {
        using var connection = Open();
        using var transaction = WriteTransaction.Begin(connection, WriteLockWaitMilliseconds);
        var segments = at.Segments;
        var (holderPath, holder) = FindHolder(connection, null, segments);
        if (holderPath is not null)
        {
            // The node lies inside a record stored further up: that record is changed and stored again whole.
            int depth = holderPath.Split('/').Length;
            var place = (JsonObject)(holder is JsonObject ? holder : holder = new JsonObject());
            for (int i = depth; i < segments.Count - 1; i++)
            {
                if (place[segments[i]] is not JsonObject next) place[segments[i]] = next = new JsonObject();
                place = next;
            }
            if (IsEmpty(value)) place.Remove(segments[^1]);
            else place[segments[^1]] = value;
            writing?.Invoke();
            if (IsEmpty(holder)) Delete(connection, holderPath);
            else Store(connection, holderPath, holder!);
        }
        else
        {
            Delete(connection, at.Path);
            writing?.Invoke();
            if (!IsEmpty(value))
            {
                if (segments.Count > 0) Store(connection, at.Path, value!);
                else foreach (var (key, child) in (JsonObject)value!)
                    if (!IsEmpty(child)) Store(connection, key, child!);
            }
        }
        transaction.Commit();
    }

    /// <summary>The stored record that holds the node at <paramref name="segments"/> inside it, if there is one.</summary>
    private (string? path, JsonNode? value) FindHolder(SqliteConnection connection, SqliteTransaction? transaction, IReadOnlyList<string> segments)
    {
        if (segments.Count < 2) return (null, null);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        var names = new string[segments.Count - 1];
        string above = "";
        for (int i = 0; i < segments.Count - 1; i++)
        {
            above = i == 0 ? segments[0] : above + "/" + segments[i];
            names[i] = "$a" + i;
            command.Parameters.AddWithValue(names[i], above);
        }
        command.CommandText = "SELECT path, value FROM node WHERE path IN (" + string.Join(", ", names) + ") ORDER BY length(path) LIMIT 1";
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return (null, null);
        string path = reader.GetString(0);
        return (path, ParseRow(path, reader.GetString(1)));
    }

    /// <summary>The part of a record at <paramref name="segments"/>, the record itself being <paramref name="depth"/> keys down.</summary>
    private static JsonNode? Descend(JsonNode? node, IReadOnlyList<string> segments, int depth)
    {
        for (int i = depth; i < segments.Count && node is not null; i++)
            node = node is JsonObject o && o.TryGetPropertyValue(segments[i], out var child) ? child : null;
        // Taken out of the record so that it can stand as a node of its own.
        return node?.DeepClone();
    }

    private static void Delete(SqliteConnection connection, string path)
    {
        using var delete = connection.CreateCommand();
        if (path.Length == 0) delete.CommandText = "DELETE FROM node";
        else
        {
            delete.CommandText = "DELETE FROM node WHERE path = $path OR (path > $below AND path < $after)";
            AddRange(delete, path);
        }
        delete.ExecuteNonQuery();
    }

    private static void Store(SqliteConnection connection, string path, JsonNode value)
    {
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO node (path, value) VALUES ($path, $value) ON CONFLICT (path) DO UPDATE SET value = excluded.value";
        insert.Parameters.AddWithValue("$path", path);
        insert.Parameters.AddWithValue("$value", value.ToJsonString());
        insert.ExecuteNonQuery();
    }

    /// <summary>A stored record's value; null, with one warning, when the row is not readable.</summary>
    private JsonNode? ParseRow(string path, string raw)
    {
        try
        {
            var value = JsonNode.Parse(raw);
            if (value is not null) return value;
        }
        catch (JsonException)
        {
        }
        log?.Invoke(ServiceLogLevel.Warning, $"Leaderboard database: the record at \"{path}\" is not readable and is skipped.");
        return null;
    }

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

    private SqliteConnection Open()
    {
        if (readOnly) return OpenReadOnly();
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        lock (schemaGate)
        {
            if (schemaReady) return connection;
            if (Damage(connection) is { } damage)
            {
                connection.Dispose();
                SqliteConnection.ClearPool(connection);
                SetAside(damage);
                connection = new SqliteConnection(connectionString);
                connection.Open();
            }
            using var command = connection.CreateCommand();
            command.CommandText =
                "PRAGMA journal_mode = WAL;" +
                "CREATE TABLE IF NOT EXISTS node (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;" +
                ScoreIndex;
            command.ExecuteNonQuery();
            schemaReady = true;
        }
        return connection;
    }

    private SqliteConnection OpenReadOnly()
    {
        if (!File.Exists(FilePath))
        {
            var empty = new SqliteConnection("Data Source=:memory:");
            empty.Open();
            using var schema = empty.CreateCommand();
            schema.CommandText = "CREATE TABLE node (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;";
            schema.ExecuteNonQuery();
            return empty;
        }
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // The journal's files are opened at the first read, not before.
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_master";
            probe.ExecuteScalar();
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CANTOPEN)
        {
            // The folder cannot hold the journal's shared index, so nothing can be writing the file: read it as it is.
            connection.Dispose();
            var fixedFile = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(FilePath).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = true,
            }.ToString());
            fixedFile.Open();
            return fixedFile;
        }
    }

    /// <summary>What is wrong with the opened file, or null when its pages and their links hold.</summary>
    private static string? Damage(SqliteConnection connection)
    {
        try
        {
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(3)";
            using var reader = check.ExecuteReader();
            var problems = new List<string>();
            while (reader.Read()) problems.Add(reader.GetString(0));
            return problems is ["ok"] ? null : string.Join("; ", problems);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            return e.Message;
        }
    }

    /// <summary>Moves the damaged file (and its journal) aside as "….corrupt", so the fresh file starts empty beside it.</summary>
    private void SetAside(string damage)
    {
        string aside = FilePath + ".corrupt";
        foreach (string suffix in (string[])["", "-wal", "-shm"])
        {
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix, overwrite: true);
            else File.Delete(aside + suffix);
        }
        log?.Invoke(ServiceLogLevel.Warning,
            $"Leaderboard database '{FilePath}' is damaged ({damage}); it was kept as '{aside}' and a new, empty one is started.");
    }

    private static T Guarded<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            throw new ServiceException(ServiceError.Busy, "The leaderboard database is locked by another program; nothing was written.", e);
        }
        catch (SqliteException e)
        {
            throw new ServiceException(ServiceError.Failed, "The leaderboard database failed: " + e.Message, e);
        }
        catch (IOException e)
        {
            throw new ServiceException(ServiceError.Failed, "The leaderboard database could not be opened: " + e.Message, e);
        }
    }
}
