using BenchmarkDotNet.Attributes;

namespace Orvandel.Benchmarks;

/// <summary>One second of the built-in player's play, headless: sixty frames, level changes included when they fall in it.</summary>
[MemoryDiagnoser]
public class HeadlessPlayBenchmarks
{
    private GameWorld game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new GameWorld(seed: 3, bot: true);
        // Past the menu and well into play.
        game.Seconds(20);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void SecondOfPlay() => game.Frames(60);
}
