using System.Globalization;
using Orvandel.Platform;
using Orvandel.Platform.Desktop;

namespace Orvandel;

/// <summary>"--replay FILE": shows a recorded run in the window as it was played.</summary>
public static class ReplayWatch
{
    /// <summary>Plays the run in <paramref name="path"/>; a file that cannot be read or comes from another build is not played (exit code 2).</summary>
    public static int Run(string path, HostOptions options, GameOptions game)
    {
        RunHeader header;
        byte[] frames;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RunFile.MaxFileBytes) throw new RunFileException($"the file is larger than {RunFile.MaxFileBytes >> 20} MB");
            (header, frames) = RunFile.Read(File.ReadAllBytes(path));
        }
        // An empty or malformed path is as unreadable as a missing file.
        catch (Exception e) when (e is RunFileException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot play the recorded run {path}: {e.Message.TrimEnd('.')}.");
            return 2;
        }
        if (header.Start.Build != BuildIdentity.Current)
        {
            Log.Error($"The run {path} was recorded by another build of the game ({header.Start.Build}; this is {BuildIdentity.Current}): it is not played.");
            return 2;
        }
        if (!new FrameDecoder(frames).Next(out var first)) first.ScreenWidth = first.ScreenHeight = 0;
        using var world = Open(header);
        var window = new HostOptions
        {
            QuitAfterSeconds = options.QuitAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            WindowWidth = first.ScreenWidth > 0 ? first.ScreenWidth : options.WindowWidth,
            WindowHeight = first.ScreenHeight > 0 ? first.ScreenHeight : options.WindowHeight,
        };
        var host = new ReplayWindowHost(new RunPlayback(header, frames) { Noted = RunNotes.Replay }, new ReplayWindowOptions(Label(header), game.ShotFolder, game.ShotEverySeconds));
        Log.Info($"Replaying {path}: seed {header.Start.Seed}, start level {header.Start.StartLevel}, {header.FrameCount} frames.");
        return host.Run(world, window);
    }

    /// <summary>
    /// The run of <paramref name="header"/> and <paramref name="frames"/> shown in the asking world's place (a
    /// board row's replay): a fresh world brought to the run's start exactly as "--replay" brings it, fed the
    /// recording; <paramref name="ended"/> runs back in the asking world once it is over.
    /// </summary>
    public static WorldVisit Visit(RunHeader header, byte[] frames, Action<bool> ended) =>
        new(() => Open(header), new RunPlayback(header, frames) { Noted = RunNotes.Replay }, Label(header)) { Ended = ended };

    /// <summary>A fresh world, current on this thread, at the start of <paramref name="header"/>'s run; nothing is left current when it cannot be brought there.</summary>
    private static World Open(RunHeader header)
    {
        var world = RunReplay.NewWorld(header);
        try
        {
            RunReplay.StartRun(world, header);
        }
        catch
        {
            world.Dispose();
            throw;
        }
        return world;
    }

    /// <summary>"replay · score 42 · 2026-12-25 21:04 UTC · Ada": what the corner of the window says.</summary>
    public static string Label(RunHeader header)
    {
        string player = string.IsNullOrWhiteSpace(header.Start.PlayerName) ? header.Start.UserId ?? "guest" : header.Start.PlayerName!;
        // A name from someone else's file is shown, never obeyed: no control characters, kept short.
        player = new string(player.Where(c => !char.IsControl(c)).Take(32).ToArray());
        return string.Create(CultureInfo.InvariantCulture,
            $"replay · score {header.Outcome.Score} · {header.Start.StartedUtc:yyyy-MM-dd HH:mm} UTC · {player}");
    }
}
