using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The player's best score of the day, kept in the preferences whether or not they are signed in, so a run is
/// never summed up against nothing. Only the day in play is kept: a run of a new day starts the day's best afresh.
/// A kept value that is not a day and a whole number reads as no best.
/// </summary>
public static class LocalBest
{
    public const string DayKey = "best.day";
    public const string ScoreKey = "best.score";

    /// <summary>The best score kept for <paramref name="day"/>, or null when none was kept that day.</summary>
    public static int? Of(PreferenceStore prefs, DateOnly day)
    {
        if (prefs.GetString(DayKey) != Text(day) || !prefs.HasKey(ScoreKey)) return null;
        int score = prefs.GetInt(ScoreKey, int.MinValue);
        return score < 0 ? null : score;
    }

    /// <summary>Keeps <paramref name="score"/> as the day's best when it beats the one kept; returns the day's best.</summary>
    public static int Record(PreferenceStore prefs, DateOnly day, int score)
    {
        score = Math.Max(score, 0);
        if (Of(prefs, day) is int kept && kept >= score) return kept;
        prefs.Set(DayKey, Text(day), ScoreKey, score);
        return score;
    }

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
