namespace Orvandel.Services.Local;

/// <summary>
/// The game's own interstitials in place of an advertising network. Initialisation takes a moment (the setting
/// "Online:HouseAdInitSeconds"); an ad is ready once initialised, while none is up and while an interface layer
/// listens on <see cref="Requested"/>. Showing one hands an <see cref="InterstitialRequest"/> to that listener on
/// the calling thread; the show ends when the player closes it.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const double CloseAfterSeconds = 3;

    private readonly object gate = new();
    private readonly TimeSpan initDelay;
    private readonly TimeProvider time;
    private Task? initializing;
    private volatile bool initialized;
    private InterstitialRequest? showing;
    private int shown;

    public HouseAdvertising(TimeSpan initDelay, TimeProvider? time = null)
    {
        this.initDelay = initDelay;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>
    /// Raised on the thread that shows the ad (a service thread) with each interstitial to draw. The interface layer hands it to the game's own
    /// thread, draws it until the player closes it, then calls <see cref="InterstitialRequest.Close"/>.
    /// </summary>
    public event Action<InterstitialRequest>? Requested;

    /// <summary>The interstitial up now, or null.</summary>
    public InterstitialRequest? Showing { get { lock (gate) return showing; } }

    public bool IsInitialized => initialized;

    public Task InitializeAsync(string gameId, bool testMode)
    {
        lock (gate)
        {
            return initializing ??= Initialize();
        }
    }

    private async Task Initialize()
    {
        if (initDelay > TimeSpan.Zero) await Task.Delay(initDelay, time).ConfigureAwait(false);
        initialized = true;
    }

    public bool IsReady()
    {
        if (!initialized || Requested is null) return false;
        lock (gate) return showing is null;
    }

    public Task<AdResult> ShowAsync(string placementId)
    {
        InterstitialRequest? request = null;
        lock (gate)
        {
            if (initialized && showing is null && Requested is not null)
                showing = request = new InterstitialRequest(placementId, shown++, CloseAfterSeconds, Closed);
        }
        if (request is null) return Task.FromResult(AdResult.Failed);
        try
        {
            Requested?.Invoke(request);
        }
        catch
        {
            // Nothing will draw it, so nothing would ever close it.
            request.Close(AdResult.Failed);
        }
        return request.Closed;
    }

    private void Closed(InterstitialRequest request)
    {
        lock (gate)
            if (showing == request) showing = null;
    }
}
