namespace Orvandel.Services.Local;

/// <summary>
/// Reachability for the embedded providers, which need no network: on unless switched off (the game's
/// "--offline"), so that every offline path can be played on one machine.
/// </summary>
public sealed class LocalReachability : IReachability
{
    private volatile bool offline;

    public LocalReachability(bool offline = false) { this.offline = offline; }

    /// <summary>Whether the device is to count as offline. May be switched at any time, from any thread.</summary>
    public bool Offline { get => offline; set => offline = value; }

    public bool IsReachable => !offline;
}
