using System.Globalization;
using System.Text.Json;

namespace Orvandel;

/// <summary>
/// The score of a run that could not be posted when it ended (no network, or the post failed), kept as one small
/// JSON file in "pending/" in the data folder until the services can be reached. <see cref="Day"/> is the UTC day
/// the run ended on; <see cref="UserId"/> the player signed in then, or null when nobody was (a run played offline
/// is posted for the player who signs in next on this machine).
/// </summary>
public sealed record PendingScore(DateOnly Day, int Score, string? UserId, DateTimeOffset EndedAt)
{
    /// <summary>The file that keeps it, once kept or read; null before.</summary>
    public string? File { get; init; }

    /// <summary>Where its run's replay is kept beside it (the file may be absent: not every run has one).</summary>
    public string? ReplayFile => File is null ? null : Path.ChangeExtension(File, Orvandel.Platform.RunFile.Extension);

    /// <summary>The day as the board writes it, for instance 2021-03-07.</summary>
    public string DayText => Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Whether it may still be posted on <paramref name="todayUtc"/>: it was made today or yesterday.</summary>
    public bool StillPostable(DateOnly todayUtc) => Day == todayUtc || Day == todayUtc.AddDays(-1);

    /// <summary>The file's content.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("day", DayText);
            writer.WriteNumber("score", Score);
            if (UserId is null) writer.WriteNull("userId");
            else writer.WriteString("userId", UserId);
            writer.WriteString("endedAt", EndedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The record in <paramref name="json"/>, or null with the reason when it is not one.</summary>
    public static PendingScore? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not an object"; return null; }
            if (!root.TryGetProperty("day", out var day) || day.ValueKind != JsonValueKind.String ||
                !DateOnly.TryParseExact(day.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsedDay))
            {
                problem = "it has no day";
                return null;
            }
            if (!root.TryGetProperty("score", out var score) || !score.TryGetInt32(out int parsedScore))
            {
                problem = "its score is not a whole number";
                return null;
            }
            string? userId = null;
            if (root.TryGetProperty("userId", out var user))
            {
                if (user.ValueKind == JsonValueKind.String) userId = user.GetString();
                else if (user.ValueKind != JsonValueKind.Null) { problem = "its player is not a text"; return null; }
            }
            var endedAt = DateTimeOffset.MinValue;
            if (root.TryGetProperty("endedAt", out var ended) && ended.ValueKind == JsonValueKind.String)
                DateTimeOffset.TryParse(ended.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out endedAt);
            return new PendingScore(parsedDay, parsedScore, userId, endedAt);
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
            return null;
        }
    }
}
