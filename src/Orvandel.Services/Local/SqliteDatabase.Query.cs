using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Orvandel.Services.Local;

public sealed partial class SqliteDatabase
{
    // The index that serves a day's board: every record by the node it sits in, then by its "score", then by its key
    // in delivery order (whole numbers first by value, then the rest as text). The expressions below must stay
    // exactly as the index writes them, or the query no longer finds the index.
    private const string Parent = "rtrim(path, replace(path, '/', ''))";
    private const string Key = "substr(path, length(" + Parent + ") + 1)";
    private const string KeyIsNumber =
        "(" + Key + " = '0' OR ((" + Key + " GLOB '[1-9]*' OR " + Key + " GLOB '-[1-9]*') AND substr(" + Key + ", 2) NOT GLOB '*[^0-9]*'"
        + " AND length(" + Key + ") <= 11 AND CAST(" + Key + " AS INTEGER) BETWEEN -2147483648 AND 2147483647))";
    private const string KeyRank = "(CASE WHEN " + KeyIsNumber + " THEN 0 ELSE 1 END)";
    private const string KeyNumber = "(CASE WHEN " + KeyIsNumber + " THEN CAST(" + Key + " AS INTEGER) END)";
    private const string ScoreValue = "(CASE WHEN json_valid(value) THEN json_extract(value, '$.score') END)";

    /// <summary>The child whose value the index orders by.</summary>
    public const string IndexedChild = "score";

    internal const string ScoreIndex =
        "CREATE INDEX IF NOT EXISTS node_by_score ON node (" + Parent + ", " + ScoreValue + ", " + KeyRank + ", " + KeyNumber + ", path);";

    /// <summary>Whether the last query was served by the score index rather than by reading the node whole; for tests.</summary>
    internal bool lastQueryIndexed;

    /// <summary>Reads on the calling thread; the task has ended when this returns.</summary>
    public Task<DataSnapshot> QueryAsync(DatabaseQuery query, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            DatabaseKeys.Check(query.Reference.Segments);
            query.Query.Check();
            return Guarded(() => Query(query.Reference, query.Query));
        });

    private DataSnapshot Query(DatabaseReference at, ChildQuery query)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        bool indexed = query.OrderBy == IndexedChild && query.StartAt is { } start && query.EndAt is { } end && start <= end
            && at.Segments.Count > 0 && EachChildIsOneRecord(connection, transaction, at);
        lastQueryIndexed = indexed;
        if (!indexed)
        {
            // Any other shape of query or of stored tree: the node is read and the query kept to in memory.
            var node = ReadNode(connection, transaction, at);
            return Answer(at, query, query.Select(node));
        }

        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Booleans read as 0 and 1 and are no numbers to the query; they are passed over, not counted.
        string direction = query.LimitToLast is not null ? "DESC" : "ASC";
        command.CommandText =
            "SELECT path, value FROM node WHERE " + Parent + " = $parent AND " + ScoreValue + " BETWEEN $start AND $end"
            + " AND json_type(value, '$.score') IN ('integer', 'real')"
            + $" ORDER BY {ScoreValue} {direction}, {KeyRank} {direction}, {KeyNumber} {direction}, path {direction}"
            + ((query.LimitToFirst ?? query.LimitToLast) is { } limit ? " LIMIT " + limit : "");
        command.Parameters.AddWithValue("$parent", at.Path + "/");
        command.Parameters.AddWithValue("$start", query.StartAt!.Value);
        command.Parameters.AddWithValue("$end", query.EndAt!.Value);
        var kept = new List<KeyValuePair<string, JsonNode>>();
        using var reader = command.ExecuteReader();
        int keyStart = at.Path.Length + 1;
        while (reader.Read())
        {
            string path = reader.GetString(0);
            if (ParseRow(path, reader.GetString(1)) is { } value) kept.Add(KeyValuePair.Create(path[keyStart..], value));
        }
        return Answer(at, query, kept);
    }

    private static DataSnapshot Answer(DatabaseReference at, ChildQuery query, List<KeyValuePair<string, JsonNode>> kept)
    {
        if (kept.Count == 0) return DataSnapshot.Of(at.Key, null);
        var node = new JsonObject();
        foreach (var (key, value) in kept)
        {
            // A node read from a larger tree still has its parent there.
            node[key] = value.Parent is null ? value : value.DeepClone();
        }
        return DataSnapshot.Of(at.Key, node, query);
    }

    /// <summary>
    /// Whether every child of <paramref name="at"/> is stored as one record of its own, so that the index sees each
    /// child whole: nothing is stored at the node itself or in a record above it, and nothing deeper than its
    /// children.
    /// </summary>
    private bool EachChildIsOneRecord(SqliteConnection connection, SqliteTransaction transaction, DatabaseReference at)
    {
        if (FindHolder(connection, transaction, [.. at.Segments, "_"]).path is not null) return false;
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT 1 FROM node WHERE " + Parent + " > $below AND " + Parent + " < $after LIMIT 1";
        command.Parameters.AddWithValue("$below", at.Path + "/");
        command.Parameters.AddWithValue("$after", at.Path + "0");
        return command.ExecuteScalar() is null;
    }

    /// <summary>
    /// Stores each of <paramref name="children"/> (key, raw JSON) as a record of its own below <paramref name="at"/>,
    /// replacing what was there, all in one transaction: a whole day brought in at once (a backup, a test, a
    /// measurement) is kept as the game's own posts would have kept it. Faults with
    /// <see cref="ServiceException"/> and then has changed nothing.
    /// </summary>
    public Task ImportChildrenAsync(DatabaseReference at, IEnumerable<KeyValuePair<string, string>> children, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            DatabaseKeys.Check(at.Segments);
            var records = new List<(string path, JsonNode value)>();
            foreach (var (key, json) in children)
            {
                DatabaseKeys.Check([key]);
                var value = DatabaseKeys.CheckedValue(json);
                if (!IsEmpty(value)) records.Add((at.Path.Length == 0 ? key : at.Path + "/" + key, value!));
            }
            return Guarded(() =>
            {
                using var connection = Open();
                using var transaction = WriteTransaction.Begin(connection, WriteLockWaitMilliseconds);
                if (FindHolder(connection, null, [.. at.Segments, "_"]).path is not null)
                    throw new ServiceException(ServiceError.InvalidData, "Refused import: " + at + " lies inside a stored record; nothing was written.");
                // Prepared once for the whole import: a day can hold a million records.
                using var below = connection.CreateCommand();
                below.CommandText = "DELETE FROM node WHERE path > $below AND path < $after";
                var belowFrom = below.Parameters.Add("$below", SqliteType.Text);
                var belowTo = below.Parameters.Add("$after", SqliteType.Text);
                using var store = connection.CreateCommand();
                store.CommandText = "INSERT INTO node (path, value) VALUES ($path, $value) ON CONFLICT (path) DO UPDATE SET value = excluded.value";
                var storePath = store.Parameters.Add("$path", SqliteType.Text);
                var storeValue = store.Parameters.Add("$value", SqliteType.Text);
                foreach (var (path, value) in records)
                {
                    belowFrom.Value = path + "/";
                    belowTo.Value = path + "0";
                    below.ExecuteNonQuery();
                    storePath.Value = path;
                    storeValue.Value = value.ToJsonString();
                    store.ExecuteNonQuery();
                }
                transaction.Commit();
                return true;
            });
        });
}
