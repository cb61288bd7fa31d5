/*
 * Answers button presses by handing the work to the game, sign-in, ad, cloud and settings objects,
 * reached through their static instance; only the about panel is switched here directly. Where
 * instance is followed by "!", that object must already exist in the running world, or the press
 * throws. The play click and the settings handler use "?." and skip what is missing.
 */
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class UIController
{
    public void onPlayButtonClicked()
    {
        GameController.instance!.Play();
        AudioController.instance?.PlayClick();
    }

    public void onPauseButtonClicked()
    {
        GameController.instance!.Pause();
        AudioController.instance!.PlayClick();
    }

    public void onUnpauseButtonClicked()
    {
        GameController.instance!.Unpause();
        AudioController.instance!.PlayClick();
    }

    public void onQuitButtonClicked()
    {
        // The quit routine waits a second of game time, so the game must run again first.
        GameController.instance!.Unpause();
        GameController.instance!.Quit();
        AudioController.instance!.PlayClick();
    }

    public void onLeaderboardButtonClicked()
    {
        Log.Info("On leaderboard button clicked");
        AudioController.instance!.PlayClick();
        // Both checks must pass before scores are asked for; otherwise the press ends with its
        // click and a log line, and the current panel stays.
        if (!AuthenticationScript.instance!.useNetwork)
        {
            Log.Info("can't use network");
            return;
        }
        if (!NetworkChecker.InternetIsReachable())
        {
            Log.Info("Internet is not reachable!");
            return;
        }
        AuthenticationScript.instance.CheckHighScores(0, false, false);
    }

    public void onShareButtonClicked() => AuthenticationScript.instance!.UploadScreenshot();

    public void onBackButtonClicked()
    {
        // Unpausing comes first because panel switches through DisplayPanelAfterTime wait on game
        // time and would hang while paused.
        GameController.instance!.Unpause();
        GameController.instance!.Back(false, true, false);
        AudioController.instance!.PlayClick();
    }

    public void onRestartButtonClicked()
    {
        GameController.instance!.Unpause();
        // Differs from the back button only in the first argument, true here and false there.
        GameController.instance!.Back(true, true, false);
        AudioController.instance!.PlayClick();
    }

    public void onAdsButtonClicked()
    {
        AudioController.instance!.PlayClick();
        InitializeAdsScript.instance!.ShowInterstitialAd();
    }

    public void onAboutButtonClicked()
    {
        AudioController.instance!.PlayClick();
        aboutPanelObj.SetActive(true);
    }

    public void onCloudButtonClicked()
    {
        AudioController.instance!.PlayClick();
        SunScript.instance!.EnableClouds();
    }

    /// <summary>Opens the settings panel over the menu or the pause panel.</summary>
    public void onSettingsButtonClicked()
    {
        AudioController.instance?.PlayClick();
        SettingsPanel.instance?.Open();
    }

    public void onAboutPanelBackButtonClicked()
    {
        AudioController.instance!.PlayClick();
        aboutPanelObj.SetActive(false);
    }
}
