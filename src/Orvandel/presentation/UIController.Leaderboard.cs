using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class UIController
{
    private RoutineHandle?[] rowPhotoRoutines = [];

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
            if (i < playButtons.Length) playButtons[i].SceneObject.SetActive(false);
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
            lastRankText.Text = BoardLayout.RankLabel(rank);
        }
        if (index < 0 || index >= usernameText.Length) return;
        usernameText[index].Text = username;
        scoreText[index].Text = Tools.FormatWithPoints(score) + "pts";
        boards[index].Color = mine ? myColor : Color.White;
        // A row shows the photo of the entry written to it last, whichever download ends first.
        if (rowPhotoRoutines.Length != usernameText.Length) rowPhotoRoutines = new RoutineHandle?[usernameText.Length];
        StopRoutine(rowPhotoRoutines[index]);
        var routine = StartRoutine(ChangePhotoImage(photoImage[index], photoUri));
        rowPhotoRoutines[index] = routine;
        savedCoroutine.Add(routine);
    }

    /// <summary>
    /// Shows the default photo on a row, then the player's photo once it is downloaded (off the game's thread). A
    /// failed download leaves the default photo with one log line.
    /// </summary>
    public IEnumerator<Wait> ChangePhotoImage(Image img, string MediaUrl)
    {
        img.Sprite = defaultPhotoImage;
        if (string.IsNullOrEmpty(MediaUrl)) yield break;
        var services = OnlineConnection.For(SceneObject.World);
        var download = services is null ? PhotoDownload.Failed("No photo service to download " + MediaUrl) : PhotoDownload.Start(services, SceneObject.World.Replies, MediaUrl);
        while (!download.Done) yield return Wait.NextFrame;
        if (download.Texture is not { } texture)
        {
            Log.Info(download.Error ?? "The photo download failed");
            yield break;
        }
        img.Sprite = new Sprite("Photo", texture, 0, 0, texture.Width, texture.Height, System.Numerics.Vector2.Zero);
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
