namespace Orvandel.Services.Local;

/// <summary>
/// One house interstitial to be drawn over the game by its interface layer: full screen, a picture of the game's
/// own (a tip or one of its features, <see cref="Number"/> can choose which), a close button that works once
/// <see cref="CloseAfterSeconds"/> have passed, and Esc. The interface layer calls <see cref="Close"/> when the
/// player closes it.
/// </summary>
public sealed class InterstitialRequest
{
    private readonly TaskCompletionSource<AdResult> closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<InterstitialRequest> onClosed;

    internal InterstitialRequest(string placementId, int number, double closeAfterSeconds, Action<InterstitialRequest> onClosed)
    {
        PlacementId = placementId;
        Number = number;
        CloseAfterSeconds = closeAfterSeconds;
        this.onClosed = onClosed;
    }

    /// <summary>The placement asked for ("Restart").</summary>
    public string PlacementId { get; }

    /// <summary>Counts the interstitials of this run from 0, so that each can show a different picture.</summary>
    public int Number { get; }

    /// <summary>How long the close button waits before it can be pressed.</summary>
    public double CloseAfterSeconds { get; }

    /// <summary>Whether it has been closed.</summary>
    public bool IsClosed => closed.Task.IsCompleted;

    /// <summary>Ends when the player has closed it.</summary>
    public Task<AdResult> Closed => closed.Task;

    /// <summary>
    /// Closes it: <see cref="AdResult.Finished"/> when the player waited out the countdown, else
    /// <see cref="AdResult.Skipped"/>. A second call changes nothing.
    /// </summary>
    public void Close(AdResult result)
    {
        if (closed.TrySetResult(result)) onClosed(this);
    }
}
