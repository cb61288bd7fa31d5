using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>Shares the shown board; each press runs on its own.</summary>
    public void UploadScreenshot() => StartRoutine(UploadScreenshotIE());

    /// <summary>Only a signed-in player online can share; anyone else's press ends here without a word.</summary>
    public IEnumerator<Wait> UploadScreenshotIE()
    {
        if (!useNetwork || !NetworkChecker.InternetIsReachable() || user is null) yield break;
        // No file storage is connected in this build, so there is nowhere to upload to.
        Log.Info("No screenshot storage in this build");
    }
}
