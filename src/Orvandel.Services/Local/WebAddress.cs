namespace Orvandel.Services.Local;

internal static class WebAddress
{
    /// <summary>
    /// The address to hand on when it is an absolute http or https address; anything else is refused. An address of
    /// printable ASCII that starts with its scheme goes on exactly as it was built: the parsed form would rewrite
    /// some of its escapes (in upper case), and the page opened should get the bytes the game put there.
    /// </summary>
    public static (Uri uri, string handedOn) Check(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ServiceException(ServiceError.InvalidPath, "Refused to open an address that is not an http or https web address.");
        bool asBuilt = address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
        foreach (char c in address) asBuilt &= c is > ' ' and < '\x7f';
        return (uri, asBuilt ? address : uri.AbsoluteUri);
    }
}
