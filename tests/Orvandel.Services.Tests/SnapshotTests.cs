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
