/*
 * Turns a parsed command line into one pass over a day's leaderboard. Create captures the online
 * settings and hands them, with the option values and the invocation's two writers, to Run, which
 * does the work and returns the exit code. Run reads the best entries, lets VerifyAll replay them
 * in parallel, and only then, one entry at a time, prints, stores and possibly removes. Verdict
 * lines go to the output writer, while the progress bar, warnings and the summary go to the error
 * writer, so redirected output holds only results.
 */
using System.CommandLine;
using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// "verify-board [--date D] [--top N] [--jobs N] [--remove-failed] [--data-dir DIR]": the operator's verifier. Reads
/// the day's best N entries and their replays from the configured provider, verifies them on all cores (a progress
/// bar on the terminal), prints one line per entry and writes each verdict at verified/&lt;y&gt;/&lt;m&gt;/&lt;d&gt;/&lt;user id&gt;.
/// With --remove-failed the score entries whose verdict is mismatch, missing or damaged are removed (never
/// other-build). Exit code 0 when every entry is ok.
/// </summary>
public static class VerifyBoardCommand
{
    /// <summary>The most replays played at once that --jobs takes.</summary>
    public const int MaxJobs = 1024;

    public static Command Create(IReadOnlyList<string> onlineSettings)
    {
        var date = new Option<DateOnly?>("--date")
        {
            Description = "The day to verify (UTC), written YYYY-MM-DD; today by default.",
            CustomParser = r => OptionValues.Date(r),
        };
        var top = new Option<int>("--top")
        {
            Description = "How many of the day's best entries to verify.",
            DefaultValueFactory = _ => DayTop.BoardPlaces,
            CustomParser = r => OptionValues.Integer(r, 1, BoardCommand.MaxTop),
        };
        // The lower bound of 1 matters because the value becomes MaxDegreeOfParallelism, which
        // throws on 0 and takes -1 as no limit.
        var jobs = new Option<int>("--jobs")
        {
            Description = "How many replays to play at once (default: every core).",
            DefaultValueFactory = _ => Environment.ProcessorCount,
            CustomParser = r => OptionValues.Integer(r, 1, MaxJobs),
        };
        var remove = new Option<bool>("--remove-failed") { Description = "Remove the entries whose replay is mismatched, missing or damaged." };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose leaderboard is verified." };
        var command = new Command("verify-board", "Verify the replays behind a day's best scores.") { date, top, jobs, remove, dataDir };
        command.SetAction(parsed =>
        {
            var day = parsed.GetValue(date) ?? DateOnly.FromDateTime(DateTime.UtcNow);
            return Run(day, parsed.GetValue(top), parsed.GetValue(jobs), parsed.GetValue(remove), parsed.GetValue(dataDir), onlineSettings,
                parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>
    /// Returns 0 when every verdict is ok (an empty board included), 1 when at least one is not,
    /// and 2 when an exception caught below stops the work.
    /// </summary>
    public static int Run(DateOnly day, int top, int jobs, bool removeFailed, string? dataDir, IReadOnlyList<string> onlineSettings,
        TextWriter output, TextWriter error)
    {
        string dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Log.ToConsole is shared by the whole process, so its value is saved before the try for
        // the finally to put back on every way out.
        bool wasToConsole = Log.ToConsole;
        // The replays' own log lines would bury the verdicts.
        Log.ToConsole = false;
        try
        {
            string folder = DataFolder.Resolve(dataDir);
            var settings = ServiceSettings.Load(AppContext.BaseDirectory, onlineSettings);
            var services = Launcher.CreateServices(settings, folder, new ServiceOptions
            {
                NoBrowser = true,
                Log = (level, message) => { if (level != ServiceLogLevel.Info) error.WriteLine(message); },
            });
            var board = ScoreBoard.Day(services.Database.Root, day.Year, day.Month, day.Day);
            var best = DayTop.ReadAsync(board, top, null).GetAwaiter().GetResult();
            foreach (var warning in best.warnings) error.WriteLine(warning);
            var entries = best.entries.Take(top).ToList();
            var verdicts = VerifyAll(services, day, entries, jobs, error);
            var now = DateTimeOffset.UtcNow;
            int failed = 0;
            foreach (var verdict in verdicts)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{LogText.Escaped(verdict.Entry.username)}\t{verdict.Entry.score}\t{verdict.Verdict}\t{verdict.Reason}"));
                // The verdict is stored before any removal and under its own path, so it outlasts
                // the score entry it speaks of.
                BoardVerifier.Verified(services.Database.Root, verdict.Entry.userId, day)
                    .SetRawJsonValueAsync(BoardVerifier.VerdictJson(verdict, now)).GetAwaiter().GetResult();
                // Counts an entry even if it is removed next: a pass that removes every bad entry
                // still returns 1.
                if (verdict.Verdict != BoardVerifier.Ok) failed++;
                if (removeFailed && verdict.Removable)
                {
                    // Writing JSON null at the user's key is what deletes the entry.
                    board.Child(verdict.Entry.userId).SetRawJsonValueAsync("null").GetAwaiter().GetResult();
                    output.WriteLine("removed\t" + LogText.Escaped(verdict.Entry.username) + "\t" + verdict.Entry.score.ToString(CultureInfo.InvariantCulture));
                }
            }
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{dayText}: {verdicts.Count - failed} of {verdicts.Count} ok."));
            return failed == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is ServiceException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Nothing is rolled back here: verdicts stored and entries removed before the
            // exception stay so.
            error.WriteLine("The board of " + dayText + " cannot be verified: " + e.Message);
            return 2;
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    /// <summary>Verifies every entry, <paramref name="jobs"/> at a time, with a progress bar on <paramref name="error"/>.</summary>
    private static List<EntryVerdict> VerifyAll(OnlineServices services, DateOnly day, List<Score> entries, int jobs, TextWriter error)
    {
        // Each worker fills only the slot of its own index, so the array needs no lock and the
        // verdicts keep the board's order whichever replay ends first.
        var verdicts = new EntryVerdict[entries.Count];
        int done = 0;
        var gate = new object();
        void Progress()
        {
            const int width = 30;
            // Integer division rounds down: 7 of 20 done gives 7 * 30 / 20 = 10 marks. An empty
            // board gets a full bar instead of a division by zero.
            int filled = entries.Count == 0 ? width : done * width / entries.Count;
            lock (gate) error.Write("\r[" + new string('#', filled) + new string('.', width - filled) + "] "
                + done.ToString(CultureInfo.InvariantCulture) + "/" + entries.Count.ToString(CultureInfo.InvariantCulture));
        }
        Progress();
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Blocks until the verdict is there; an async body would return at its first await,
            // and the jobs limit would no longer hold.
            verdicts[i] = BoardVerifier.VerifyAsync(services, day, entries[i]).GetAwaiter().GetResult();
            Interlocked.Increment(ref done);
            Progress();
        });
        // The bar redraws itself with a carriage return, so this ends its line before the summary
        // is written.
        error.WriteLine();
        return [.. verdicts];
    }
}
