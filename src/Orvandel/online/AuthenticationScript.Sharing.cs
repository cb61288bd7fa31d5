using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>Shares the shown board; each press runs on its own.</summary>
    public void UploadScreenshot() => StartRoutine(UploadScreenshotIE());

    /// <summary>
    /// Captures the board without the share button, uploads the picture as the player's picture of the day and
    /// lets the pump ask for its address. Only a signed-in player online, with a storage folder, can share; any
    /// other press ends here without a word.
    /// </summary>
    public IEnumerator<Wait> UploadScreenshotIE()
    {
        var signedIn = user;
        if (!useNetwork || !NetworkChecker.InternetIsReachable() || storageReference is null || signedIn is null) yield break;
        var ui = UIController.instance!;
        var loading = LoadingScript.instance!;
        string dataFolder = SceneObject.World.DataPath ?? Path.GetTempPath();

        ui.shareButtonObj.SetActive(false);
        screenshotFilename = ScreenshotFileName(timeProvider.GetLocalNow().DateTime);
        ScreenCapture.CaptureScreenshot(Path.Combine(dataFolder, screenshotFilename));
        yield return Wait.Seconds(0.1f);

        loading.DisplayLoading(true);
        ui.shareButtonObj.SetActive(true);
        yield return Wait.Seconds(1f);

        screenshotLocalFile = "file://" + dataFolder.TrimEnd('/', '\\') + "/" + screenshotFilename;
        GetCurrentDate();
        yield return Wait.Seconds(0.1f);

        cloudFilename = CloudFileName(signedIn.UserId, currentYear, currentMonth, currentDay);
        app!.Calls.OnReply(storageReference.Child(cloudFilename).PutFileAsync(screenshotLocalFile), done =>
        {
            if (done.IsCompletedSuccessfully)
            {
                Arrive(() => Raise(ref onUploadScreenshotSuccess));
                return;
            }
            Log.Info(Failure(done));
            Arrive(() => Raise(ref onUploadScreenshotFailed));
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>Asks the storage for the uploaded picture's download address.</summary>
    public void GetURL()
    {
        if (storage is null || app is null)
        {
            Raise(ref OnGetUrlFailed);
            return;
        }
        currentScreenshotReference = storage.ReferenceFromUrl(storage.BucketAddress + "/images/" + cloudFilename);
        app.Calls.OnReply(currentScreenshotReference.GetDownloadUrlAsync(), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Arrive(() => Raise(ref OnGetUrlFailed));
                return;
            }
            string address = done.Result.AbsoluteUri;
            Arrive(() =>
            {
                pictureURI = address;
                Raise(ref onGetUrlSuccess);
            });
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>Opens the feed dialog with the share text and the picture's address.</summary>
    private void OpenFeedLink()
    {
        if (app is null) return;
        string link = FeedLink.Build(app.Settings.SocialWebHost, appID, redirectURI, quote, hashtag, pictureURI);
        app.Calls.OnReply(app.Browser.OpenAsync(link), done =>
        {
            if (!done.IsCompletedSuccessfully) Log.Warning("The feed dialog could not be opened: " + Failure(done));
        }, OnlineConnection.ServiceLogLine);
    }

    /// <summary>The capture's file name in local time, for instance Screenshot_07-03-2021-14-05-09.png.</summary>
    public static string ScreenshotFileName(DateTime localNow) =>
        "Screenshot_" + localNow.ToString("dd-MM-yyyy-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>The player's picture of the day in the storage folder, for instance uid/screenshot7-3-2021.jpg.</summary>
    public static string CloudFileName(string userId, int year, int month, int day) =>
        userId + "/screenshot" + day.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-"
        + month.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + year.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
}
