using System.Diagnostics;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// Watching a row's run: a row whose entry has its replay beside it shows a play button; pressing it fetches the
/// file and plays it with the game's own replay player in a window of its own, while this window keeps the board
/// where it was, so closing the replay is back at the board. A replay of another build is not played: the board says
/// so on its run line.
/// </summary>
public sealed partial class AuthenticationScript
{
    // The replay record's address of each row of the shown board (null: none), and the board they belong to.
    private string?[] rowReplays = [];
    private int rowReplaysBoard;

    /// <summary>Plays a fetched replay file; the default starts this game with "--replay FILE". Tests replace it.</summary>
    public Action<string> replayPlayer = PlayInItsOwnWindow;

    /// <summary>After the board is laid: asks for the replay record of each row's entry and shows the play buttons that have one.</summary>
    private void FindRowReplays(string?[] rowUsers)
    {
        int boardNumber = ++rowReplaysBoard;
        rowReplays = new string?[rowUsers.Length];
        if (database is null || app is null) return;
        // A board fetched before any day was chosen has no day to look in.
        if (currentYear is < 1 or > 9999 || currentMonth is < 1 or > 12 || currentDay < 1 || currentDay > DateTime.DaysInMonth(currentYear, currentMonth)) return;
        var day = new DateOnly(currentYear, currentMonth, currentDay);
        for (int i = 0; i < rowUsers.Length; i++)
        {
            if (rowUsers[i] is not { Length: > 0 } userId || userId == "-1") continue;
            int row = i;
            app.Calls.OnReply(ReplayUpload.Record(database.Root, userId, day).GetValueAsync(), done =>
            {
                if (!done.IsCompletedSuccessfully || done.Result.Child("address").ValueText is not { Length: > 0 } address) return;
                Arrive(() =>
                {
                    // A reply for a board since paged away from shows nothing.
                    if (boardNumber != rowReplaysBoard || row >= rowReplays.Length) return;
                    rowReplays[row] = address;
                    var buttons = UIController.instance?.playButtons;
                    if (buttons is not null && row < buttons.Length) buttons[row].SceneObject.SetActive(true);
                });
            }, OnlineConnection.ServiceLogLine);
        }
    }

    /// <summary>The play button of row <paramref name="row"/>: fetches its replay, then plays it.</summary>
    public void PlayRowReplay(int row)
    {
        if (row < 0 || row >= rowReplays.Length || rowReplays[row] is not { } address || storage is null || app is null) return;
        if (SceneObject.World.DataPath is not { } folder) return;
        AudioController.instance?.PlayClick();
        Log.Info("Fetching the replay of row " + (row + 1));
        var services = app;
        var files = storage;
        services.Calls.OnReply(services.Calls.Run(async () =>
        {
            var place = await files.ReferenceFromUrl(address).GetDownloadUrlAsync().ConfigureAwait(false);
            return await services.Images.DownloadAsync(place.AbsoluteUri).ConfigureAwait(false);
        }), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Log.Warning("The replay could not be fetched: " + Failure(done));
                return;
            }
            var bytes = done.Result;
            Arrive(() => Watch(bytes, folder));
        }, OnlineConnection.ServiceLogLine);
    }

    private void Watch(byte[] file, string folder)
    {
        string build;
        try
        {
            build = RunFile.ReadHeader(file).Start.Build;
        }
        catch (RunFileException e)
        {
            SayOnBoard("This replay cannot be played: " + e.Message.TrimEnd('.') + ".");
            return;
        }
        if (build != BuildIdentity.Current)
        {
            SayOnBoard("This replay was recorded by another build of the game (" + build + ").");
            return;
        }
        string path = Path.Combine(folder, RunRecording.FolderName, ".watch" + RunFile.Extension);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replay could not be kept for watching: " + e.Message);
            return;
        }
        Log.Info("Playing the replay of the row");
        replayPlayer(path);
    }

    private static void SayOnBoard(string text)
    {
        Log.Info(text);
        if (UIController.instance?.leaderboardPanelObj.GetComponent<BoardRunLines>() is { } lines) lines.Show(text, null);
    }

    /// <summary>Starts this game again with "--replay FILE": the replay plays in a window of its own and ends there.</summary>
    private static void PlayInItsOwnWindow(string path)
    {
        if (Environment.ProcessPath is not { } game) return;
        try
        {
            var start = new ProcessStartInfo(game) { UseShellExecute = false };
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(path);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("The replay player could not be started: " + e.Message);
        }
    }
}
