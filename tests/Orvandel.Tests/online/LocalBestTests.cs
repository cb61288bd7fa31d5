/*
 * Checks the best score that is kept for a single day in the preferences, through LocalBest.Record
 * and LocalBest.Of. Record returns the day's best after a run, and Of gives null when nothing
 * valid is kept for the day asked about.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Online;

public class LocalBestTests
{
    private static readonly DateOnly March7 = new(2021, 3, 7);

    /// <summary>
    /// A run of -3 leaves a best of 0, so negative scores are not kept as they are.
    /// </summary>
    [Theory]
    // scores of runs on March 7 in order, the day's best after them
    [InlineData(new[] { 12 }, 12)]
    [InlineData(new[] { 12, 31, 4 }, 31)]   // a lower run keeps the best
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { -3 }, 0)]
    public void The_days_best_only_rises(int[] runs, int best)
    {
        var prefs = new PreferenceStore(null);
        foreach (int run in runs) LocalBest.Record(prefs, March7, run);
        Assert.Equal(best, LocalBest.Of(prefs, March7));
    }

    [Fact]
    public void A_new_day_starts_afresh_and_the_best_outlives_the_session()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("orvandel-best-").FullName, "prefs.json");
        var prefs = new PreferenceStore(path);
        LocalBest.Record(prefs, March7, 50);
        Assert.Null(LocalBest.Of(prefs, March7.AddDays(1)));
        // Only one day is kept: this replaces the 50 of 7 March, which is why that day reads null
        // below.
        Assert.Equal(3, LocalBest.Record(prefs, March7.AddDays(1), 3));

        // A second store on the same path sees only what Record has already written to the file.
        var again = new PreferenceStore(path);
        Assert.Equal(3, LocalBest.Of(again, March7.AddDays(1)));
        Assert.Null(LocalBest.Of(again, March7));
        // A start without network forgets the sign-in, not the day's best.
        GameSettings.ForgetAllButSettings(again);
        Assert.Equal(3, LocalBest.Of(again, March7.AddDays(1)));
    }

    [Theory]
    [InlineData("2021-03-07", "lots")]
    [InlineData("2021-03-07", -5)]
    [InlineData("7 March", 20)]
    public void A_kept_value_that_is_not_a_day_and_a_score_is_no_best(string day, object score)
    {
        var prefs = new PreferenceStore(null);
        prefs.SetString(LocalBest.DayKey, day);
        if (score is int n) prefs.SetInt(LocalBest.ScoreKey, n);
        else prefs.SetString(LocalBest.ScoreKey, (string)score);

        Assert.Null(LocalBest.Of(prefs, March7));
        // The spoiled value must not count: in the last case 20 would beat 8 if its unreadable day
        // were ignored.
        Assert.Equal(8, LocalBest.Record(prefs, March7, 8));
    }
}
