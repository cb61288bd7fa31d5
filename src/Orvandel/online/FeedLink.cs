using System.Text;

namespace Orvandel;

/// <summary>The social network's feed dialog link that shares the day's score with its picture.</summary>
public static class FeedLink
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>
    /// "https://" + <paramref name="webHost"/> + "/dialog/feed?app_id=…&amp;redirect_uri=…&amp;quote=…&amp;hashtag=…&amp;picture=…",
    /// each value escaped with <see cref="Escape"/>.
    /// </summary>
    public static string Build(string webHost, string appId, string redirectUri, string quote, string hashtag, string pictureUri) =>
        "https://" + webHost + "/dialog/feed?app_id=" + Escape(appId) + "&redirect_uri=" + Escape(redirectUri)
        + "&quote=" + Escape(quote) + "&hashtag=" + Escape(hashtag) + "&picture=" + Escape(pictureUri);

    /// <summary>
    /// A query value: its UTF-8 bytes, a space as "+", and every byte outside the printable ASCII range or among
    /// the characters that mean something in an address as "%" and two lowercase hexadecimal digits.
    /// </summary>
    public static string Escape(string value)
    {
        var text = new StringBuilder(value.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            if (b == (byte)' ') text.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b)) text.Append('%').Append(b.ToString("x2"));
            else text.Append((char)b);
        }
        return text.ToString();
    }
}
