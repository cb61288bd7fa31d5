namespace Orvandel.Services;

/// <summary>
/// The cloud's timestamp: whole seconds and nanoseconds since 1970-01-01 00:00 UTC. A date taken through it and back
/// is a UTC date, whatever kind of date went in.
/// </summary>
public readonly record struct CloudTimestamp(long Seconds, int Nanoseconds)
{
    /// <summary>The timestamp of <paramref name="moment"/>; a local or unspecified date is taken as what it means in UTC.</summary>
    public static CloudTimestamp FromDateTime(DateTime moment)
    {
        long ticks = moment.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks;
        long seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out long rest);
        if (rest < 0) { seconds--; rest += TimeSpan.TicksPerSecond; }
        return new CloudTimestamp(seconds, (int)(rest * 100));
    }

    /// <summary>The timestamp of <paramref name="moment"/>.</summary>
    public static CloudTimestamp FromDateTimeOffset(DateTimeOffset moment) => FromDateTime(moment.UtcDateTime);

    /// <summary>The moment as a UTC date, to the 100 ns a date can hold.</summary>
    public DateTime ToDateTime() =>
        new(DateTime.UnixEpoch.Ticks + Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100, DateTimeKind.Utc);
}
