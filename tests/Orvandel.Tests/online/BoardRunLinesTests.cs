/*
 * Checks the two lines under which the leaderboard sums up a run and offers a sign-in, and how
 * they depend on the day's best kept in the preferences and the score stored online. Tests set up
 * a scene on a fixed day, open the board through CheckHighScores, let seconds pass and read the
 * lines back through RunLine and SignInLine. Where a sign-in is clicked, the stored record is then
 * read to see which score was posted. The clock, the record path and the preference day must all
 * name the same date.
 */
using Orvandel.Platform;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

/// <summary>The board's run line and sign-in line, and the day's best kept on the device.</summary>
public class BoardRunLinesTests
{
    /// <summary>
    /// Path of the day's records, with the user id appended. Month and day have no leading zero
    /// here, unlike the day kept in the preferences, 2021-03-07.
    /// </summary>
    private const string Day = "score/2021/3/7/";
    private static FixedClock March7() => new(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero));

    private static BoardRunLines Lines(OnlineScene online) => online.Ui.leaderboardPanelObj.GetComponent<BoardRunLines>()!;

    /// <summary>
    /// Gives null when the line is missing or disabled, so a test can tell a hidden line from one
    /// with the wrong text.
    /// </summary>
    private static string? RunLine(OnlineScene online) => Lines(online) is { runLine.Enabled: true } l ? l.runLine!.Text : null;

    private static string? SignInLine(OnlineScene online) => Lines(online) is { signInLine.ActiveSelf: true } l ? l.signInText!.Text : null;

    /// <summary>Starts the game, lets the menu come up without signing in, and ends a run with <paramref name="score"/>.</summary>
    private static void RunEndsUnsigned(OnlineScene online, int score, bool ranked = true)
    {
        online.Scene.RunSeconds(1.5);
        // The second argument says the board opens after a run, the third whether that run counts
        // for the rankings.
        online.Online.CheckHighScores(score, true, ranked);
        online.Scene.RunSeconds(3);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
    }

    [Fact]
    public void A_run_without_sign_in_is_summed_up_and_one_click_puts_it_on_the_board()
    {
        using var online = new OnlineScene(clock: March7());
        // Day and score are set together, before the run ends, as a best of 31 that the 12 points
        // cannot beat.
        online.World.Preferences.SetString(LocalBest.DayKey, "2021-03-07");
        online.World.Preferences.SetInt(LocalBest.ScoreKey, 31);

        RunEndsUnsigned(online, 12);

        Assert.Equal("Run over · 12 pts · level 1 · your best today 31", RunLine(online));
        Assert.Equal("Sign in to put your 12 pts on the board", SignInLine(online));
        Assert.DoesNotContain(OnlineScene.PlayerName, online.Names());

        online.Scene.Click("Leaderboard Panel/Sign In Line/Sign In Button");
        online.Scene.RunSeconds(4);

        var user = online.Online.user;
        Assert.NotNull(user);
        // The run's 12 is posted, not the day's best of 31, matching what the sign-in line
        // offered.
        Assert.Equal("12", online.Read(Day + user!.UserId).Child("score").ValueText);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
        Assert.False(online.Scene.Shown("Main Panel"));
        int row = Array.IndexOf(online.Names(), OnlineScene.PlayerName);
        Assert.True(row >= 0, string.Join(", ", online.Names()));
        Assert.Equal(online.Ui.myColor, online.Ui.boards[row].Color);
        Assert.Null(SignInLine(online));
        Assert.Equal("Run over · 12 pts · level 1 · your best today 31", RunLine(online));
    }

    [Fact]
    public void After_a_sign_in_from_the_board_a_lower_run_does_not_replace_the_stored_score()
    {
        using var online = new OnlineScene(clock: March7());
        var user = online.SignIn();
        // Stores 50 for this user while signed in, then signs out, so that the later sign-in meets
        // a higher score than the run's 7. Doubled braces are literal ones in the interpolated
        // JSON.
        online.Write(Day + user.UserId, $"{{\"userId\":\"{user.UserId}\",\"username\":\"{OnlineScene.PlayerName}\",\"photoUri\":\"\",\"score\":50}}");
        online.Online.DisconnectWithCloud(true);

        RunEndsUnsigned(online, 7);
        Assert.Equal("Sign in to put your 7 pts on the board", SignInLine(online));
        online.Scene.Click("Leaderboard Panel/Sign In Line/Sign In Button");
        online.Scene.RunSeconds(4);

        Assert.Equal("50", online.Read(Day + user.UserId).Child("score").ValueText);
        Assert.True(online.Scene.Shown("Leaderboard Panel"));
    }

    [Theory]
    // signed in, network, opened after a run, the run line, the sign-in line
    [InlineData(false, true, true, "Run over · 5 pts · level 1 · your best today 5", "Sign in to put your 5 pts on the board")]
    [InlineData(true, true, true, "Run over · 5 pts · level 1 · your best today 5", null)]
    [InlineData(false, false, true, "Run over · 5 pts · level 1 · your best today 5", null)]   // no sign-in to offer offline
    [InlineData(false, true, false, null, "Sign in to put your runs on the board")]           // from the menu, no best yet
    [InlineData(true, true, false, null, null)]
    public void Which_lines_the_board_shows(bool signedIn, bool network, bool afterRun, string? runLine, string? signInLine)
    {
        using var online = new OnlineScene(offline: !network, clock: March7());
        if (signedIn) online.SignIn();
        else online.Scene.RunSeconds(1.5);

        // Without a run this passes 0, false, false, the same call as the menu's button. After
        // one, 5 is also the day's best, since nothing was kept before.
        online.Online.CheckHighScores(afterRun ? 5 : 0, afterRun, afterRun);
        online.Scene.RunSeconds(5);

        Assert.Equal(runLine, RunLine(online));
        Assert.Equal(signInLine, SignInLine(online));
    }

    [Fact]
    public void From_the_menu_the_sign_in_line_offers_the_days_best()
    {
        using var online = new OnlineScene(clock: March7());
        RunEndsUnsigned(online, 9);

        // The menu's Leaderboard button.
        online.Online.CheckHighScores(0, false, false);
        online.Scene.RunSeconds(3);

        Assert.Null(RunLine(online));
        // The call passed 0 points, so the 9 can only come from the best kept when the earlier run
        // ended.
        Assert.Equal("Sign in to put your 9 pts on the board", SignInLine(online));
        online.Scene.Click("Leaderboard Panel/Sign In Line/Sign In Button");
        online.Scene.RunSeconds(4);
        Assert.Equal("9", online.Read(Day + online.Online.user!.UserId).Child("score").ValueText);
        Assert.Null(RunLine(online));
    }

    [Fact]
    public void A_test_run_from_a_later_level_is_not_kept_as_the_days_best()
    {
        using var online = new OnlineScene(clock: March7());
        RunEndsUnsigned(online, 40, ranked: false);

        // The best shown takes in the run just ended: nothing is stored, yet 40 appears. The two
        // checks below show that it is neither offered for the board nor kept.
        Assert.Equal("Run over · 40 pts · level 1 · your best today 40", RunLine(online));
        Assert.Equal("Sign in to put your runs on the board", SignInLine(online));
        Assert.Null(LocalBest.Of(online.World.Preferences, new DateOnly(2021, 3, 7)));
    }
}
