using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Core;

public class StartLevelTests
{
    [Fact]
    public void The_first_run_starts_at_the_given_level_with_its_drawn_size_and_posts_no_score()
    {
        using var session = new GameSession(6, options: new GameOptions { StartLevel = 9 });
        session.RunToMenu();
        var game = GameController.instance!;
        Assert.Equal(0, game.levelIndex);
        game.Play();
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing, 5));

        Assert.Equal(9, game.levelIndex);
        Assert.False(game.runIsRanked);
        var cells = GridManager.instance!.cells;
        Assert.Equal((game.groundX, game.groundY), (cells.GetLength(0), cells.GetLength(1)));
        // Level 9's size is drawn from 2 to 2 + 8 cells a side; the menu's level 0 is always 2 × 2.
        Assert.InRange(game.groundX, 2, 10);
        Assert.InRange(game.groundY, 2, 10);
        Assert.Empty(session.Errors);

        // The next run is an ordinary one again, from level 0.
        game.Back(true, false, false);
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing && game.levelIndex == 0, 5));
        Assert.True(game.runIsRanked);
    }
}
