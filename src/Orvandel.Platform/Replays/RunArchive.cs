using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvandel.Platform;

/// <summary>
/// The folder of recorded runs: "&lt;UTC date&gt;/&lt;UTC time&gt;-&lt;score&gt;.orvrun" under it. After each
/// save it keeps the best run of each day and the last <see cref="KeepLast"/> runs, and removes the others.
/// Files it did not name are left alone. A file that cannot be written is logged; the game goes on.
/// </summary>
public sealed partial class RunArchive(string folder, int keepLast = 50)
{
    public string Folder { get; } = folder;
    public int KeepLast { get; } = keepLast;

    /// <summary>Saves a run's file and prunes the folder; returns the file's path, or null when it could not be written.</summary>
    public string? Save(RunHeader header, byte[] bytes)
    {
        var when = header.Start.StartedUtc.ToUniversalTime();
        try
        {
            var day = Path.Combine(Folder, when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            Directory.CreateDirectory(day);
            string stem = when.ToString("HHmmss", CultureInfo.InvariantCulture) + "-" + header.Outcome.Score.ToString(CultureInfo.InvariantCulture);
            string path = Path.Combine(day, stem + RunFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(day, $"{stem}-{n}{RunFile.Extension}");
            // Written aside and moved into place, so a crash never leaves half a run under a run's name.
            string partial = path + ".part";
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, path);
            Log.Info($"Run recorded: {path} ({bytes.Length} bytes, {header.FrameCount} frames{(header.Finished ? "" : ", unfinished")}).");
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the recorded run ({e.Message.TrimEnd('.')}); it is not kept.");
            return null;
        }
    }

    /// <summary>Removes every run that is neither among the last <see cref="KeepLast"/> nor its day's best.</summary>
    public void Prune()
    {
        var runs = List();
        var keep = new HashSet<string>();
        for (int i = 0; i < runs.Count && i < KeepLast; i++) keep.Add(runs[i].Path);
        foreach (var day in runs.GroupBy(r => r.Day))
            keep.Add(day.OrderByDescending(r => r.Score).ThenBy(r => r.Order).First().Path);
        foreach (var run in runs)
        {
            if (keep.Contains(run.Path)) continue;
            try { File.Delete(run.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Cannot remove the old run {run.Path} ({e.Message.TrimEnd('.')})."); }
        }
        foreach (var day in Directory.EnumerateDirectories(Folder))
            if (DayName().IsMatch(Path.GetFileName(day)) && !Directory.EnumerateFileSystemEntries(day).Any())
                try { Directory.Delete(day); } catch (IOException) { }
    }

    /// <summary>The runs the archive named, newest first.</summary>
    public List<(string Path, string Day, int Score, string Order)> List()
    {
        var runs = new List<(string Path, string Day, int Score, string Order)>();
        if (!Directory.Exists(Folder)) return runs;
        foreach (var dayFolder in Directory.EnumerateDirectories(Folder))
        {
            string day = Path.GetFileName(dayFolder);
            if (!DayName().IsMatch(day)) continue;
            foreach (var file in Directory.EnumerateFiles(dayFolder, "*" + RunFile.Extension))
            {
                var m = RunName().Match(Path.GetFileName(file));
                if (!m.Success || !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
                int n = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : 1;
                runs.Add((file, day, score, $"{day} {m.Groups[1].Value} {n:D6}"));
            }
        }
        runs.Sort((a, b) => string.CompareOrdinal(b.Order, a.Order));
        return runs;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}$")]
    private static partial Regex DayName();

    [GeneratedRegex(@"^(\d{6})-(\d{1,10})(?:-(\d{1,6}))?\.orvrun$")]
    private static partial Regex RunName();
}
