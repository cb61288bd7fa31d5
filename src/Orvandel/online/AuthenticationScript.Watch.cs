using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// Watching a row's run: a row whose entry has its replay beside it shows a play button; pressing it fetches the
/// file and asks the host to show the run in this world's place, as "--replay" plays it. This world stands still
/// meanwhile, so leaving the replay is back at the board exactly as it was. A replay of another build is not
/// played: the board says so on its run line.
/// </summary>
public sealed partial class AuthenticationScript
{
    // The replay record's address of each row of the shown board (null: none), and the board they belong to.
    private string?[] rowReplays = [];
    private int rowReplaysBoard;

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
            Arrive(() => Watch(bytes));
        }, OnlineConnection.ServiceLogLine);
    }

    private void Watch(byte[] file)
    {
        RunHeader header;
        byte[] frames;
        try
        {
            header = RunFile.ReadHeader(file);
            if (header.Start.Build != BuildIdentity.Current)
            {
                SayOnBoard("This replay was recorded by another build of the game (" + header.Start.Build + ").");
                return;
            }
            (header, frames) = RunFile.Read(file);
        }
        catch (RunFileException e)
        {
            SayOnBoard("This replay cannot be played: " + e.Message.TrimEnd('.') + ".");
            return;
        }
        var visit = ReplayWatch.Visit(header, frames, played =>
        {
            if (played) Log.Info("Back at the board after the replay");
            else SayOnBoard("This replay could not be played to its end.");
        });
        if (SceneObject.World.Visit(visit)) Log.Info("Playing the replay of the row");
    }

    private static void SayOnBoard(string text)
    {
        Log.Info(text);
        if (UIController.instance?.leaderboardPanelObj.GetComponent<BoardRunLines>() is { } lines) lines.Show(text, null);
    }
}
