namespace Orvandel.Services;

/// <summary>How a shown ad ended.</summary>
public enum AdResult { Finished, Skipped, Failed }

/// <summary>The full-screen advertising service.</summary>
public interface IAdvertising
{
    /// <summary>Whether initialisation has finished. Safe to poll once per frame from the main thread.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts initialisation with the advertising game id; the task ends when it has finished.</summary>
    Task InitializeAsync(string gameId, bool testMode);

    /// <summary>Whether an ad of the default placement could be shown now.</summary>
    bool IsReady();

    /// <summary>
    /// Shows the ad of <paramref name="placementId"/> over the game. The task ends when the ad is closed; the game
    /// need not wait for it.
    /// </summary>
    Task<AdResult> ShowAsync(string placementId);
}
