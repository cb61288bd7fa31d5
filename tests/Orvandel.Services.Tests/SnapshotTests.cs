namespace Orvandel.Services.Tests;

public sealed class SnapshotTests
{
    [Theory]
    [InlineData("\"Ann\"", "Ann")]
    [InlineData("\"a \\\"quoted\\\" é\"", "a \"quoted\" é")]
    [InlineData("57", "57")]
    [InlineData("-3", "-3")]
    [InlineData("2.5", "2.5")]
    [InlineData("true", "true")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    public void ValueReadsAsText(string json, string text)
    {
        Assert.Equal(text, DataSnapshot.FromJson("k", json).ValueText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("[]")]
    public void NothingStoredDoesNotExist(string? json)
    {
        var snapshot = DataSnapshot.FromJson("k", json);
        Assert.False(snapshot.Exists);
        Assert.Null(snapshot.ValueText);
        Assert.Null(snapshot.GetRawJsonValue());
        Assert.Empty(snapshot.Children);
    }

    [Fact]
    public void ChildrenSkipWhatHoldsNothingAndListsAreKeyedByPosition()
    {
        var snapshot = DataSnapshot.FromJson("day", "{\"b\":{\"score\":2},\"a\":null,\"c\":{},\"list\":[\"x\",null,\"z\"]}");
        Assert.Equal(new string?[] { "b", "list" }, snapshot.Children.Select(c => c.Key));
        Assert.True(snapshot.HasChild("b"));
        Assert.False(snapshot.HasChild("a"));
        Assert.False(snapshot.Child("c").Exists);
        Assert.Equal(new string?[] { "0", "2" }, snapshot.Child("list").Children.Select(c => c.Key));
        Assert.Equal("z", snapshot.Child("list").Child("2").ValueText);
    }

    [Fact]
    public void TextThatIsNotJsonFailsAsBadData()
    {
        var e = Assert.Throws<ServiceException>(() => DataSnapshot.FromJson("k", "{oops"));
        Assert.Equal(ServiceError.InvalidData, e.Error);
    }
}

public sealed class CloudTimestampTests
{
    [Theory]
    [InlineData("2021-03-07T14:05:09.1234567Z")]
    [InlineData("2024-02-29T23:59:59.9999999Z")]
    [InlineData("1969-12-31T23:59:59.5Z")]
    [InlineData("1970-01-01T00:00:00Z")]
    public void UtcDateGoesThroughAndBackUnchanged(string text)
    {
        var moment = DateTime.Parse(text, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        var stamp = CloudTimestamp.FromDateTime(moment);
        Assert.InRange(stamp.Nanoseconds, 0, 999_999_999);
        var back = stamp.ToDateTime();
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(moment, back);
    }

    [Fact]
    public void SecondsCountFromTheEpoch()
    {
        var stamp = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(2021, 3, 7, 0, 30, 0, TimeSpan.FromHours(2)));
        // 00:30 in a zone two hours east of UTC is still 6 March in UTC.
        Assert.Equal(new DateTime(2021, 3, 6, 22, 30, 0, DateTimeKind.Utc), stamp.ToDateTime());
        Assert.Equal(1615069800, stamp.Seconds);
    }
}
