using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// Asks the advertising service for the full-screen "Restart" ad between runs. It lives for the whole run: a copy
/// arriving with a later scene removes itself. The ad is drawn over the game and the game goes on meanwhile.
/// </summary>
public sealed class InitializeAdsScript : Component
{
    public const string PlacementId = "Restart";

    /// <summary>This world's InitializeAdsScript, or null when the running world has none.</summary>
    public static InitializeAdsScript? instance => World.CurrentOrNull?.Singleton<InitializeAdsScript>();

    public RoutineHandle? showInterstitialAdCoroutine;

    // Whether the service reported itself initialised when this frame began: set by the reply of its
    // initialisation, so the routine goes on at the same frame of every headless run however fast it got ready.
    private bool initializedAtFrameStart;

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
        var services = OnlineConnection.For(SceneObject.World);
        if (services is null || !NetworkChecker.InternetIsReachable())
        {
            Log.Info("Trying to show interstitial Ads! no connection!");
            yield break;
        }
        var ads = services.Advertising;
        if (!initializedAtFrameStart)
        {
            Log.Info("Initializing ADS!");
            var replies = SceneObject.World.Replies;
            services.Calls.OnReply(ads.InitializeAsync(services.Settings.AdsGameId, testMode: false), done =>
            {
                if (!done.IsCompletedSuccessfully) Log.Warning("The advertising service did not initialise: " + Failure(done));
                replies.Post(() => initializedAtFrameStart = ads.IsInitialized);
            }, OnlineConnection.ServiceLogLine);
        }
        while (!initializedAtFrameStart) yield return Wait.NextFrame;
        if (!ads.IsReady())
        {
            Log.Info("Interstitial ADS not ready at the moment! Please try again later!");
            yield break;
        }
        Log.Info("ADS ready! Show interstitial!");
        // Not counted as a reply under way: the show ends only when the player closes it, frames later, and a
        // headless frame that waited for it would wait for ever.
        ads.ShowAsync(PlacementId).ContinueWith(static done =>
        {
            if (done.IsCompletedSuccessfully) Log.Info("Interstitial closed: " + done.Result);
            else Log.Warning("The interstitial could not be shown: " + Failure(done));
        }, TaskScheduler.Default);
    }

    private static string Failure(Task call) => call.IsCanceled ? "cancelled" : call.Exception?.GetBaseException().Message ?? "failed";
}
