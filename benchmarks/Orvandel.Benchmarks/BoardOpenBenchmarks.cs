using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orvandel.Services;

namespace Orvandel.Benchmarks;

/// <summary>
/// Opening the board on the local database: the day's top and the player's own entry read and laid on the rows,
/// for a day of a thousand to a million players. The cost should not grow with the day.
/// </summary>
[MemoryDiagnoser]
public class BoardOpenBenchmarks
{
    private OnlineServices services = null!;
    private DatabaseReference day = null!;

    [Params(1_000, 100_000, 1_000_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        services = BoardDays.Local(BoardDays.LocalFolder(Players));
        day = ScoreBoard.Day(services.Database.Root, BoardDays.Year, BoardDays.Month, BoardDays.Day);
        // The first call opens the file; the board is opened many times in a session.
        Open(null);
    }

    [GlobalCleanup]
    public void Cleanup() => SqliteConnection.ClearAllPools();

    /// <summary>Nobody signed in, or a player inside the top: the top only.</summary>
    [Benchmark]
    public List<BoardRow> OpenTheBoard() => Open(null);

    /// <summary>A player far below the top: the top and the player's own entry.</summary>
    [Benchmark]
    public List<BoardRow> OpenTheBoardForAPlayerBelowTheTop() => Open(BoardDays.PlayerBelow);

    private List<BoardRow> Open(string? ownId) =>
        BoardDays.Lay(DayTop.ReadAsync(day, DayTop.BoardPlaces, ownId).GetAwaiter().GetResult(), ownId);
}

/// <summary>The board as it was opened before: the whole day read, every entry made, the whole day sorted.</summary>
[MemoryDiagnoser]
public class WholeDayBoardBenchmarks
{
    private OnlineServices services = null!;
    private DatabaseReference day = null!;

    [Params(1_000, 100_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        services = BoardDays.Local(BoardDays.LocalFolder(Players));
        day = ScoreBoard.Day(services.Database.Root, BoardDays.Year, BoardDays.Month, BoardDays.Day);
    }

    [GlobalCleanup]
    public void Cleanup() => SqliteConnection.ClearAllPools();

    [Benchmark]
    public int OpenTheBoardFromTheWholeDay()
    {
        var node = day.GetValueAsync().GetAwaiter().GetResult();
        var scores = ScoreBoard.PlaceholderScores();
        foreach (var entry in node.Children) if (ScoreBoard.ParseEntry(entry, _ => { }) is { } score) scores.Add(score);
        ScoreBoard.Sort(scores);
        return scores.Count;
    }
}
