namespace Orvandel.Services.Local;

internal static class WebAddress
{
    /// <summary>The address when it is an absolute http or https address; anything else is refused.</summary>
    public static Uri Check(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ServiceException(ServiceError.InvalidPath, "Refused to open an address that is not an http or https web address.");
        return uri;
    }
}
