/*
 * Checks the log file on disk: opening, appending, rolling over at a size limit, sharing between
 * two writers, and giving up when the disk refuses. Each LogFile reports its own trouble to the
 * complaints writer, so tests count lines there to prove that a failure is told once, or that
 * there was none. Logged lines are compared by their ends because a time stamp comes first; the
 * stamp has its own test at the end.
 */
namespace Orvandel.Platform.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly StringWriter complaints = new();
    private string LogPath => folder.File("orvandel.log");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A missing file counts as no lines, so a log that has not rolled over yet can still be joined
    /// with its absent older file.
    /// </summary>
    private string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    private string[] Complaints() => complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("directory")]       // orvandel.log is a folder
    [InlineData("under a file")]    // its folder cannot be made
    public void A_log_that_cannot_be_opened_is_given_up_with_one_line(string how)
    {
        string path = LogPath;
        if (how == "directory") Directory.CreateDirectory(path);
        else
        {
            File.WriteAllText(folder.File("blocker"), "");
            path = Path.Combine(folder.File("blocker"), "orvandel.log");
        }

        using var log = LogFile.Open(path, complaints: complaints);
        log.Write(LogLevel.Info, "first");
        log.Write(LogLevel.Error, "second");

        // Writing is false after the failed open, yet both writes above had to return quietly and
        // add no complaint of their own.
        Assert.False(log.Writing);
        var said = Assert.Single(Complaints());
        Assert.Contains(path, said);
        Assert.Contains("cannot be opened", said);
    }

    [UnixFact]
    public void A_full_disk_gives_the_log_up_once_and_never_throws()
    {
        // Not every Unix has this device; where it is missing the test passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        var log = LogFile.Open("/dev/full", complaints: complaints);
        // The device opens normally and refuses data with a disk-full error, so the failure can
        // show up only once lines are written.
        Assert.True(log.Writing);

        for (int i = 0; i < 3; i++) log.Write(LogLevel.Info, "a line that does not fit " + i);
        log.Dispose();
        // The second Dispose must neither throw nor complain again.
        log.Dispose();

        Assert.False(log.Writing);
        Assert.Contains("cannot be written", Assert.Single(Complaints()));
    }

    [UnixFact]
    public void The_game_log_keeps_running_when_its_file_stops_taking_lines()
    {
        if (!File.Exists("/dev/full")) return;
        using var capture = new LogCapture("full-disk-check");
        var file = Log.AddFile("/dev/full");
        Log.Error("full-disk-check: the death routine logs");
        // The file is removed between the two messages, so the capture must receive one while the
        // file is failing and one after it has gone.
        file.Dispose();
        Log.Info("full-disk-check: after");

        Assert.Equal(2, capture.Lines.Count);
    }

    [Fact]
    public void Two_games_on_one_folder_add_to_each_others_lines()
    {
        using var first = LogFile.Open(LogPath, complaints: complaints);
        using var second = LogFile.Open(LogPath, complaints: complaints);
        for (int i = 0; i < 10; i++)
        {
            first.Write(LogLevel.Info, $"first {i}");
            second.Write(LogLevel.Info, $"second {i}");
        }

        var lines = Lines(LogPath);
        Assert.Equal(20, lines.Length);
        for (int i = 0; i < 10; i++)
        {
            Assert.EndsWith($"[info] first {i}", lines[2 * i]);
            Assert.EndsWith($"[info] second {i}", lines[2 * i + 1]);
        }
        Assert.Empty(Complaints());
    }

    [Fact]
    public void A_reopened_log_keeps_the_earlier_lines()
    {
        using (var log = LogFile.Open(LogPath, complaints: complaints)) log.Write(LogLevel.Info, "yesterday");
        using (var log = LogFile.Open(LogPath, complaints: complaints)) log.Write(LogLevel.Warning, "today");

        var lines = Lines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] yesterday", lines[0]);
        Assert.EndsWith("[warning] today", lines[1]);
    }

    [Fact]
    public void A_long_log_rolls_over_to_one_older_file()
    {
        const int max = 1000;
        // Each message is 26 characters before its stamp, at least 5200 bytes in all, while two
        // files of 1000 hold 2000. The log therefore has to roll over repeatedly and drop its
        // oldest lines.
        using (var log = LogFile.Open(LogPath, max, complaints))
            for (int i = 0; i < 200; i++) log.Write(LogLevel.Info, $"line {i:D3} of a long session");

        Assert.Equal(["orvandel.log", "orvandel.log.1"], folder.Names());
        Assert.InRange(new FileInfo(LogPath).Length, 1, max);
        // The lower bound shows that the file was well filled before it was rolled over.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, max / 2, max);
        // No line is lost from the newest ones back to the start of the older file.
        var kept = Lines(LogPath + ".1").Concat(Lines(LogPath)).ToArray();
        for (int i = 0; i < kept.Length; i++) Assert.EndsWith($"line {200 - kept.Length + i:D3} of a long session", kept[i]);
        Assert.Empty(Complaints());
    }

    [Fact]
    public void Two_games_rolling_one_log_over_lose_none_of_the_newest_lines()
    {
        const int max = 600;
        using var first = LogFile.Open(LogPath, max, complaints);
        using var second = LogFile.Open(LogPath, max, complaints);
        // When one writer rolls the file over, the other still has the old one open; unless it
        // moves to the new file too, its lines land out of order and the numbering check fails.
        for (int i = 0; i < 60; i++) (i % 2 == 0 ? first : second).Write(LogLevel.Info, $"line {i:D3} from either game");

        var kept = Lines(LogPath + ".1").Concat(Lines(LogPath)).ToArray();
        // Guards the loop below, which would pass without checking anything if no lines were kept.
        Assert.True(kept.Length >= 10, $"only {kept.Length} lines kept");
        for (int i = 0; i < kept.Length; i++) Assert.EndsWith($"line {60 - kept.Length + i:D3} from either game", kept[i]);
        Assert.Equal(["orvandel.log", "orvandel.log.1"], folder.Names());
    }

    /// <summary>
    /// A tick is 100 ns, so 70_000 ticks print as .007, 1_239_999 as .123 and 9_999_999 as .999.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 7, 4, 5, 6, 70_000)]             // leading zeros in every field
    [InlineData(1, 1, 1, 0, 0, 0, 0)]                      // the first day there is
    [InlineData(9999, 12, 31, 23, 59, 59, 9_999_999)]      // the last tick: milliseconds cut, not rounded up
    [InlineData(2024, 2, 29, 12, 30, 45, 1_239_999)]
    public void A_line_is_stamped_as_the_general_date_format_writes_it(int year, int month, int day, int hour, int minute, int second, long ticks)
    {
        var utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddTicks(ticks);

        // The buffer is exactly StampLength long, so a length other than the format's 24
        // characters would fail the comparison too.
        var stamp = new char[LogFile.StampLength];
        LogFile.WriteStamp(stamp, utc);

        Assert.Equal(utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture), new string(stamp));
    }
}
