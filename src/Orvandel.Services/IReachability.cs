namespace Orvandel.Services;

/// <summary>The device's own network status. Sends nothing; cheap and safe to read from any thread.</summary>
public interface IReachability
{
    /// <summary>Whether the device reports any network it could use.</summary>
    bool IsReachable { get; }
}
