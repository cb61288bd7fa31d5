/*
 * Exercises SqliteDatabase as a tree of JSON values addressed by slash-separated paths, on a real
 * file in a temporary folder. Most tests write through a reference with SetRawJsonValueAsync and
 * read a snapshot back, looking at its children, text values or raw JSON. The others disturb the
 * store from outside: a corrupt row, a damaged file, a foreign lock, a write that breaks off, an
 * offline connection. Failures are expected as ServiceException with a specific error, and what
 * was stored before a refused write must still be there.
 */
using Microsoft.Data.Sqlite;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class DatabaseTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ServiceCallTracker calls = new();
    /// <summary>
    /// Filled by the log callback, which takes the lock because it may run on another thread than
    /// the test; other log levels are dropped.
    /// </summary>
    private readonly List<string> warnings = new();
    private readonly SqliteDatabase database;

    public DatabaseTests()
    {
        database = new SqliteDatabase(folder.File(SqliteDatabase.FileName),
            (level, message) => { if (level == ServiceLogLevel.Warning) lock (warnings) warnings.Add(message); });
    }

    /// <summary>
    /// Pools are cleared first because pooled connections keep the database file open, and Windows
    /// refuses to delete an open file.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private const string Record = "{\"userId\":\"u1\",\"username\":\"Ann\",\"photoUri\":\"file:///a.png\",\"score\":57}";

    /// <summary>
    /// Stands for score/2021/3/7 and is built anew on each use, so it holds no data; each read goes
    /// through GetValueAsync.
    /// </summary>
    private DatabaseReference Day => database.Root.Child("score").Child("2021").Child("3").Child("7");

    /// <summary>
    /// Gives the stored JSON text at a path, or null when nothing is there.
    /// </summary>
    private async Task<string?> Raw(string path) => (await database.Reference(path).GetValueAsync()).GetRawJsonValue();

    [Fact]
    public async Task RecordWrittenUnderItsDayIsReadBackByKeyAndAsPartOfTheDay()
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);

        var entry = await database.Reference("score/2021/3/7/u1").GetValueAsync();
        Assert.True(entry.Exists);
        Assert.Equal("57", entry.Child("score").ValueText);
        Assert.Equal("Ann", entry.Child("username").ValueText);
        Assert.Equal("file:///a.png", entry.Child("photoUri").ValueText);

        var day = await Day.GetValueAsync();
        Assert.Equal(new string?[] { "u1" }, day.Children.Select(c => c.Key));
        // A neighbouring day must come back as an empty snapshot with null JSON, not as an error.
        var other = await database.Reference("score/2021/3/8").GetValueAsync();
        Assert.False(other.Exists);
        Assert.Empty(other.Children);
        Assert.Null(other.GetRawJsonValue());
    }

    [Fact]
    public async Task WriteReplacesTheWholeNodeAndNothingBesideIt()
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        await Day.Child("u2").SetRawJsonValueAsync("{\"score\":3,\"extra\":{\"deep\":true}}");

        // A write does not merge: extra from the earlier value has to be gone afterwards.
        await Day.Child("u2").SetRawJsonValueAsync("{\"score\":80}");
        Assert.Equal("{\"score\":80}", await Raw("score/2021/3/7/u2"));
        Assert.Equal("57", (await Day.Child("u1").GetValueAsync()).Child("score").ValueText);

        // A value where an object stood, and an object below where a value stood.
        await Day.Child("u2").SetRawJsonValueAsync("12");
        Assert.Equal("12", await Raw("score/2021/3/7/u2"));
        // Writing below the plain value 12 turns that node into an object, and the 12 is lost.
        await Day.Child("u2").Child("score").SetRawJsonValueAsync("5");
        Assert.Equal("{\"score\":5}", await Raw("score/2021/3/7/u2"));

        // A whole day written at once replaces its entries; a write inside it changes only that key.
        await Day.SetRawJsonValueAsync("{\"u9\":{\"score\":1,\"username\":\"Bo\"}}");
        await Day.Child("u9").Child("score").SetRawJsonValueAsync("2");
        Assert.Equal("{\"u9\":{\"score\":2,\"username\":\"Bo\"}}", await Raw("score/2021/3/7"));
        Assert.Equal("{\"3\":{\"7\":{\"u9\":{\"score\":2,\"username\":\"Bo\"}}}}", await Raw("score/2021"));
        // Replacing u1 in the text changes only the userId, so the record fits its new key.
        await Day.Child("u9").SetRawJsonValueAsync(Record.Replace("u1", "u9"));
        await Day.Child("u2").SetRawJsonValueAsync("{\"score\":3}");
        Assert.Equal(new string?[] { "u2", "u9" }, (await Day.GetValueAsync()).Children.Select(c => c.Key));

        // null removes the node, and the day that then holds nothing goes with it.
        await Day.Child("u2").SetRawJsonValueAsync("null");
        // An empty object counts as nothing, just like null. With u2 and u9 both gone, the day and
        // each level above it up to score cease to exist.
        await Day.Child("u9").SetRawJsonValueAsync("{}");
        Assert.False((await Day.GetValueAsync()).Exists);
        Assert.False((await database.Reference("score").GetValueAsync()).Exists);
    }

    /// <summary>
    /// Each of these must be refused as a single key. In particular a/b must not be split into two
    /// levels, nor may ../u1 climb out of the day.
    /// </summary>
    public static TheoryData<string> HostileSegments => new()
    {
        "", ".", "..", "a/b", "../u1", "a#b", "a$b", "a[b", "a]b", "tab\there", "new\nline", "nul\0", "\u007f",
    };

    [Theory]
    [MemberData(nameof(HostileSegments))]
    public async Task HostileKeyIsRefusedAndTouchesNothing(string segment)
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        // The whole tree is taken as text, so a stray write anywhere, not just under the day,
        // would show in the last comparison.
        string before = (await database.Root.GetValueAsync()).GetRawJsonValue()!;

        var write = await Assert.ThrowsAsync<ServiceException>(() => Day.Child(segment).SetRawJsonValueAsync("{\"score\":1}"));
        Assert.Equal(ServiceError.InvalidPath, write.Error);
        Assert.Contains("nothing was", write.Message);
        var read = await Assert.ThrowsAsync<ServiceException>(() => Day.Child(segment).GetValueAsync());
        Assert.Equal(ServiceError.InvalidPath, read.Error);
        // The same key inside the written value.
        var inner = await Assert.ThrowsAsync<ServiceException>(() =>
            Day.Child("u1").SetRawJsonValueAsync(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, int> { [segment] = 1 })));
        // Keys inside the JSON obey the same rules as path segments. The serializer escapes
        // control characters, so the text itself is valid JSON and the refusal is InvalidPath, not
        // InvalidData.
        Assert.Equal(ServiceError.InvalidPath, inner.Error);

        Assert.Equal(before, (await database.Root.GetValueAsync()).GetRawJsonValue());
    }

    [Theory]
    [InlineData("score//2021")]
    [InlineData("/score")]
    [InlineData("score/2021/")]
    [InlineData("score/../secret")]
    public async Task HostileFullPathIsRefused(string path)
    {
        // Building the reference happens inside the lambda, so the test accepts the refusal
        // whether it comes from Reference or from the write.
        var e = await Assert.ThrowsAsync<ServiceException>(() => database.Reference(path).SetRawJsonValueAsync("1"));
        Assert.Equal(ServiceError.InvalidPath, e.Error);
        // The database started empty, so an existing root would mean part of the path had been
        // written.
        Assert.False((await database.Root.GetValueAsync()).Exists);
    }

    [Theory]
    [InlineData("{\"score\":")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task ValueThatIsNotJsonIsRefusedAndKeepsTheOldRecord(string json)
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        var e = await Assert.ThrowsAsync<ServiceException>(() => Day.Child("u1").SetRawJsonValueAsync(json));
        Assert.Equal(ServiceError.InvalidData, e.Error);
        Assert.Equal("57", (await Day.Child("u1").GetValueAsync()).Child("score").ValueText);
    }

    [Fact]
    public async Task ChildrenComeInKeyOrderWhateverTheWriteOrder()
    {
        // The awkward cases: 10 sorts before 9 as text, 007 has leading zeros, and 2147483648 is
        // one more than the largest 32-bit integer. The last two are therefore ordered as text,
        // where 0 comes before 2, digits before capitals and capitals before small letters.
        string[] written = ["zed", "10", "b", "9", "B", "-3", "007", "a1", "2147483648"];
        foreach (string key in written) await Day.Child(key).SetRawJsonValueAsync("{\"score\":1}");

        var keys = (await Day.GetValueAsync()).Children.Select(c => c.Key).ToArray();
        // Whole numbers by value first, then every other key by its characters.
        Assert.Equal(new string?[] { "-3", "9", "10", "007", "2147483648", "B", "a1", "b", "zed" }, keys);
        // A second read delivers the same order.
        Assert.Equal(keys, (await Day.GetValueAsync()).Children.Select(c => c.Key));
    }

    [Fact]
    public async Task WriteBrokenOffHalfWayLeavesTheOldRecord()
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        // The hook is called in the course of a write, so throwing from it breaks the write off.
        // It must be set back to null before the database is asked to write again.
        database.writing = () => throw new IOException("the machine went down");

        await Assert.ThrowsAnyAsync<Exception>(() =>
            Day.Child("u1").SetRawJsonValueAsync("{\"userId\":\"u1\",\"username\":\"Ann\",\"photoUri\":\"\",\"score\":99,\"more\":{\"a\":1,\"b\":2}}"));
        database.writing = null;

        // Comparing lengths keeps the check independent of key order. The broken-off value would
        // be 8 characters longer: more adds 21, the empty photoUri saves 13.
        Assert.Equal(Record.Length, (await Raw("score/2021/3/7/u1"))!.Length);
        var entry = await Day.Child("u1").GetValueAsync();
        Assert.Equal("57", entry.Child("score").ValueText);
        Assert.False(entry.HasChild("more"));
        // And the database still takes writes.
        await Day.Child("u1").Child("score").SetRawJsonValueAsync("60");
        Assert.Equal("60", (await Day.Child("u1").Child("score").GetValueAsync()).ValueText);
    }

    [Fact]
    public async Task CorruptRowIsSkippedWithOneWarningAndTheRestIsRead()
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        await Day.Child("u2").SetRawJsonValueAsync("{\"userId\":\"u2\",\"score\":3}");
        await Day.Child("u3").SetRawJsonValueAsync("{\"userId\":\"u3\",\"score\":9}");
        // Cuts the JSON of one row short through a separate connection, past the checks of
        // SqliteDatabase. The count of 1 proves that the record sits in a single row under its
        // full path; otherwise nothing would have been damaged.
        using (var connection = new SqliteConnection("Data Source=" + database.FilePath))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE node SET value = '{\"userId\":\"u2\",\"sco' WHERE path = $path";
            command.Parameters.AddWithValue("$path", "score/2021/3/7/u2");
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        var day = await Day.GetValueAsync();
        Assert.Equal(new string?[] { "u1", "u3" }, day.Children.Select(c => c.Key));
        Assert.Equal("57", day.Child("u1").Child("score").ValueText);
        Assert.Equal("9", day.Child("u3").Child("score").ValueText);
        // One bad row costs one warning that names its path, and the other players' entries still
        // arrive.
        Assert.Single(warnings);
        Assert.Contains("score/2021/3/7/u2", warnings[0]);
        // Writing the player's record again mends it.
        await Day.Child("u2").SetRawJsonValueAsync("{\"userId\":\"u2\",\"score\":4}");
        Assert.Equal("4", (await Day.Child("u2").Child("score").GetValueAsync()).ValueText);
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("cut short")]
    [InlineData("pages overwritten")]
    public async Task DamagedFileIsKeptAsideWithAWarningAndNeverWrittenOver(string damage)
    {
        string file = folder.File("damaged.db");
        var first = new SqliteDatabase(file);
        // A thousand records with 60-character names make the file larger than 16 blocks of 4096
        // bytes, so that halving it or overwriting its middle hits stored data.
        for (int i = 0; i < 1000; i++)
            await first.Reference($"score/2021/3/7/u{i}").SetRawJsonValueAsync($"{{\"userId\":\"u{i}\",\"username\":\"{new string('n', 60)}\",\"score\":{i}}}");
        // Closes the pooled connections, so none still holds the file while its bytes are read and
        // replaced.
        SqliteConnection.ClearAllPools();
        byte[] good = await File.ReadAllBytesAsync(file);
        Assert.True(good.Length > 16 * 4096, $"{good.Length} bytes");
        // The three kinds differ in what survives: no SQLite header at all; an intact start with
        // the second half missing; or full length with bytes 8192 to 24575 replaced by a pattern.
        byte[] damaged = damage switch
        {
            "not a database" => System.Text.Encoding.ASCII.GetBytes(new string('x', 4096)),
            "cut short" => good[..(good.Length / 2)],
            _ => [.. good[..8192], .. new byte[4096 * 4].Select((_, i) => (byte)(i * 7)), .. good[(8192 + 4096 * 4)..]],
        };
        await File.WriteAllBytesAsync(file, damaged);

        var opened = new SqliteDatabase(file, (level, message) => { if (level == ServiceLogLevel.Warning) lock (warnings) warnings.Add(message); });
        // The write has to succeed although the file is damaged, which means it goes to a fresh
        // database.
        await opened.Reference("score/2021/3/7/u1").SetRawJsonValueAsync("{\"score\":1}");

        // The copy set aside must match the damaged bytes exactly, so nothing may write to the
        // file before it is moved or copied.
        Assert.Equal(damaged, await File.ReadAllBytesAsync(file + ".corrupt"));
        Assert.Contains("damaged", Assert.Single(warnings));
        Assert.Equal("{\"score\":1}", (await opened.Reference("score/2021/3/7").GetValueAsync()).Child("u1").GetRawJsonValue());
        // Just the new record is there; entries from the damaged file are not carried over.
        Assert.Equal(1, (await opened.Reference("score/2021/3/7").GetValueAsync()).ChildrenCount);
    }

    [Fact]
    public async Task WriteToADatabaseLockedByAnotherProgramFailsAtOnceAsBusyAndWorksOnceItIsFree()
    {
        await Day.Child("u1").SetRawJsonValueAsync(Record);
        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the lock for the write after the block.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database.FilePath, Pooling = false }.ToString()))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // Takes the write lock and holds it. SQLite still admits readers beside such a
            // transaction in write-ahead logging mode, but not with a rollback journal, so the
            // read below depends on the journal mode.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            var e = await Assert.ThrowsAsync<ServiceException>(() => Day.Child("u2").SetRawJsonValueAsync(Record));
            Assert.Equal(ServiceError.Busy, e.Error);
            // The board still reads beside the lock.
            Assert.Equal("57", (await Day.Child("u1").Child("score").GetValueAsync()).ValueText);
        }
        await Day.Child("u2").SetRawJsonValueAsync(Record);
        Assert.Equal(2, (await Day.GetValueAsync()).ChildrenCount);
    }

    [Fact]
    public async Task DayOfTenThousandEntriesIsReadWhole()
    {
        var day = new System.Text.StringBuilder("{");
        for (int i = 0; i < 10_000; i++)
        {
            if (i > 0) day.Append(',');
            // Numbers padded to five digits make text order equal number order, so the first child
            // is user00000 and the last is user09999 with score 9999.
            day.Append($"\"user{i:D5}\":{{\"userId\":\"user{i:D5}\",\"username\":\"P{i}\",\"photoUri\":\"\",\"score\":{i}}}");
        }
        await Day.SetRawJsonValueAsync(day.Append('}').ToString());

        // This first read is left out of the timing, so the figure does not include one-time
        // costs.
        var snapshot = await Day.GetValueAsync();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        snapshot = await Day.GetValueAsync();
        watch.Stop();
        // Measured, not asserted: the machine is shared.
        Console.WriteLine($"read 10000 entries (second read) in {watch.Elapsed.TotalMilliseconds:F1} ms");

        Assert.Equal(10_000, snapshot.ChildrenCount);
        Assert.Equal("user00000", snapshot.Children[0].Key);
        Assert.Equal("9999", snapshot.Children[^1].Child("score").ValueText);
        Assert.Equal("P5000", snapshot.Child("user05000").Child("username").ValueText);
    }

    [Fact]
    public async Task OfflineDatabaseFailsAsUnreachable()
    {
        // The SQLite database underneath would work; the failure comes from the wrapper's offline
        // reachability.
        var offline = new TrackedDatabase(new SqliteDatabase(folder.File("offline.db")), calls, new LocalReachability(offline: true));
        var e = await Assert.ThrowsAsync<ServiceException>(() => offline.Reference("score").GetValueAsync());
        Assert.Equal(ServiceError.Unavailable, e.Error);
    }
}
