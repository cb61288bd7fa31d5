/*
 * Checks the database's ordered queries by computing each answer twice. The client sends the query
 * to the fake, and the same query's Select is applied locally to the stored JSON; keys, values and
 * order must agree. A second test removes the index rule and expects a refusal that names it.
 */
using System.Text.Json.Nodes;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>The database's ordered query over the REST form, against the stand-in that keeps to the same rules as the backend.</summary>
public sealed class QueryTests
{
    [Fact]
    public async Task AnOrderedQueryKeepsWhatTheRuleKeepsInOneRequest()
    {
        await using var rig = await CloudRig.StartAsync();
        // A fixed seed, so a failure can be repeated with the same data.
        var random = new Random(3);
        for (int i = 0; i < 120; i++)
        {
            // Mixes number-like keys with text keys, for example "35" at i = 5, because the
            // database orders the two kinds differently.
            string key = i % 5 == 0 ? (i * 7).ToString() : "u" + random.Next(100000);
            // Scores run from 0 to 11, so 120 entries bring many ties that only the key can
            // settle. Each seventeenth is a text, which sorts apart from the numbers.
            string score = i % 17 == 0 ? "\"x\"" : random.Next(12).ToString();
            rig.Fake.Write("score/2026/12/24/" + key, "{\"userId\":\"" + key + "\",\"score\":" + score + "}");
        }
        var node = JsonNode.Parse(rig.Fake.Read("score/2026/12/24"));
        var day = CloudRig.Day(rig.Services, 2026, 12, 24).OrderByChild("score");
        // Covers limits from both ends, bounds with a limit, equality among ties, and a bound
        // between two values: from 2.5 to 6 keeps the scores 3, 4, 5 and 6.
        foreach (var query in new[] { day.LimitToLast(10), day.StartAt(int.MinValue).EndAt(int.MaxValue).LimitToLast(30), day.EqualTo(4).LimitToFirst(3), day.StartAt(2.5).EndAt(6), day.LimitToFirst(1) })
        {
            int before = rig.Fake.RequestCount("/score");
            var answer = await query.GetValueAsync();
            // One request per query: the backend does the filtering, with no extra read by the
            // client.
            Assert.Equal(before + 1, rig.Fake.RequestCount("/score"));
            var expected = query.Query.Select(node);
            Assert.Equal(expected.Select(p => p.Key + "=" + p.Value.ToJsonString()), answer.Children.Select(c => c.Key + "=" + c.GetRawJsonValue()));
        }
        Assert.Contains(rig.Lines, l => l.Contains("/score/2026/12/24.json?orderBy=…&limitToLast=…"));
    }

    [Fact]
    public async Task WithoutTheIndexRuleTheBackendRefusesTheQueryAndSaysWhichRuleIsMissing()
    {
        // Without its index rules the fake turns the ordered query down, while the plain read at
        // the end needs none.
        await using var rig = await CloudRig.StartAsync(configure: f => f.IndexRules.Clear());
        rig.Fake.Write("score/2026/12/24/a", "{\"score\":1}");
        var e = await Assert.ThrowsAsync<ServiceException>(() => CloudRig.Day(rig.Services, 2026, 12, 24).OrderByChild("score").LimitToLast(5).GetValueAsync());
        Assert.Equal(ServiceError.Failed, e.Error);
        Assert.Contains("\".indexOn\": \"score\", for path \"/score/2026/12/24\"", e.Message);
        // A plain read of the same day still works.
        Assert.True((await CloudRig.Day(rig.Services, 2026, 12, 24).GetValueAsync()).Exists);
    }
}
