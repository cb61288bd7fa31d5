using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Configuration;
using Orvandel.Services;

namespace Orvandel.Benchmarks;

/// <summary>
/// Opening the board on the cloud, against the stand-in backend on this machine holding one day of a thousand to
/// a million players: what one opening asks for (requests, bytes of answers) is written to the log at setup, and
/// the time it takes is measured.
/// </summary>
public class CloudBoardOpenBenchmarks
{
    private CloudFake.CloudFake fake = null!;
    private OnlineServices services = null!;
    private DatabaseReference day = null!;
    private string folder = "";

    [Params(1_000, 100_000, 1_000_000)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        fake = CloudFake.CloudFake.StartAsync().GetAwaiter().GetResult();
        foreach (var (key, json) in BoardDays.Entries(Players))
            fake.Write($"score/{BoardDays.Year}/{BoardDays.Month}/{BoardDays.Day}/{key}", json);
        folder = Directory.CreateTempSubdirectory("orvandel-bench-cloud-").FullName;
        var settings = ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(fake.ClientSettings()).Build());
        services = Orvandel.Services.Cloud.CloudServices.Create(settings, folder, new ServiceOptions { NoBrowser = true }, new Reachable());
        day = ScoreBoard.Day(services.Database.Root, BoardDays.Year, BoardDays.Month, BoardDays.Day);
        foreach (string? ownId in new[] { null, BoardDays.PlayerBelow })
        {
            int requests = fake.RequestCount("/score");
            long bytes = fake.AnswerBytes("/score");
            Open(ownId);
            Console.WriteLine($"// Board open on the cloud, {Players} players, {(ownId is null ? "top only" : "player below the top")}: "
                + $"{fake.RequestCount("/score") - requests} requests, {fake.AnswerBytes("/score") - bytes} bytes of answers");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fake.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public List<BoardRow> OpenTheBoardForAPlayerBelowTheTop() => Open(BoardDays.PlayerBelow);

    private List<BoardRow> Open(string? ownId) =>
        BoardDays.Lay(DayTop.ReadAsync(day, DayTop.BoardPlaces, ownId).GetAwaiter().GetResult(), ownId);

    private sealed class Reachable : IReachability
    {
        public bool IsReachable => true;
    }
}
