using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// A day's board as the game builds it, apart from any scene, so that the board command prints exactly what the
/// leaderboard panel shows: the six regulars, then the day's entries (<see cref="DayTop"/>) in the order the
/// database delivers them, sorted by score with equal scores keeping that order.
/// </summary>
public static class ScoreBoard
{
    /// <summary>The regulars of every day's board, made afresh for each board.</summary>
    public static List<Score> PlaceholderScores() =>
    [
        new Score("-1", "Vornak", 100, ""),
        new Score("-1", "Selvio", 75, ""),
        new Score("-1", "Brumma", 50, ""),
        new Score("-1", "Tavinet", 25, ""),
        new Score("-1", "Forest", 10, ""),
        new Score("-1", "Ferrun", 5, ""),
    ];

    /// <summary>The database path of a day's board, for instance score/2021/3/7.</summary>
    public static string DayPath(int year, int month, int day) =>
        "score/" + year.ToString(CultureInfo.InvariantCulture) + "/" + month.ToString(CultureInfo.InvariantCulture)
        + "/" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The reference of a day's board below <paramref name="root"/>.</summary>
    public static DatabaseReference Day(DatabaseReference root, int year, int month, int day) =>
        root.Child("score").Child(year.ToString(CultureInfo.InvariantCulture))
            .Child(month.ToString(CultureInfo.InvariantCulture)).Child(day.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// One stored entry as a <see cref="Score"/>: the four keys taken by name, each value as text, "score" parsed
    /// as a whole number. Null, with one warning through <paramref name="warn"/>, when it lacks a key or its score
    /// is not a whole number; the rest of the board still shows.
    /// </summary>
    public static Score? ParseEntry(DataSnapshot entry, Action<string> warn)
    {
        string? userId = entry.Child("userId").ValueText;
        string? username = entry.Child("username").ValueText;
        string? scoreText = entry.Child("score").ValueText;
        string? photoUri = entry.Child("photoUri").ValueText;
        if (userId is null || username is null || scoreText is null || photoUri is null)
        {
            warn($"Leaderboard entry \"{LogText.Escaped(entry.Key ?? "")}\" lacks one of userId, username, score and photoUri; it is left out.");
            return null;
        }
        if (!int.TryParse(scoreText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
        {
            warn($"Leaderboard entry \"{LogText.Escaped(entry.Key ?? "")}\" has a score that is not a whole number; it is left out.");
            return null;
        }
        return new Score(userId, username, score, photoUri);
    }

    /// <summary>
    /// Orders <paramref name="list"/> by score, highest first, in place; equal scores keep their order (so the
    /// regulars come first among equals, then the day's entries as delivered, then the fallback entry). A stable
    /// merge sort, so a day of thousands of entries sorts at once.
    /// </summary>
    public static void Sort(List<Score> list)
    {
        int n = list.Count;
        if (n < 2) return;
        var items = new Score[n];
        list.CopyTo(items);
        var scratch = new Score[n];
        for (int width = 1; width < n; width *= 2)
        {
            for (int start = 0; start < n; start += 2 * width)
            {
                int mid = Math.Min(start + width, n), end = Math.Min(start + 2 * width, n);
                int a = start, b = mid, k = start;
                // Taking from the left run on equal scores keeps the sort stable.
                while (a < mid && b < end) scratch[k++] = items[b].score > items[a].score ? items[b++] : items[a++];
                while (a < mid) scratch[k++] = items[a++];
                while (b < end) scratch[k++] = items[b++];
            }
            (items, scratch) = (scratch, items);
        }
        for (int i = 0; i < n; i++) list[i] = items[i];
    }

    /// <summary>
    /// Whether a run's <paramref name="score"/> is posted over the player's <paramref name="stored"/> entry of the
    /// day: always when there is none (a score of 0 included), else only when it is higher and above 0. A stored
    /// score that is not a whole number counts as 0, with one warning.
    /// </summary>
    public static PostDecision Decide(DataSnapshot stored, int score, Action<string> warn)
    {
        if (!stored.HasChild("score")) return PostDecision.NoEntry;
        if (!int.TryParse(stored.Child("score").ValueText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int storedScore))
        {
            // A broken record is worth nothing: any run with points replaces it.
            warn("The stored score of the day is not a whole number; it counts as 0.");
            storedScore = 0;
        }
        return storedScore < score && score > 0 ? PostDecision.Higher : PostDecision.NotHigher;
    }

    /// <summary>The record of one entry as it is stored: the four keys in their order.</summary>
    public static string ToJson(Score score)
    {
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("userId", score.userId);
            writer.WriteString("username", score.username);
            writer.WriteString("photoUri", score.photoUri);
            writer.WriteNumber("score", score.score);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>What the post decision made of a run's score.</summary>
public enum PostDecision
{
    /// <summary>The player has no entry that day: post.</summary>
    NoEntry,
    /// <summary>The score beats the stored one: post.</summary>
    Higher,
    /// <summary>The stored score is as good or better: nothing is posted.</summary>
    NotHigher,
}
