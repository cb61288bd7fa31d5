using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>The regulars of every day's board, made afresh for each board.</summary>
    public static List<Score> PlaceholderScores() =>
    [
        new Score("-1", "Vornak", 100, ""),
        new Score("-1", "Selvio", 75, ""),
        new Score("-1", "Brumma", 50, ""),
        new Score("-1", "Tavinet", 25, ""),
        new Score("-1", "Forest", 10, ""),
        new Score("-1", "Ferrun", 5, ""),
    ];

    /// <summary>The board's rows hold seven ranked entries; the eighth row can take the player's own entry.</summary>
    public const int TopRows = 7;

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
        if (user is null)
        {
            Log.Info("User is null!");
            GetScore();
        }
        else if (postNewScore)
        {
            Log.Info("Post score!");
            CheckUserScore();
        }
        else
        {
            Log.Info("Get score!");
            GetScore();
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
            now = timeProvider.GetUtcNow().UtcDateTime;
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

    /// <summary>The path of the player's entry of the shown day, for instance score/2021/3/7/ followed by the id.</summary>
    public string UserScorePath(string userId) => DayPath() + "/" + userId;

    /// <summary>The path of the shown day's board, for instance score/2021/3/7.</summary>
    public string DayPath() =>
        "score/" + currentYear.ToString(CultureInfo.InvariantCulture) + "/" + currentMonth.ToString(CultureInfo.InvariantCulture)
        + "/" + currentDay.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the player's stored score of the day before deciding whether to post.</summary>
    public void CheckUserScore()
    {
        Log.Info("Check user score");
        // No score database is connected in this build: the read fails and the day is fetched as usual.
        Log.Info("No score database in this build: cannot read " + DayPath() + "/<user>");
        Raise(ref onCheckUserScoreError);
    }

    /// <summary>Writes the run's score as the player's entry of the day, then fetches the day.</summary>
    public void PostScore()
    {
        newScore = null;
        if (!useNetwork) Log.Info("Can't use network!");
        else if (!NetworkChecker.InternetIsReachable()) Log.Info("Internet is not reachable!");
        else Log.Info("No Database Reference found!");
        GetScore();
    }

    /// <summary>Starts the board of the shown day with the regulars and fetches the day's entries.</summary>
    public void GetScore()
    {
        Log.Info("Get score");
        scores.Clear();
        scores = PlaceholderScores();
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
        // No score database is connected in this build: the fetch fails like a faulted read.
        Log.Info("get score task is faulted!");
        Raise(ref onGetScoreError);
    }

    /// <summary>Orders <paramref name="list"/> by score, highest first; equal scores keep their order.</summary>
    public List<Score> SortScores(List<Score> list)
    {
        oldScore = null;
        int i = 1;
        while (i < list.Count)
        {
            if (list[i].score > list[i - 1].score)
            {
                oldScore = list[i];
                list[i] = list[i - 1];
                list[i - 1] = oldScore;
                i = 1;
            }
            else
            {
                i++;
            }
        }
        return list;
    }

    /// <summary>Fills the board from <see cref="scores"/> and shows the leaderboard panel, behind the error panel after a failure.</summary>
    public void DisplayHighScores(bool withError)
    {
        SortScores(scores);
        var ui = UIController.instance!;
        bool inTop = false;
        int ownScore = 0, ownRank = 0;
        for (int position = 0; position < scores.Count; position++)
        {
            var entry = scores[position];
            bool mine = user is not null && entry.userId == user.UserId;
            if (mine)
            {
                if (position < TopRows) inTop = true;
                ownScore = entry.score;
                ownRank = position + 1;
                quote = "Beat my best score of the day: " + entry.score + " point" + (entry.score > 1 ? "s" : "")
                    + "! Available for free on Google Play";
            }
            ui.ChangeLeaderboard(position, entry.username, entry.score, -1, entry.photoUri, mine);
        }
        if (!inTop && user is not null)
        {
            ui.ChangeLeaderboard(-1, user.DisplayName, ownScore, ownRank, user.PhotoUrl, true);
            quote = "Beat my best score of the day: " + ownScore + "! Available for free on Google Play";
        }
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
