using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AuthenticationScript
{
    /// <summary>Shares the shown board; each press runs on its own.</summary>
    public void UploadScreenshot() => StartRoutine(UploadScreenshotIE());

    /// <summary>
    /// Only a signed-in player online, with a storage folder to upload to, can share; any other press ends here
    /// without a word. No file storage is connected in this build, so there is never a folder and every press ends.
    /// </summary>
    public IEnumerator<Wait> UploadScreenshotIE()
    {
        if (!useNetwork || !NetworkChecker.InternetIsReachable() || !HasScreenshotStorage || user is null) yield break;
    }

    /// <summary>Whether a file storage folder for shared pictures is connected.</summary>
    private static bool HasScreenshotStorage => false;
}
