namespace Orvandel.Services;

/// <summary>Opens a web address with whatever the device uses for web addresses.</summary>
public interface IBrowser
{
    /// <summary>
    /// Opens <paramref name="address"/> (http or https only). Faults with <see cref="ServiceException"/> when the
    /// address is refused or nothing could open it.
    /// </summary>
    Task OpenAsync(string address);
}
