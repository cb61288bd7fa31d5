using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class UIController
{
    /// <summary>Empties every row of the board and stops the photo downloads of the board before.</summary>
    public void ResetLeaderboard()
    {
        if (savedCoroutine.Count > 0)
        {
            for (int i = 0; i < savedCoroutine.Count; i++) StopRoutine(savedCoroutine[i]);
            savedCoroutine.Clear();
        }
        for (int i = 0; i < usernameText.Length; i++)
        {
            usernameText[i].Text = "unknown";
            scoreText[i].Text = "0pts";
            photoImage[i].Sprite = null;
            boards[i].Color = Color.White;
        }
    }

    /// <summary>
    /// Writes one entry on row <paramref name="index"/>. A <paramref name="rank"/> other than −1 puts the player's
    /// own entry on the last row with its rank; an index past the last row is not shown.
    /// </summary>
    public void ChangeLeaderboard(int index, string username, int score, int rank, string photoUri, bool mine)
    {
        if (rank != -1)
        {
            index = usernameText.Length - 1;
            lastRankText.Text = rank > 100 ? "100+" : rank == 0 ? "-" : rank.ToString(CultureInfo.InvariantCulture);
        }
        if (index < 0 || index >= usernameText.Length) return;
        usernameText[index].Text = username;
        scoreText[index].Text = Tools.FormatWithPoints(score) + "pts";
        boards[index].Color = mine ? myColor : Color.White;
        savedCoroutine.Add(StartRoutine(ChangePhotoImage(photoImage[index], photoUri)));
    }

    /// <summary>Shows the default photo on a row, then the player's photo once it is downloaded.</summary>
    public IEnumerator<Wait> ChangePhotoImage(Image img, string MediaUrl)
    {
        img.Sprite = defaultPhotoImage;
        if (string.IsNullOrEmpty(MediaUrl)) yield break;
        // This build has no image download: the row keeps its default photo, as after a network error.
        Log.Info("Cannot download " + MediaUrl + ": no network in this build");
        yield break;
    }

    /// <summary>The date line, for instance "07 mar 2021".</summary>
    public void ChangeLeaderboardDateText(int year, int month, int day)
    {
        month = Math.Clamp(month, 1, 12);
        leaderboardDateText.Text = (day < 10 ? "0" : "") + day.ToString(CultureInfo.InvariantCulture) + " "
            + months[month - 1] + " " + year.ToString(CultureInfo.InvariantCulture);
    }

    public void onLeaderboardLeftButtonClicked() => AuthenticationScript.instance!.CheckHighScoresByDate(false);

    public void onLeaderboardRightButtonClicked() => AuthenticationScript.instance!.CheckHighScoresByDate(true);
}
