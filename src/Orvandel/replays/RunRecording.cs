using Orvandel.Platform;

namespace Orvandel;

/// <summary>Hands the world's recorder the facts of each run: how it began and where it ended.</summary>
public static class RunRecording
{
    /// <summary>The folder under the data folder that keeps recorded runs.</summary>
    public const string FolderName = "replays";

    /// <summary>Starts recording the run <paramref name="game"/> is starting now, with its seed and start level.</summary>
    public static void Begin(GameController game, int seed, int startLevel)
    {
        var world = game.SceneObject.World;
        var online = AuthenticationScript.instance;
        var now = (online?.timeProvider ?? TimeProvider.System).GetUtcNow().UtcDateTime;
        world.Runs.OutcomeSoFar = () => Outcome(game);
        game.deathFrame = null;
        world.Runs.Begin(new RunStart(BuildIdentity.Current, seed, startLevel, now, online?.user?.UserId, online?.user?.DisplayName));
    }

    /// <summary>Notes the run frame in which the character fell.</summary>
    public static void Died(GameController game)
    {
        int frame = game.SceneObject.World.Runs.Frame;
        if (frame >= 0) game.deathFrame ??= frame;
    }

    /// <summary>Ends the run's recording as runs end: the fallen character has been shown and the score goes to the board.</summary>
    public static void Finish(GameController game)
    {
        var runs = game.SceneObject.World.Runs;
        if (runs.Recording) runs.Finish(Outcome(game));
    }

    /// <summary>Writes the run being recorded, if any, marked unfinished: the player left it.</summary>
    public static void Abandon(GameController game) => game.SceneObject.World.Runs.Abandon();

    public static RunOutcome Outcome(GameController game) => new(game.score, game.levelIndex, game.deathFrame);
}
