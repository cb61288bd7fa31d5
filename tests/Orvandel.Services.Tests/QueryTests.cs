using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

/// <summary>Ordered queries: the order and the bounds themselves, and the local database serving them from its index exactly as from the whole node.</summary>
public sealed class QueryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly SqliteDatabase database;

    public QueryTests()
    {
        database = new SqliteDatabase(folder.File(SqliteDatabase.FileName));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private const string Mixed =
        "{\"b\":{\"score\":5},\"a\":{\"score\":5},\"10\":{\"score\":5},\"9\":{\"score\":5},\"n\":{\"name\":\"none\"},\"f\":{\"score\":false}," +
        "\"t\":{\"score\":true},\"s\":{\"score\":\"12\"},\"o\":{\"score\":{\"x\":1}},\"m\":{\"score\":-2.5},\"v\":7,\"h\":{\"score\":100}}";

    [Theory]
    // Absent, false, true, numbers, text, objects; equal values by key, whole-number keys first by value.
    [InlineData(null, null, null, null, "n v f t m 9 10 a b h s o")]
    [InlineData(5.0, 5.0, null, null, "9 10 a b")]
    [InlineData(0.0, null, null, null, "9 10 a b h s o")]
    [InlineData(null, 5.0, null, null, "n v f t m 9 10 a b")]
    [InlineData(-1e9, 1e9, null, 3, "a b h")]
    [InlineData(-1e9, 1e9, 2, null, "m 9")]
    [InlineData(null, null, null, 3, "h s o")]
    [InlineData(6.0, 99.0, null, 5, "")]
    public void TheOrderAndTheBoundsKeepTheRightChildren(double? start, double? end, int? first, int? last, string expected)
    {
        var query = new ChildQuery("score", start, end, first, last);
        var kept = query.Select(JsonNode.Parse(Mixed));
        Assert.Equal(expected, string.Join(' ', kept.Select(p => p.Key)));
    }

    [Theory]
    [InlineData("score", null, null, 1, 1, "not both")]
    [InlineData("score", null, null, 0, null, "at least 1")]
    [InlineData("sc/ore", null, null, null, null, "ordering child")]
    [InlineData("score", double.NaN, null, null, null, "finite")]
    public async Task AQueryThatCannotBeAskedIsRefusedBeforeAnythingIsRead(string child, double? start, double? end, int? first, int? last, string said)
    {
        var day = database.Reference("score/2021/3/7");
        var query = day.OrderByChild(child);
        if (start is { } s) query = query.StartAt(s);
        if (end is { } e) query = query.EndAt(e);
        if (first is { } f) query = query.LimitToFirst(f);
        if (last is { } l) query = query.LimitToLast(l);
        var failure = await Assert.ThrowsAsync<ServiceException>(() => query.GetValueAsync());
        Assert.Equal(ServiceError.InvalidData, failure.Error);
        Assert.Contains(said, failure.Message);
        var hostile = await Assert.ThrowsAsync<ServiceException>(() => database.Reference("score/2021/../7").OrderByChild("score").LimitToLast(3).GetValueAsync());
        Assert.Equal(ServiceError.InvalidPath, hostile.Error);
    }

    public enum Shape { OneRecordEach, DayAsOneRecord, SomeChildrenInParts }

    [Theory]
    [InlineData(Shape.OneRecordEach, 1)]
    [InlineData(Shape.OneRecordEach, 2)]
    [InlineData(Shape.OneRecordEach, 3)]
    [InlineData(Shape.DayAsOneRecord, 4)]
    [InlineData(Shape.SomeChildrenInParts, 5)]
    public async Task EveryQueryGivesWhatTheWholeNodeGives(Shape shape, int seed)
    {
        var random = new Random(seed);
        var day = database.Reference("score/2021/3/7");
        var children = new List<KeyValuePair<string, string>>();
        int count = random.Next(150, 400);
        for (int i = 0; i < count; i++)
        {
            // Keys that order as numbers, keys that only look like them, and ordinary ids.
            string key = random.Next(4) switch { 0 => random.Next(-50, 300).ToString(), 1 => "0" + random.Next(99), 2 => "u" + random.Next(1000), _ => "Zé" + i };
            string score = random.Next(12) switch
            {
                0 => "true",
                1 => "\"" + random.Next(9) + "\"",
                2 => random.Next(30) + ".5",
                3 => "null",
                _ => random.Next(30).ToString(),
            };
            children.Add(KeyValuePair.Create(key, "{\"userId\":\"" + key + "\",\"score\":" + score + "}"));
        }
        // A neighbouring day and a record deeper down that no query of this day may see.
        await database.Reference("score/2021/3/70/x").SetRawJsonValueAsync("{\"score\":1}");
        await database.Reference("score/2021/3/6/x").SetRawJsonValueAsync("{\"score\":29}");
        switch (shape)
        {
            case Shape.OneRecordEach:
                await database.ImportChildrenAsync(day, children);
                break;
            case Shape.DayAsOneRecord:
                var whole = new JsonObject();
                foreach (var (key, json) in children) whole[key] = JsonNode.Parse(json);
                await day.SetRawJsonValueAsync(whole.ToJsonString());
                break;
            case Shape.SomeChildrenInParts:
                await database.ImportChildrenAsync(day, children);
                await database.Reference("score/2021/3/7/parts/score").SetRawJsonValueAsync("29");
                await database.Reference("score/2021/3/7/parts/userId").SetRawJsonValueAsync("\"parts\"");
                break;
        }
        var node = JsonNode.Parse((await day.GetValueAsync()).GetRawJsonValue()!);

        var queries = new List<DatabaseQuery>();
        var ordered = day.OrderByChild("score");
        foreach (int limit in new[] { 1, 7, 101 })
        {
            queries.Add(ordered.StartAt(int.MinValue).EndAt(int.MaxValue).LimitToLast(limit));
            queries.Add(ordered.StartAt(int.MinValue).EndAt(int.MaxValue).LimitToFirst(limit));
            queries.Add(ordered.EqualTo(random.Next(30)).LimitToFirst(limit));
            queries.Add(ordered.StartAt(3).EndAt(20.5).LimitToLast(limit));
            queries.Add(ordered.LimitToLast(limit));
        }
        queries.Add(ordered.StartAt(10).EndAt(12));
        queries.Add(day.OrderByChild("userId").LimitToFirst(5));
        foreach (var query in queries)
        {
            var answer = await query.GetValueAsync();
            var expected = query.Query.Select(node);
            Assert.Equal(expected.Select(p => p.Key + "=" + p.Value.ToJsonString()), answer.Children.Select(c => c.Key + "=" + c.GetRawJsonValue()));
            Assert.Equal(expected.Count > 0, answer.Exists);
            bool bounded = query.Query is { OrderBy: "score", StartAt: not null, EndAt: not null };
            Assert.Equal(bounded && shape == Shape.OneRecordEach, database.lastQueryIndexed);
        }
    }

    [Fact]
    public async Task AnImportBelowAStoredRecordOrWithARefusedKeyWritesNothing()
    {
        var day = database.Reference("score/2021/3/7");
        await day.SetRawJsonValueAsync("{\"a\":{\"score\":1}}");
        var inside = await Assert.ThrowsAsync<ServiceException>(() => database.ImportChildrenAsync(day.Child("a"), [KeyValuePair.Create("b", "1")]));
        Assert.Equal(ServiceError.InvalidData, inside.Error);
        var other = database.Reference("score/2021/3/8");
        var refused = await Assert.ThrowsAsync<ServiceException>(() => database.ImportChildrenAsync(other, [KeyValuePair.Create("b", "{\"score\":1}"), KeyValuePair.Create("a/b", "{}")]));
        Assert.Equal(ServiceError.InvalidPath, refused.Error);
        Assert.False((await other.GetValueAsync()).Exists);
        Assert.Equal("{\"a\":{\"score\":1}}", (await day.GetValueAsync()).GetRawJsonValue());
    }
}
