/*
 * Checks how UIController fills the leaderboard's rows, rank label and date line when its methods
 * are called directly, with no online component in the scene. Scene() builds a fresh interface and
 * runs one frame, then a test calls ChangeLeaderboard, ResetLeaderboard or
 * ChangeLeaderboardDateText and reads the label and image arrays back. Positions 0 to 7 address
 * the eight rows, while -1 stands for the player's own row, which shares index 7 with the eighth
 * entry.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class LeaderboardRowsTests
{
    private static PresentationScene Scene()
    {
        var scene = new PresentationScene().WithInterface();
        scene.Frames();
        return scene;
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(12, "12")]
    [InlineData(100, "100")]
    [InlineData(101, "100+")]
    [InlineData(0, "-")]
    public void TheOwnRowGoesOnTheLastLineWithItsRank(int rank, string label)
    {
        using var scene = Scene();
        var ui = scene.Ui;
        ui.ResetLeaderboard();
        // The rank changes form at its limits: 100 is still written as a number, 101 becomes
        // "100+", and 0 becomes a dash.
        ui.ChangeLeaderboard(-1, "Ana", 1234, rank, "", true);
        Assert.Equal(label, ui.lastRankText.Text);
        Assert.Equal("Ana", ui.usernameText[7].Text);
        Assert.Equal("1.234pts", ui.scoreText[7].Text);
        Assert.Equal(ui.myColor, ui.boards[7].Color);
        // Only the last row changes.
        Assert.All(ui.usernameText.Take(7), l => Assert.Equal("unknown", l.Text));
    }

    [Theory]
    [InlineData(0, "0pts")]
    [InlineData(999, "999pts")]
    [InlineData(1000, "1.000pts")]
    [InlineData(1234567, "1.234.567pts")]
    public void ScoresAreGroupedInThreesWithDots(int score, string text)
    {
        using var scene = Scene();
        scene.Ui.ChangeLeaderboard(2, "Bo", score, -1, "", false);
        Assert.Equal(text, scene.Ui.scoreText[2].Text);
        Assert.Equal(Color.White, scene.Ui.boards[2].Color);
    }

    [Fact]
    public void AnEntryPastTheLastRowIsNotShown()
    {
        using var scene = Scene();
        var ui = scene.Ui;
        ui.ResetLeaderboard();
        ui.ChangeLeaderboard(8, "Late", 3, -1, "", false);
        // Positions 8 and 9 lie past index 7 and must be dropped whole. The second call also sets
        // the own-row flag, so a colour written before the range check would show up below.
        ui.ChangeLeaderboard(9, "Later", 3, -1, "", true);
        Assert.All(ui.usernameText, l => Assert.Equal("unknown", l.Text));
        Assert.All(ui.boards, b => Assert.Equal(Color.White, b.Color));
        Assert.Empty(ui.savedCoroutine);
    }

    [Fact]
    public void TheOwnRowOverTheEighthEntryReplacesIt()
    {
        using var scene = Scene();
        var ui = scene.Ui;
        ui.ChangeLeaderboard(7, "Eighth", 2, -1, "", false);
        // Both calls write index 7, so the later one wins; filling the entries after the own row
        // would hide the player.
        ui.ChangeLeaderboard(-1, "Me", 1, 9, "", true);
        Assert.Equal("Me", ui.usernameText[7].Text);
        Assert.Equal("1pts", ui.scoreText[7].Text);
        Assert.Equal(ui.myColor, ui.boards[7].Color);
        Assert.Equal("9", ui.lastRankText.Text);
    }

    [Fact]
    public void ResetEmptiesEveryRowButLeavesTheRankAndDate()
    {
        using var scene = Scene();
        var ui = scene.Ui;
        // Set before the rows are written, because row 3 is expected to hold this very sprite
        // afterwards.
        ui.defaultPhotoImage = Sprite.Create("default", new Texture2D(2, 2));
        ui.ChangeLeaderboardDateText(2021, 3, 7);
        // Fills indexes 0 to 6; the own row then takes 7, which makes the eight saved coroutines
        // counted below.
        for (int i = 0; i < 7; i++) ui.ChangeLeaderboard(i, "P" + i, i * 10, -1, "", i == 3);
        ui.ChangeLeaderboard(-1, "Me", 5, 40, "", true);
        Assert.Same(ui.defaultPhotoImage, ui.photoImage[3].Sprite);
        Assert.Equal(8, ui.savedCoroutine.Count);

        ui.ResetLeaderboard();
        Assert.All(ui.usernameText, l => Assert.Equal("unknown", l.Text));
        Assert.All(ui.scoreText, l => Assert.Equal("0pts", l.Text));
        Assert.All(ui.boards, b => Assert.Equal(Color.White, b.Color));
        Assert.All(ui.photoImage, p => Assert.Null(p.Sprite));
        Assert.Empty(ui.savedCoroutine);
        // Rank and date outlive a reset, so a caller showing another board has to write them again
        // itself.
        Assert.Equal("40", ui.lastRankText.Text);
        Assert.Equal("07 mar 2021", ui.leaderboardDateText.Text);
    }

    [Theory]
    [InlineData(2021, 3, 7, "07 mar 2021")]
    [InlineData(2020, 12, 25, "25 dec 2020")]
    [InlineData(2021, 1, 10, "10 jan 2021")]
    [InlineData(2021, 0, 1, "01 jan 2021")]
    [InlineData(2021, 13, 31, "31 dec 2021")]
    public void TheDateLineHasATwoDigitDayAndAShortMonth(int year, int month, int day, string text)
    {
        using var scene = Scene();
        // A month outside 1 to 12 is pulled to the nearest end: 0 reads as jan and 13 as dec.
        scene.Ui.ChangeLeaderboardDateText(year, month, day);
        Assert.Equal(text, scene.Ui.leaderboardDateText.Text);
    }
}
