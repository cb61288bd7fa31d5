using System.Globalization;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>The last reply of the day's fetch: the best entries of the shown day and the player's own entry below them.</summary>
    public DayTop? dayTop;

    /// <summary>Opens today's board with <paramref name="value"/> as the run's score.</summary>
    public void CheckHighScores(int value, bool showRestartButton, bool postNewScore)
    {
        Log.Info("Check highscores");
        quote = "";
        GetCurrentDate();
        todayYear = currentYear;
        todayMonth = currentMonth;
        todayDay = currentDay;
        var ui = UIController.instance!;
        ui.ChangeLeaderboardDateText(currentYear, currentMonth, currentDay);
        ui.ResetLeaderboard();
        ui.shareButtonObj.SetActive(user is not null);
        ui.restartButtonObj.SetActive(showRestartButton);
        ui.HideAllPanel(true);
        var camera = CameraController.instance!;
        camera.StartRoutine(camera.ChangeCullingMaskUIOnlyIE(0f));
        currentScore = value;
        NoteRunScore(postNewScore, value);
        ShowBoardRunLines(value, showRestartButton, postNewScore);
        if (user is null)
        {
            Log.Info("User is null!");
            // A run played without network is kept for whoever signs in next; one played online by a player who
            // chose not to sign in is not.
            if (!useNetwork || !NetworkChecker.InternetIsReachable()) KeepRunScore(value);
            else RunScoreDealtWith();
            GetScore();
        }
        else if (postNewScore)
        {
            Log.Info("Post score!");
            AfterPendingScores(CheckUserScore);
        }
        else
        {
            Log.Info("Get score!");
            AfterPendingScores(GetScore);
        }
    }

    /// <summary>Pages the board to the next or the previous day.</summary>
    public void CheckHighScoresByDate(bool tomorrow)
    {
        Log.Info("Check highscore by date / tomorrow : " + (tomorrow ? "True" : "False"));
        if (!useNetwork) Log.Info("can't use network!");
        else if (!NetworkChecker.InternetIsReachable()) Log.Info("internet is not reachable!");
        else
        {
            var day = new DateTime(currentYear, currentMonth, currentDay).AddDays(tomorrow ? 1 : -1);
            currentYear = day.Year;
            currentMonth = day.Month;
            currentDay = day.Day;
            var ui = UIController.instance!;
            ui.ChangeLeaderboardDateText(currentYear, currentMonth, currentDay);
            ui.ResetLeaderboard();
            ui.HideAllPanel(true);
            var camera = CameraController.instance!;
            camera.StartRoutine(camera.ChangeCullingMaskUIOnlyIE(0f));
            GetScore();
        }
        UIController.instance!.shareButtonObj.SetActive(
            currentDay == todayDay && currentMonth == todayMonth && currentYear == todayYear);
    }

    /// <summary>Today's date: in UTC when the network is used, in local time otherwise.</summary>
    public void GetCurrentDate()
    {
        Log.Info("Get current date");
        DateTime now;
        if (useNetwork)
        {
            // The cloud keeps its dates as timestamps; through one and back the date stays a UTC date.
            now = CloudTimestamp.FromDateTimeOffset(timeProvider.GetUtcNow()).ToDateTime();
        }
        else
        {
            Log.Info("Can't use network");
            now = timeProvider.GetLocalNow().DateTime;
        }
        dateTime = now;
        currentYear = now.Year;
        currentMonth = now.Month;
        currentDay = now.Day;
        Log.Info("Day:" + currentDay + "/Month:" + currentMonth + "/Year:" + currentYear);
    }

    /// <summary>The path of the shown day's board, for instance score/2021/3/7.</summary>
    public string DayPath() => ScoreBoard.DayPath(currentYear, currentMonth, currentDay);

    /// <summary>Reads the player's stored score of the day before deciding whether to post.</summary>
    public void CheckUserScore()
    {
        Log.Info("Check user score");
        var signedIn = user;
        if (database is null || app is null || signedIn is null)
        {
            Log.Info("No database to read " + DayPath() + " from");
            Raise(ref onCheckUserScoreError);
            return;
        }
        var entry = ScoreBoard.Day(database.Root, currentYear, currentMonth, currentDay).Child(signedIn.UserId);
        app.Calls.OnReply(entry.GetValueAsync(), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Log.Info("Check user score failed: " + Failure(done));
                Arrive(() => Raise(ref onCheckUserScoreError));
                return;
            }
            var stored = done.Result;
            Arrive(() =>
            {
                snapshot = stored;
                Raise(ref onCheckUserScoreCompleted);
            });
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>The post decision, once the player's stored entry of the day has been read.</summary>
    private void DecidePost(DataSnapshot stored)
    {
        switch (ScoreBoard.Decide(stored, currentScore, Log.Warning))
        {
            case PostDecision.NoEntry:
                Log.Info("Does not Have child score");
                PostScore();
                break;
            case PostDecision.Higher:
                Log.Info("Current score > old score -> save");
                PostScore();
                break;
            default:
                Log.Info("Current score <= old score -> do not save");
                RunScoreDealtWith();
                GetScore();
                break;
        }
    }

    /// <summary>Writes the run's score as the player's entry of the day, then fetches the day.</summary>
    public void PostScore()
    {
        newScore = null;
        if (!useNetwork) Log.Info("Can't use network!");
        else if (!NetworkChecker.InternetIsReachable()) Log.Info("Internet is not reachable!");
        else if (databaseReference is null) Log.Info("No Database Reference found!");
        else if (user is not { } signedIn) Log.Info("User is null!");
        else
        {
            newScore = new Score(signedIn.UserId, signedIn.DisplayName, currentScore, signedIn.PhotoUrl);
            string json = ScoreBoard.ToJson(newScore);
            var entry = ScoreBoard.Day(databaseReference, currentYear, currentMonth, currentDay).Child(signedIn.UserId);
            var post = PostWithReplay(entry, json, signedIn.UserId, newScore.score);
            // A post that finds the database locked is tried again meanwhile, and kept if it never gets through.
            bool kept = keepRunScore;
            RunScoreDealtWith();
            StartRoutine(KeepScoreIE(post, entry, newScore.score, json, kept ? runScoreDay : null, runReplay));
            app!.Calls.OnReply(post, done =>
            {
                if (done.IsCompletedSuccessfully) Log.Info("Post Score Success");
                else Log.Error("Post Score Error: " + Failure(done));
                // The fetch of the day starts on the game's thread, where every other fetch starts.
                Arrive(GetScore);
            }, OnlineConnection.ServiceLogLine);
            return;
        }
        if (user is not null) KeepRunScore(currentScore);
        GetScore();
    }

    /// <summary>Starts the board of the shown day with the regulars and fetches the day's entries.</summary>
    public void GetScore()
    {
        Log.Info("Get score");
        scores.Clear();
        scores = ScoreBoard.PlaceholderScores();
        if (!useNetwork)
        {
            Log.Info("Can't use network! -> add currentscore to scores!");
            Raise(ref onGetScoreError);
            return;
        }
        Log.Info("Use network");
        if (!NetworkChecker.InternetIsReachable())
        {
            Log.Info("Internet is not reachable! -> add currentscore to scores!");
            Raise(ref onGetScoreError);
            return;
        }
        Log.Info("Internet is reachable");
        if (database is null || app is null)
        {
            Log.Info("get score task is faulted!");
            Raise(ref onGetScoreError);
            return;
        }
        var day = ScoreBoard.Day(database.Root, currentYear, currentMonth, currentDay);
        // Only what the board shows is read: the best hundred (ties included) and the player's own entry. The
        // reading starts on a worker too: making its queries is work the frame in which a run ends can do without.
        var root = database.Root;
        string? ownId = user?.UserId;
        var date = (currentYear, currentMonth, currentDay);
        app.Calls.OnReply(app.Calls.Run(() => ReadBoardAsync(day, root, date, ownId)), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Log.Info("get score task is faulted! " + Failure(done));
                Arrive(() => Raise(ref onGetScoreError));
                return;
            }
            Log.Info("get score task is completed!");
            var (top, ok) = done.Result;
            Arrive(() =>
            {
                dayTop = top;
                verifiedScores = ok;
                Raise(ref onGetScoreCompleted);
            });
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>The scores of the shown day that the operator's verifier found reproduced, by user id.</summary>
    public Dictionary<string, int>? verifiedScores;

    /// <summary>What the board shows of a day: its best entries (and the player's own), and which were verified.</summary>
    private static async Task<(DayTop, Dictionary<string, int>)> ReadBoardAsync(DatabaseReference day, DatabaseReference root,
        (int year, int month, int day) date, string? ownId)
    {
        var top = await DayTop.ReadAsync(day, DayTop.BoardPlaces, ownId).ConfigureAwait(false);
        return (top, await BoardVerifier.OkScoresAsync(root, date.year, date.month, date.day).ConfigureAwait(false));
    }

    /// <summary>Orders <paramref name="list"/> by score, highest first; equal scores keep their order.</summary>
    public List<Score> SortScores(List<Score> list)
    {
        oldScore = null;
        ScoreBoard.Sort(list);
        return list;
    }

    /// <summary>Fills the board from <see cref="scores"/> and shows the leaderboard panel, behind the error panel after a failure.</summary>
    public void DisplayHighScores(bool withError)
    {
        SortScores(scores);
        var ui = UIController.instance!;
        var signedIn = user;
        var rows = BoardLayout.Lay(scores, ui.usernameText.Length,
            signedIn is null ? null : (signedIn.UserId, signedIn.DisplayName, signedIn.PhotoUrl),
            withError ? null : dayTop?.ownBelow, ref quote);
        var ok = withError ? null : verifiedScores;
        var rowUsers = new string?[ui.usernameText.Length];
        foreach (var row in rows)
        {
            string rowUser = row.index >= 0 ? scores[row.index].userId : signedIn?.UserId ?? "";
            int at = row.index >= 0 ? row.index : rowUsers.Length - 1;
            if (at < rowUsers.Length) rowUsers[at] = rowUser;
            string name = BoardVerifier.Marked(ok, rowUser, row.score) ? row.username + " " + BoardVerifier.CheckMark : row.username;
            ui.ChangeLeaderboard(row.index, name, row.score, row.rank, row.photoUri, row.mine);
        }
        if (!withError) FindRowReplays(rowUsers);
        if (withError)
        {
            ui.DisplayErrorPanel(1f, 0f);
            ui.DisplayLeaderboardPanel(2f, 2f);
        }
        else
        {
            ui.DisplayLeaderboardPanel(1f, 0f);
        }
    }
}
