using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Orvandel.Services.Local;

/// <summary>
/// A write transaction begun straight on the connection, waiting a set number of milliseconds for another
/// program's lock on the file: the driver's own begin waits whole seconds, long enough to stall a game frame that
/// waits for its reply. Rolled back when disposed before <see cref="Commit"/>.
/// </summary>
internal sealed class WriteTransaction : IDisposable
{
    private readonly SqliteConnection connection;
    private bool open;

    private WriteTransaction(SqliteConnection connection)
    {
        this.connection = connection;
        open = true;
    }

    /// <summary>Takes the file's write lock; throws a busy <see cref="SqliteException"/> when another program holds it longer than <paramref name="waitMilliseconds"/>.</summary>
    public static WriteTransaction Begin(SqliteConnection connection, int waitMilliseconds)
    {
        var handle = connection.Handle!;
        raw.sqlite3_busy_timeout(handle, waitMilliseconds);
        int code = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if (code != raw.SQLITE_OK) throw new SqliteException("SQLite Error " + code + ": '" + raw.sqlite3_errstr(code).utf8_to_string() + "'.", code);
        return new WriteTransaction(connection);
    }

    public void Commit()
    {
        int code = raw.sqlite3_exec(connection.Handle!, "COMMIT");
        if (code != raw.SQLITE_OK) throw new SqliteException("SQLite Error " + code + ": '" + raw.sqlite3_errstr(code).utf8_to_string() + "'.", code);
        open = false;
    }

    public void Dispose()
    {
        if (open) raw.sqlite3_exec(connection.Handle!, "ROLLBACK");
        open = false;
    }
}
