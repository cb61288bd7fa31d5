/*
 * Checks that a day is stored whole or not at all, even when the writing process is killed. A
 * separate probe process writes the same day again and again and prints a line after each write;
 * the test waits for at least three, kills it and opens the file itself. Every entry carries the
 * number of its write as score, so entries from two different writes would give themselves away.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class KilledWriteTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private static string ProbePath()
    {
        // The probe is built beside this project, in the same configuration.
        string here = AppContext.BaseDirectory;
        // Swaps the project name in the output path and keeps the rest, such as bin/Debug, so both
        // projects must share the same folder layout.
        string probe = Path.GetFullPath(Path.Combine(here.Replace("Orvandel.Services.Tests", "Orvandel.Services.WriteProbe"), "Orvandel.Services.WriteProbe.dll"));
        Assert.True(File.Exists(probe), "the write probe was not built at " + probe);
        return probe;
    }

    /// <summary>
    /// The extra delay moves the kill to different points of a write.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(23)]
    public async Task ProcessKilledWhileWritingADayLeavesOneWholeDay(int extraMilliseconds)
    {
        const int entries = 2000;
        string file = folder.File(SqliteDatabase.FileName);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(file);
        start.ArgumentList.Add(entries.ToString());
        using var probe = Process.Start(start)!;
        int lastWritten = 0;
        try
        {
            // Let it store a few days, then kill it at some moment of a later write.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (lastWritten < 3)
            {
                // A silent probe fails after 15 seconds instead of hanging the test. Null means
                // its output has ended, so its error text is reported.
                var line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
                if (line is null) Assert.Fail("the probe stopped: " + await probe.StandardError.ReadToEndAsync());
                // The number follows the prefix: "wrote 3" gives 3.
                lastWritten = int.Parse(line!["wrote ".Length..]);
                Assert.True(DateTime.UtcNow < deadline);
            }
            await Task.Delay(extraMilliseconds);
        }
        finally
        {
            // In the finally block, so a failed check above does not leave the probe running.
            probe.Kill(); // SIGKILL on Unix: no clean-up of any kind
            await probe.WaitForExitAsync();
        }
        // Anything it printed before dying was stored.
        while (await probe.StandardOutput.ReadLineAsync() is { } rest) lastWritten = int.Parse(rest["wrote ".Length..]);

        var database = new SqliteDatabase(file);
        var day = await database.Reference("score/2021/3/7").GetValueAsync();
        Assert.Equal(entries, day.ChildrenCount);
        var generations = day.Children.Select(c => int.Parse(c.Child("score").ValueText!)).Distinct().ToArray();
        // Two different scores would mean that parts of two writes were mixed.
        int generation = Assert.Single(generations);
        // May be newer than the last printed number, as the kill can fall between storing a day
        // and printing its line, but never older.
        Assert.True(generation >= lastWritten, $"generation {generation} is older than the last one stored, {lastWritten}");
        Assert.All(day.Children, c => Assert.Equal(4, c.ChildrenCount));
        // And the file takes the next write.
        await database.Reference("score/2021/3/7/user00000/score").SetRawJsonValueAsync("1");
    }
}
