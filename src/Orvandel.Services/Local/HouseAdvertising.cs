namespace Orvandel.Services.Local;

/// <summary>
/// The game's own interstitials in place of an advertising network. Initialisation takes a moment (the setting
/// "Online:HouseAdInitSeconds"), counted by the call tracker so that a headless run waits for it; an ad is ready
/// once initialised, while none is up and while an interface layer listens on <see cref="Requested"/>. Showing one
/// hands an <see cref="InterstitialRequest"/> to that listener; the show ends when the player closes it.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const double CloseAfterSeconds = 3;

    private readonly object gate = new();
    private readonly ServiceCallTracker calls;
    private readonly TimeSpan initDelay;
    private readonly TimeProvider time;
    private readonly IReachability? reachability;
    private Task? initializing;
    private volatile bool initialized;
    private InterstitialRequest? showing;
    private int shown;

    public HouseAdvertising(ServiceCallTracker calls, TimeSpan initDelay, TimeProvider? time = null, IReachability? reachability = null)
    {
        this.calls = calls;
        this.initDelay = initDelay;
        this.time = time ?? TimeProvider.System;
        this.reachability = reachability;
    }

    /// <summary>
    /// Raised on a service thread with each interstitial to draw. The interface layer hands it to the game's own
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
            return initializing ??= calls.Run(async () =>
            {
                if (initDelay > TimeSpan.Zero) await Task.Delay(initDelay, time).ConfigureAwait(false);
                initialized = true;
            });
        }
    }

    public bool IsReady()
    {
        if (!initialized || Requested is null || reachability is { IsReachable: false }) return false;
        lock (gate) return showing is null;
    }

    public Task<AdResult> ShowAsync(string placementId)
    {
        InterstitialRequest? request = null;
        lock (gate)
        {
            if (initialized && showing is null && Requested is not null && reachability is not { IsReachable: false })
                showing = request = new InterstitialRequest(placementId, shown++, CloseAfterSeconds, Closed);
        }
        if (request is null) return calls.Run(() => AdResult.Failed);
        calls.Run(() =>
        {
            try
            {
                Requested?.Invoke(request);
            }
            catch
            {
                // Nothing will draw it, so nothing would ever close it.
                request.Close(AdResult.Failed);
                throw;
            }
            return true;
        });
        return request.Closed;
    }

    private void Closed(InterstitialRequest request)
    {
        lock (gate)
            if (showing == request) showing = null;
    }
}
