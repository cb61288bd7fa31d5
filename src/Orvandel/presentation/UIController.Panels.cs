using Orvandel.Platform;

namespace Orvandel;

public sealed partial class UIController
{
    /// <summary>Hides the main, leaderboard, play, error and sign-in panels; an open pause or about panel stays open.</summary>
    public void HideAllPanel(bool displayLoadingScreen)
    {
        if (displayLoadingScreen) LoadingScript.instance!.DisplayLoading(true);
        mainPanelObj.SetActive(false);
        leaderboardPanelObj.SetActive(false);
        playPanelObj.SetActive(false);
        errorPanelObj.SetActive(false);
        authenticationPanelObj.SetActive(false);
    }

    public void DisplayMainPanel(float time, float waitTime) => StartRoutine(DisplayPanelAfterTime(mainPanelObj, time, waitTime));

    public void DisplayLeaderboardPanel(float time, float waitTime) => StartRoutine(DisplayPanelAfterTime(leaderboardPanelObj, time, waitTime));

    public void DisplayPlayPanel(float time, float waitTime) => StartRoutine(DisplayPanelAfterTime(playPanelObj, time, waitTime));

    public void DisplayErrorPanel(float time, float waitTime) => StartRoutine(DisplayPanelAfterTime(errorPanelObj, time, waitTime));

    /// <summary>
    /// Clears the screen after <paramref name="waitTime"/>, keeps the loading overlay up for <paramref name="time"/>,
    /// then shows <paramref name="panel"/>. Waits run on game time, so a switch asked for during a pause waits for
    /// the unpause. Each call runs on its own; a later one does not cancel an earlier one.
    /// </summary>
    public IEnumerator<Wait> DisplayPanelAfterTime(SceneObject panel, float time, float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        HideAllPanel(false);
        if (time > 0f) LoadingScript.instance!.DisplayLoading(true);
        yield return Wait.Seconds(time);
        LoadingScript.instance!.DisplayLoading(false);
        panel.SetActive(true);
        // The sign-in panel belongs with the main menu.
        if (panel == mainPanelObj) authenticationPanelObj.SetActive(true);
    }

    public void DisplayPausePanel(bool display) => pausePanelObj.SetActive(display);

    public void ChangeCurrentScoreText(int value) => currentScoreText.Text = value + "<sup><size=90%>pts</size></sup>";
}
