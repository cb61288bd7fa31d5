/*
 * Checks that CloudTimestamp, a count of seconds from 1970 plus nanoseconds, keeps a moment
 * exactly when converted from .NET dates and back.
 */
namespace Orvandel.Services.Tests;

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
        // Nanoseconds are not negative even before 1970: 23:59:59.5 on 31 December 1969 is -1
        // second plus 500,000,000 nanoseconds.
        Assert.InRange(stamp.Nanoseconds, 0, 999_999_999);
        var back = stamp.ToDateTime();
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(moment, back);
    }

    [Fact]
    public void SecondsCountFromTheEpoch()
    {
        // The offset must be subtracted before counting: 00:30 at +02:00 gives 22:30 UTC the day
        // before.
        var stamp = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(2021, 3, 7, 0, 30, 0, TimeSpan.FromHours(2)));
        // 00:30 in a zone two hours east of UTC is still 6 March in UTC.
        Assert.Equal(new DateTime(2021, 3, 6, 22, 30, 0, DateTimeKind.Utc), stamp.ToDateTime());
        Assert.Equal(1615069800, stamp.Seconds);
    }
}
