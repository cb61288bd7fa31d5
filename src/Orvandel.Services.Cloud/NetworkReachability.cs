using System.Net.NetworkInformation;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The operating system's own network status: reachable while an interface other than loopback is up. Sends
/// nothing. The answer is kept for a second, so asking often costs nothing; safe from any thread.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    private const long KeepMilliseconds = 1000;
    private readonly bool offline;
    private readonly object gate = new();
    // Long enough ago that the first question looks.
    private long checkedAt = -KeepMilliseconds;
    private bool reachable;

    /// <param name="offline">The game's "--offline": report no network whatever the system says.</param>
    public NetworkReachability(bool offline = false) { this.offline = offline; }

    public bool IsReachable
    {
        get
        {
            if (offline) return false;
            lock (gate)
            {
                long now = Environment.TickCount64;
                if (now - checkedAt >= KeepMilliseconds)
                {
                    reachable = AnyInterfaceUp();
                    checkedAt = now;
                }
                return reachable;
            }
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
                if (face.OperationalStatus == OperationalStatus.Up && face.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
