namespace Orvandel.Services;

/// <summary>The one check every tracked call that needs the network makes before it goes out.</summary>
internal static class Reach
{
    /// <summary>Faults like a service out of reach when <paramref name="reachability"/> reports no network.</summary>
    public static void Check(IReachability reachability, string service)
    {
        if (!reachability.IsReachable)
            throw new ServiceException(ServiceError.Unavailable, $"The {service} cannot be reached: the device has no network.");
    }
}
