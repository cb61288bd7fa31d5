namespace Orvandel.Services;

/// <summary>
/// Web addresses as log lines show them: the query's keys stay, their values do not, because a query is where
/// keys, sign-in tokens and download tokens travel; nor do a user name and password written into the address.
/// </summary>
public static class LoggedAddress
{
    /// <summary>
    /// <paramref name="address"/> without the values of its query:
    /// "https://host/o/a.png?alt=media&amp;token=secret" gives "https://host/o/a.png?alt=…&amp;token=…".
    /// </summary>
    public static string Of(Uri address)
    {
        if (!address.IsAbsoluteUri) return "(a relative address)";
        // Without any user name and password in the address, and without its fragment.
        string start = address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        string query = address.Query;
        if (query.Length <= 1) return start;
        var shown = new System.Text.StringBuilder(start.Length + query.Length);
        shown.Append(start).Append('?');
        bool first = true;
        foreach (string pair in query[1..].Split('&'))
        {
            if (pair.Length == 0) continue;
            if (!first) shown.Append('&');
            first = false;
            int equals = pair.IndexOf('=');
            shown.Append(equals < 0 ? pair : pair[..equals]).Append("=…");
        }
        return shown.ToString();
    }

    /// <summary>As <see cref="Of(Uri)"/>; a text that is not an absolute address shows as a placeholder.</summary>
    public static string Of(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Of(uri) : "(not a web address)";
}
