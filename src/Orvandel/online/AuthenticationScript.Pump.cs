/*
 * Carries out on the frame what the replies of sign-in, leaderboard and picture sharing ask for. A
 * reply leaves its result in a field and raises a flag; Update takes the flags from top to bottom
 * and shows panels, changes the camera's culling or starts the next request. The result has to be
 * in place before its flag is raised, since snapshot and dayTop are used here without a null
 * check.
 */
using System.Globalization;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>
    /// Turns the raised reply flags into game actions, once per frame and always in the same order; a flag raised
    /// by an earlier action of the pass is handled later in the same pass.
    /// </summary>
    public void Update()
    {
        if (Take(ref onGetUrlSuccess))
        {
            OpenFeedLink();
            LoadingScript.instance!.DisplayLoading(false);
        }
        if (Take(ref OnGetUrlFailed))
        {
            Log.Info("get url failed");
            LoadingScript.instance!.DisplayLoading(false);
        }
        if (Take(ref onUploadScreenshotSuccess))
        {
            Log.Info("Finished uploading...");
            // GetURL raises OnGetUrlFailed at once when there is no storage; that block stands
            // above this one, so the next Update handles it.
            GetURL();
        }
        if (Take(ref onUploadScreenshotFailed))
        {
            Log.Info("upload screenshot failed");
            LoadingScript.instance!.DisplayLoading(false);
        }
        // Worked out anew on each pass instead of by a flag. Between a login and the cloud's reply
        // AuthType is already Facebook but user is still null, so the connect button stays shown.
        if (facebookButton is not null && facebookDisconnectButton is not null)
        {
            connectedWithFacebook = user is not null && AuthenticationLoader.AuthType == Authtypes.Facebook;
            facebookButton.SceneObject.SetActive(!connectedWithFacebook);
            facebookDisconnectButton.SceneObject.SetActive(connectedWithFacebook);
        }
        var ui = UIController.instance;
        var camera = CameraController.instance;
        if (Take(ref onAuthSuccess))
        {
            Log.Info("On Auth Success");
            // When this returns true the menu is not brought up.
            if (!ReturnToBoardAfterSignIn())
            {
                ui!.DisplayMainPanel(1f, 0f);
                camera!.StartRoutine(camera.ChangeCullingMaskEverythingIE(1f));
            }
        }
        if (Take(ref onAuthError))
        {
            signInFromBoard = false;
            Log.Info("On Auth Error");
            ui!.DisplayErrorPanel(1f, 0f);
            ui.DisplayMainPanel(2f, 2f);
            camera!.StartRoutine(camera.ChangeCullingMaskEverythingIE(4f));
        }
        if (Take(ref onAuthCancel))
        {
            signInFromBoard = false;
            Log.Info("On Auth Cancel / " + Clock.Time.ToString("0.###", CultureInfo.InvariantCulture));
            ui!.DisplayMainPanel(0.5f, 0f);
            camera!.StartRoutine(camera.ChangeCullingMaskEverythingIE(0.5f));
        }
        // Stands below the outcome blocks: if load and cancel are both raised before a pass, as a
        // loud disconnect does, cancel is handled first.
        if (Take(ref onAuthLoad))
        {
            Log.Info("On Auth Load / " + Clock.Time.ToString("0.###", CultureInfo.InvariantCulture));
            camera!.StartRoutine(camera.ChangeCullingMaskUIOnlyIE(0f));
            ui!.HideAllPanel(true);
        }
        if (Take(ref onCheckUserScoreError))
        {
            Log.Info("onCheckUserScoreError");
            // The check failed, so the score is kept before the board is read; KeepRunScore does
            // nothing unless the board follows a run.
            KeepRunScore(currentScore);
            GetScore();
        }
        if (Take(ref onCheckUserScoreCompleted))
        {
            Log.Info("onCheckUserScoreCompleted");
            DecidePost(snapshot!);
        }
        if (Take(ref onGetScoreError))
        {
            Log.Info("On get score error!");
            // Without a fetched board the player's own score is still added as a row.
            scores.Add(new Score("-1", "you", currentScore, ""));
            DisplayHighScores(true);
        }
        if (Take(ref onGetScoreCompleted))
        {
            Log.Info("on get score completed!");
            foreach (string warning in dayTop!.warnings) Log.Warning(warning);
            scores.AddRange(dayTop.entries);
            DisplayHighScores(false);
        }
    }
}
