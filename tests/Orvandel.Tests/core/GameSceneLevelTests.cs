using System.Numerics;
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Core;

/// <summary>The core's flow in the game's own scene: level after level is built, reachable and finished by the goal.</summary>
public class GameSceneLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Walking_into_each_goal_builds_the_next_level_and_every_goal_can_be_walked_to(int seed)
    {
        using var session = new GameSession(seed);
        session.RunToMenu();
        var game = GameController.instance!;
        var grid = GridManager.instance!;
        var player = PlayerController.instance!;

        game.Play();
        var corners = new List<Vector3>();
        for (int level = 0; level < 12; level++)
        {
            Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing && grid.levelGenerated, 5),
                $"level {level} never came into play");
            Assert.Equal(level, game.levelIndex);
            var goal = grid.cells[(int)grid.levelSize.X - 1, (int)grid.levelSize.Y - 1];
            Assert.True(goal.isGoal);
            Assert.True(grid.surface!.FindPath(player.Transform.Position, goal.Transform.Position, corners),
                $"level {level}: the goal of {grid.levelSize} cannot be walked to");
            var end = corners[^1] - goal.Transform.Position;
            Assert.True(MathF.Abs(end.X) < 0.5f && MathF.Abs(end.Z) < 0.5f, $"level {level}: the route ends at {corners[^1]}, off the goal cell");

            // The first touch of the level sets the enemies going; then the player steps onto the goal.
            game.firstTouch = true;
            player.agent!.Warp(goal.Transform.Position);
            Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.waiting, 1),
                $"level {level}: the goal did not fire");
        }
        Assert.Empty(session.Errors);
    }
}
