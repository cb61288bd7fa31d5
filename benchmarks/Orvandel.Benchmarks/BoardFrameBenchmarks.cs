using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orvandel.Platform;

namespace Orvandel.Benchmarks;

/// <summary>
/// The frame in which the board appears: the day's reply handed to the game, the rows laid, their photos asked
/// for. It must fit in one frame of a 60 Hz window whatever the size of the day.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private GameWorld game = null!;
    private Orvandel.Services.OnlineServices services = null!;

    [Params(1_000, 1_000_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameWorld(seed: 3, bot: false, online: folder => services = BoardDays.Local(folder), dataFolder: BoardDays.LocalFolder(Players));
        game.Seconds(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        SqliteConnection.ClearAllPools();
    }

    [IterationSetup]
    public void OpenTheBoard()
    {
        // The main menu's leaderboard button, then the day's read on the services' threads until its reply is in.
        game.World.MakeCurrent();
        AuthenticationScript.instance!.CheckHighScores(0, false, false);
        if (UIController.instance!.usernameText[0].Text != "unknown") throw new InvalidOperationException("The board was not emptied.");
        if (!services.Calls.WaitIdle(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The board's read did not end.");
    }

    [IterationCleanup]
    public void ShowTheBoard()
    {
        // The measured frame is the one that laid the rows: the opening emptied them.
        game.World.MakeCurrent();
        if (UIController.instance!.usernameText[0].Text == "unknown") throw new InvalidOperationException("The measured frame did not lay the board.");
        game.Seconds(1.5);
    }

    [Benchmark]
    [InvocationCount(1)]
    public void TheFrameThatShowsTheBoard() => game.Frames(1);
}
