using System.Net;
using System.Net.Sockets;

namespace Orvandel.Services.Local;

/// <summary>
/// Where a photo may come from. A board entry is written by another player, so its photo address is hostile: it
/// is fetched over https, over plain http only from this machine, and read from a file only inside the game's own
/// data folder (the local account's avatar). Hosts that are link-local (the cloud machines' metadata service) or
/// unspecified are refused, whether written as an address or reached through a name.
/// </summary>
internal static class PhotoAddress
{
    /// <summary>The address as a <see cref="Uri"/>; throws <see cref="ServiceException"/> (<see cref="ServiceError.InvalidPath"/>) saying why it is refused.</summary>
    public static Uri Check(string address, string? dataFolder)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            throw Refused("the photo address is not an address");
        if (uri.IsFile)
        {
            string path = Path.GetFullPath(uri.LocalPath);
            string? folder = dataFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + Path.DirectorySeparatorChar;
            if (folder is null || !path.StartsWith(folder, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
                throw Refused("photos are read from files only inside the game's data folder");
            return uri;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw Refused("photos come over plain http only from this machine; elsewhere only over https");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw Refused($"photos are not fetched over \"{uri.Scheme}\"");
        if (uri.UserInfo.Length > 0) throw Refused("a photo address carries no user name or password");
        if (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IsRefused(ip))
            throw Refused("photos are never fetched from link-local or unspecified addresses");
        return uri;
    }

    /// <summary>Whether a photo is never fetched from <paramref name="address"/>: link-local, unspecified, multicast or broadcast.</summary>
    public static bool IsRefused(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            byte[] b = address.GetAddressBytes();
            return b[0] == 0 || (b[0] == 169 && b[1] == 254) || b[0] >= 224;
        }
        return address.Equals(IPAddress.IPv6Any) || address.IsIPv6LinkLocal || address.IsIPv6Multicast;
    }

    private static ServiceException Refused(string why) => new(ServiceError.InvalidPath, "Refused photo address: " + why + ".");
}
