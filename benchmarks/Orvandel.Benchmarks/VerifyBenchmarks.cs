using BenchmarkDotNet.Attributes;
using Orvandel.Platform;

namespace Orvandel.Benchmarks;

/// <summary>
/// Verifying ten minutes of recorded play: every run the built-in player recorded in 600 seconds of headless play,
/// replayed and checked one after the other. Ten minutes divided by the mean is how many times faster than real
/// time a recorded run verifies.
/// </summary>
[MemoryDiagnoser]
public class VerifyBenchmarks
{
    public const double RecordedSeconds = 600;

    private readonly List<byte[]> runs = new();

    [GlobalSetup]
    public void Setup()
    {
        using (var game = new GameWorld(seed: 3, bot: true))
        {
            game.World.Runs.Written += run => runs.Add(run.Bytes);
            game.Seconds(RecordedSeconds);
            game.World.Runs.Abandon();
        }
        int frames = runs.Sum(r => RunFile.ReadHeader(r).FrameCount);
        Console.WriteLine($"// {runs.Count} runs, {frames} frames ({frames / 60.0:F0} s), {runs.Sum(r => r.Length) / 1024.0:F1} KB recorded");
    }

    [Benchmark]
    public int VerifyTenMinutesOfRuns()
    {
        int verified = 0;
        foreach (var run in runs)
            if (RunVerifier.Verify(run).Accepted) verified++;
        return verified;
    }
}
