using BenchmarkDotNet.Attributes;

namespace Orvandel.Benchmarks;

/// <summary>One steady headless frame of a level in play, which should allocate nothing.</summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private GameWorld game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameWorld(seed: 3, bot: true);
        game.Seconds(20);
        // The built-in player lets go: the enemies go on patrolling a level that stays.
        game.World.InputSources.RemoveAll(source => source is BotPlayer);
        game.Seconds(2);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void SteadyFrame() => game.Frames(1);
}
