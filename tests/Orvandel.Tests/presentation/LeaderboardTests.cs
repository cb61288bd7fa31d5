/*
 * Drives AuthenticationScript through finished runs, paging by day and sorting, with no score
 * database behind it, and reads the outcome from the leaderboard panel. FixedClock takes the place
 * of its time provider, so that today is a known date. LeaderboardTests starts from Offline(),
 * where the network stays unused; LeaderboardPagingTests makes it count as reachable, so that
 * paging moves the day although the fetch fails. CheckHighScores has to come before any paging,
 * since it sets the day and board that paging starts from, and the seconds run after it play out
 * the error panel and the overlay.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

/// <summary>A clock fixed at one instant, with a time zone of its own.</summary>
internal sealed class FixedClock : TimeProvider
{
    private readonly DateTimeOffset now;
    private readonly TimeZoneInfo zone;

    /// <summary>
    /// The zone has a fixed offset and no daylight saving rules, so the local time is the given
    /// instant plus zoneHours on any machine.
    /// </summary>
    public FixedClock(DateTimeOffset utcNow, double zoneHours = 0)
    {
        now = utcNow;
        zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test");
    }

    public override DateTimeOffset GetUtcNow() => now;
    public override TimeZoneInfo LocalTimeZone => zone;
}

public class LeaderboardTests
{
    private static (PresentationScene Scene, AuthenticationScript Online) Offline()
    {
        var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        scene.WithAudio();
        // One second outlasts the start sequence, which ends by showing the menu; a shorter run
        // would let that switch cut into the panels under test.
        scene.RunSeconds(1);
        var online = AuthenticationScript.instance!;
        // The UTC and local dates differ at this instant, so code that reads the wrong one gives
        // the 6th instead of the 7th.
        online.timeProvider = new FixedClock(new DateTimeOffset(2021, 3, 6, 20, 0, 0, TimeSpan.Zero), zoneHours: 10);
        return (scene, online);
    }

    private static string[] Names(UIController ui) => ui.usernameText.Select(l => l.Text).ToArray();

    [Theory]
    [InlineData(0, 6)]
    [InlineData(5, 6)]     // a tie keeps the regulars first
    [InlineData(6, 5)]
    [InlineData(99, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 0)]
    public void AFinishedRunOfflineShowsYouAmongTheRegulars(int score, int row)
    {
        var (scene, online) = Offline();
        // A variable declared by deconstruction cannot itself be a using variable, so this second
        // name for the scene is what disposes it when the test ends.
        using var _ = scene;
        online.CheckHighScores(score, true, true);
        scene.Frames();
        var ui = scene.Ui;
        var regulars = new List<string> { "Vornak", "Selvio", "Brumma", "Tavinet", "Forest", "Ferrun" };
        // The expected rows give away the regulars' limits: a score of 5 stays behind the last of
        // them and 6 passes it, while 100 stays behind the first and 101 passes it.
        regulars.Insert(row, "you");
        // Six regulars and the run fill seven rows, so the eighth keeps its reset text.
        Assert.Equal(regulars.Append("unknown"), Names(ui));
        Assert.Equal(Tools.FormatWithPoints(score) + "pts", ui.scoreText[row].Text);
        // "you" is the run's score, not a signed-in player's row.
        Assert.All(ui.boards, b => Assert.Equal(Color.White, b.Color));
        Assert.Equal("unknown", ui.usernameText[7].Text);
    }

    [Fact]
    public void AFinishedRunOfflineCoversTheScreenThenShowsErrorThenTheBoardWithRestart()
    {
        var (scene, online) = Offline();
        using var _ = scene;
        online.CheckHighScores(12, true, true);
        var cam = CameraController.instance!.cam!;
        // No frame has run yet: the overlay, the hidden panels, the buttons and the date are all
        // in place when CheckHighScores returns.
        Assert.True(scene.OverlayShown);
        Assert.False(scene.Shown("Main Panel"));
        Assert.True(scene.Find("Leaderboard Panel/Restart Button").ActiveSelf);
        Assert.False(scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
        Assert.Equal("07 mar 2021", scene.Ui.leaderboardDateText.Text);
        scene.Frames(2);
        // The camera follows later than the panels, so two frames pass before its mask is down to
        // these two layers.
        Assert.Equal((1 << Layers.UI) | (1 << Layers.IgnoreRaycast), cam.CullingMask);

        // The steps add up from the call: the error panel is up at about 1.5 s, the overlay is
        // back at 2.5 s, and the board stands at 4.5 s.
        scene.RunSeconds(1.5);
        Assert.True(scene.Shown("Error Panel"));
        Assert.False(scene.Shown("Leaderboard Panel"));
        scene.RunSeconds(1);
        Assert.False(scene.Shown("Error Panel"));
        Assert.True(scene.OverlayShown);
        scene.RunSeconds(2);
        Assert.True(scene.Shown("Leaderboard Panel"));
        Assert.False(scene.OverlayShown);
        Assert.Equal(12, online.currentScore);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRestartButtonIsShownOnlyWhenAsked(bool restart)
    {
        var (scene, online) = Offline();
        using var _ = scene;
        online.CheckHighScores(3, restart, false);
        Assert.Equal(restart, scene.Find("Leaderboard Panel/Restart Button").ActiveSelf);
    }

    [Fact]
    public void OfflineTheDayIsTheLocalDate()
    {
        var (scene, online) = Offline();
        using var _ = scene;
        online.GetCurrentDate();
        // 20:00 UTC on the 6th is the 7th ten hours east.
        Assert.Equal((2021, 3, 7), (online.currentYear, online.currentMonth, online.currentDay));
        Assert.Equal("score/2021/3/7", online.DayPath());
    }

    [Fact]
    public void SortingIsHighestFirstAndKeepsTheOrderOfEqualScores()
    {
        var (scene, online) = Offline();
        using var _ = scene;
        var list = new List<Score>
        {
            new("-1", "a", 5, ""), new("1", "b", 9, ""), new("-1", "c", 5, ""), new("2", "d", 9, ""), new("3", "e", 0, ""), new("-1", "f", 12, ""),
        };
        var sorted = online.SortScores(list);
        // The list is sorted in place and handed back. Equal scores must keep their order, which
        // List.Sort does not promise: the two nines stay b, d and the two fives stay a, c.
        Assert.Same(list, sorted);
        Assert.Equal(new[] { "f", "b", "d", "a", "c", "e" }, sorted.Select(s => s.username));
    }

    [Fact]
    public void PagingOfflineKeepsTheShownDayAndBoard()
    {
        var (scene, online) = Offline();
        using var _ = scene;
        online.CheckHighScores(4, false, false);
        scene.RunSeconds(5);
        var names = Names(scene.Ui);
        // With the network unused, asking for the day before must leave the date, the names and
        // the sharing offer as they were.
        scene.Click("Leaderboard Panel/Plan/Left Button");
        scene.RunSeconds(3);
        Assert.Equal((2021, 3, 7), (online.currentYear, online.currentMonth, online.currentDay));
        Assert.Equal("07 mar 2021", scene.Ui.leaderboardDateText.Text);
        Assert.Equal(names, Names(scene.Ui));
        Assert.True(scene.Shown("Leaderboard Panel"));
        // Still today's board, so sharing it is offered.
        Assert.True(scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
    }

    [Fact]
    public void ABoardAfterAnotherShowsOnlyTheNewRun()
    {
        var (scene, online) = Offline();
        using var _ = scene;
        online.CheckHighScores(80, true, true);
        scene.RunSeconds(5);
        // The second call comes while the first board is still filled, so a "you" left over from
        // the run of 80 would appear twice in the names.
        online.CheckHighScores(7, true, true);
        scene.RunSeconds(5);
        var names = Names(scene.Ui);
        Assert.Single(names, n => n == "you");
        Assert.Equal("you", names[5]);
        Assert.Equal("7pts", scene.Ui.scoreText[5].Text);
        // Six regulars and one run make seven; eight would mean that the scores of the first board
        // were kept.
        Assert.Equal(7, online.scores.Count);
    }
}

/// <summary>The board when the network counts as reachable but no score database answers.</summary>
public class LeaderboardPagingTests
{
    private static (PresentationScene Scene, AuthenticationScript Online) Reachable(int year, int month, int day)
    {
        var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        scene.WithAudio();
        // Set before any frame runs, so that the start already finds the network reachable; the
        // assertion on useNetwork guards this precondition.
        World.Current.Reachability = () => true;
        scene.RunSeconds(1);
        var online = AuthenticationScript.instance!;
        Assert.True(online.useNetwork);
        // At noon with a zero offset the UTC and local dates agree, so these tests do not depend
        // on which of the two is used.
        online.timeProvider = new FixedClock(new DateTimeOffset(year, month, day, 12, 0, 0, TimeSpan.Zero));
        return (scene, online);
    }

    [Theory]
    [InlineData(2021, 3, 1, false, "28 feb 2021")]
    [InlineData(2020, 3, 1, false, "29 feb 2020")]
    [InlineData(2020, 12, 31, true, "01 jan 2021")]
    [InlineData(2021, 1, 1, false, "31 dec 2020")]
    [InlineData(2021, 3, 7, true, "08 mar 2021")]
    public void PagingMovesTheShownDayAcrossMonthsAndYears(int year, int month, int day, bool tomorrow, string shown)
    {
        var (scene, online) = Reachable(year, month, day);
        using var _ = scene;
        online.CheckHighScores(9, false, false);
        scene.RunSeconds(5);
        // Going back from 1 March gives 28 February in 2021 but 29 in 2020, a leap year, so the
        // step has to follow the calendar and not a fixed month length.
        scene.Click(tomorrow ? "Leaderboard Panel/Plan/Right Button" : "Leaderboard Panel/Plan/Left Button");
        Assert.Equal(shown, scene.Ui.leaderboardDateText.Text);
        // Another day's board cannot be shared.
        Assert.False(scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
        Assert.True(scene.OverlayShown);
        scene.RunSeconds(5);
        Assert.True(scene.Shown("Leaderboard Panel"));
        Assert.Equal(9, online.currentScore);
    }

    [Fact]
    public void PagingWorksOnTheShownDayAndBackToTodayOffersSharingAgain()
    {
        var (scene, online) = Reachable(2021, 3, 7);
        using var _ = scene;
        online.CheckHighScores(0, false, false);
        scene.RunSeconds(5);
        // False goes a day back and true a day forward. The four calls run without a frame between
        // them, so each must move the date at once: 7 to 6 to 5, then 6 and 7 again.
        online.CheckHighScoresByDate(false);
        online.CheckHighScoresByDate(false);
        Assert.Equal("05 mar 2021", scene.Ui.leaderboardDateText.Text);
        online.CheckHighScoresByDate(true);
        online.CheckHighScoresByDate(true);
        Assert.Equal((2021, 3, 7), (online.currentYear, online.currentMonth, online.currentDay));
        Assert.True(scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
        // Paging moves only the current fields. The today fields stay put, and sharing is offered
        // again once the two dates match.
        Assert.Equal((2021, 3, 7), (online.todayYear, online.todayMonth, online.todayDay));
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 7)]
    public void OnlineTheDayIsTheUtcDateAndOfflineTheLocalOne(bool reachable, int day)
    {
        using var scene = new PresentationScene().WithInterface(online: true);
        scene.WithCamera();
        World.Current.Reachability = () => reachable;
        scene.RunSeconds(1);
        var online = AuthenticationScript.instance!;
        // Replaced after the start, so GetCurrentDate has to be called again to take the date from
        // this clock.
        online.timeProvider = new FixedClock(new DateTimeOffset(2021, 3, 6, 20, 0, 0, TimeSpan.Zero), zoneHours: 10);
        online.GetCurrentDate();
        Assert.Equal(day, online.currentDay);
        Assert.Equal("score/2021/3/" + day, online.DayPath());
    }

    [Fact]
    public void AFailedFetchShowsTheRunAsYouBehindTheErrorPanel()
    {
        var (scene, online) = Reachable(2021, 3, 7);
        using var _ = scene;
        online.CheckHighScores(60, true, true);
        scene.RunSeconds(1.5);
        Assert.True(scene.Shown("Error Panel"));
        scene.RunSeconds(3);
        Assert.True(scene.Shown("Leaderboard Panel"));
        // A run of 60 ranks behind two regulars, so a failed fetch falls back on the same local
        // list as an offline run.
        Assert.Equal("you", scene.Ui.usernameText[2].Text);
        // The log line ties this outcome to a fetch that was tried and failed, which the panels
        // alone could not tell from an unreachable network.
        Assert.True(scene.Logged("get score task is faulted!"));
    }
}
