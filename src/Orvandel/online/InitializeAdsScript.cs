using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Asks the advertising service for the full-screen "Restart" ad between runs. It lives for the whole run: a copy
/// arriving with a later scene removes itself. This build connects to no advertising service.
/// </summary>
public sealed class InitializeAdsScript : Component
{
    /// <summary>This world's InitializeAdsScript, or null when the running world has none.</summary>
    public static InitializeAdsScript? instance => World.CurrentOrNull?.Singleton<InitializeAdsScript>();

    public RoutineHandle? showInterstitialAdCoroutine;

    protected override void Awake()
    {
        if (!SceneObject.World.KeepFirstSingleton(this)) return;
        SceneObject.SurviveSceneLoad();
    }

    /// <summary>Replaces any ad request still under way with a new one.</summary>
    public void ShowInterstitialAd()
    {
        StopRoutine(showInterstitialAdCoroutine);
        showInterstitialAdCoroutine = StartRoutine(ShowInterstitialAdIE());
    }

    public IEnumerator<Wait> ShowInterstitialAdIE()
    {
        if (!NetworkChecker.InternetIsReachable())
        {
            Log.Info("Trying to show interstitial Ads! no connection!");
            yield break;
        }
        // Without an advertising service nothing is ever ready to show.
        Log.Info("Interstitial ADS not ready at the moment! Please try again later!");
    }
}
