using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Core;

public class RunInfoTests
{
    /// <summary>A run is announced on its first frame and closed once, on the frame of the death, with the score and level reached.</summary>
    [Fact]
    public void A_run_is_announced_at_its_start_and_closed_once_at_the_death()
    {
        using var session = new GameSession(4, options: new GameOptions { RunSeed = 1234 });
        session.RunToMenu();
        var game = GameController.instance!;
        var started = new List<RunInfo>();
        var ended = new List<RunInfo>();
        game.RunStarted += started.Add;
        game.RunEnded += ended.Add;

        game.Play();
        var run = Assert.Single(started);
        // Started between frames: the next frame is the run's first.
        Assert.Equal(session.World.Time.FrameCount + 1, run.startFrame);
        Assert.Equal((1234, 0, false), (run.seed, run.startLevel, run.ended));
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing, 5));

        game.AddScore(7);
        session.Run(0.5);
        var player = PlayerController.instance!;
        player.GetHit(1000);
        int deathFrame = session.World.Time.FrameCount - run.startFrame;
        session.Run(1);
        player.GetHit(1000);

        var end = Assert.Single(ended);
        Assert.Same(run, end);
        Assert.Equal((true, true, 7, 0, deathFrame), (end.ended, end.died, end.score, end.levelReached, end.deathFrame));

        // A new run from the board draws its own seed, not the given one again.
        game.Back(true, false, false);
        Assert.True(session.RunUntil(() => started.Count == 2, 5));
        Assert.NotEqual(1234, started[1].seed);
        Assert.Single(ended);
    }

    /// <summary>A run at another level given a seed takes that seed (not the menu's level in front of it) and draws the same level whatever the game's seed.</summary>
    [Fact]
    public void A_start_level_run_given_a_seed_draws_the_same_level_under_any_game_seed()
    {
        LevelRecipe Draw(int gameSeed)
        {
            using var session = new GameSession(gameSeed, options: new GameOptions { StartLevel = 12, RunSeed = 777 });
            session.RunToMenu();
            var game = GameController.instance!;
            game.Play();
            Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing, 5));
            Assert.Equal((777, 12), (game.run!.seed, game.run.startLevel));
            return game.Recipe();
        }

        Assert.Equal(Draw(1), Draw(2));
    }
}
