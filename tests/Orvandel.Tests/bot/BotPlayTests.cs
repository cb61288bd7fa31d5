/*
 * Plays whole game sessions from fixed seeds and judges them by the counters in the world's
 * summary and by the state of the player and controller. Most of the tests let the built-in bot
 * play: one asks for progress, two compare a pair of runs that must come out the same. The last
 * runs without the bot and expects the game to stay at the menu.
 */
using System.Numerics;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Bot;

public class BotPlayTests
{
    private static int Field(GameSession session, string key) => Field(session.World.SummaryFields, key);

    /// <summary>
    /// A missing counter gives -1 instead of 0, so it fails the "at least" checks and the check for
    /// zero unsolvable levels rather than passing unnoticed.
    /// </summary>
    private static int Field(Dictionary<string, object> fields, string key) => fields.TryGetValue(key, out var v) ? (int)v : -1;

    /// <summary>The built-in player gets through levels, restarts after deaths and meets no level without a way.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_makes_progress_through_the_pointer_alone(int seed)
    {
        using var session = new GameSession(seed, bot: true);

        session.Run(240);

        Assert.True(Field(session, "levels_reached") >= 4, $"levels reached: {Field(session, "levels_reached")}");
        int runs = Field(session, "runs"), deaths = Field(session, "deaths");
        Assert.True(runs >= 1);
        // Every death is followed by a restart from the leaderboard, except perhaps the last one.
        Assert.True(deaths >= 1, "Four minutes against these soldiers should cost a life.");
        // With 3 deaths there are 3 runs if the last death has not been followed by a restart yet,
        // and 4 if it has.
        Assert.InRange(runs, deaths, deaths + 1);
        Assert.Equal(0, Field(session, "unsolvable_levels"));
        Assert.True(Field(session, "score") >= 1, "Striking enemies drops coins; some should have been collected.");
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Same_seed_and_same_input_play_the_same_game()
    {
        (Dictionary<string, object> Fields, Vector3 Player, int Level) Play()
        {
            using var session = new GameSession(7, bot: true);
            session.Run(90);
            // The summary is copied and the static instances are read before the session is
            // disposed, so the second game cannot alter the first result.
            return (new Dictionary<string, object>(session.World.SummaryFields), PlayerController.instance!.Transform.Position, GameController.instance!.levelIndex);
        }

        var first = Play();
        var second = Play();

        Assert.Equal(first.Fields, second.Fields);
        Assert.Equal(first.Player, second.Player);
        Assert.Equal(first.Level, second.Level);
    }

    /// <summary>A game whose clock starts after weeks of uptime plays as one started at 0, second by second.</summary>
    [Fact]
    public void A_game_on_a_clock_of_weeks_plays_as_one_started_at_zero()
    {
        (string Trace, Dictionary<string, object> Fields) Play(double clockOffset)
        {
            using var session = new GameSession(3, bot: true, clockOffsetSeconds: clockOffset);
            var trace = new System.Text.StringBuilder();
            for (int second = 0; second < 150; second++)
            {
                // Running one second at a time gives a trace line for each, so a mismatch shows
                // the second at which the two games part.
                session.Run(1);
                var game = GameController.instance!;
                trace.Append($"{second}: {game.gameStatus} level {game.levelIndex} score {game.score} at {PlayerController.instance!.Transform.Position}\n");
            }
            return (trace.ToString(), new Dictionary<string, object>(session.World.SummaryFields));
        }

        var fromZero = Play(0);
        // 1e7 seconds is about 115 days, enough for a clock held in single precision to lose whole
        // frames: floats near that size are 1 apart.
        var late = Play(1e7);

        Assert.Equal(fromZero.Trace, late.Trace);
        Assert.Equal(fromZero.Fields, late.Fields);
        // Guards the comparison itself: two games stuck on the first level would also match.
        Assert.True(Field(fromZero.Fields, "levels_reached") >= 2 && Field(fromZero.Fields, "deaths") >= 1, "The run should cover levels and a death.");
    }

    [Fact]
    public void Without_the_bot_nothing_moves_the_player()
    {
        using var session = new GameSession(7);
        session.RunToMenu();
        var start = PlayerController.instance!.Transform.Position;

        session.Run(10);

        Assert.Equal(GameController.GameStatus.main, GameController.instance!.gameStatus);
        // Exact equality is meant: even a slight drift over the ten seconds fails.
        Assert.Equal(start, PlayerController.instance.Transform.Position);
        Assert.False(session.World.SummaryFields.ContainsKey("levels_reached"));
    }
}
