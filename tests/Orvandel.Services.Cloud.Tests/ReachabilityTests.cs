/*
 * Compares NetworkReachability with the same question put to the system directly: is an interface
 * other than loopback up?
 */
using System.Net.NetworkInformation;

namespace Orvandel.Services.Cloud.Tests;

public sealed class ReachabilityTests
{
    [Fact]
    public void TheSystemsOwnStatusIsReportedFromTheFirstQuestionOn()
    {
        bool up = NetworkInterface.GetAllNetworkInterfaces()
            .Any(f => f.OperationalStatus == OperationalStatus.Up && f.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        var reachability = new NetworkReachability();
        // Asked twice: the first answer must be right without a warm-up, and the second must not
        // differ.
        Assert.Equal(up, reachability.IsReachable);
        Assert.Equal(up, reachability.IsReachable);
        // The offline switch wins, whatever the system reports.
        Assert.False(new NetworkReachability(offline: true).IsReachable);
    }
}
