/*
 * Feeds both stores files whose structure looks like JSON but whose text cannot be decoded, either
 * through bad UTF-8 bytes or through lone surrogate escapes. Each store must open empty, warn once
 * and, on its first save, keep the original bytes in a ".corrupt" file.
 */
using System.Text;

namespace Orvandel.Platform.Tests;

/// <summary>Store files whose bytes are JSON-shaped but cannot be read as text are corrupt like any other.</summary>
public sealed class UnreadableTextTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// In UTF-8, 0xFF and 0xFE are never valid, and 0xC3 needs a second byte that the quote is not.
    /// The last row has a readable AccessToken beside a bad entry; it must still read as missing,
    /// because one bad string condemns the whole file.
    /// </summary>
    public static TheoryData<string, byte[]> Files => new()
    {
        { "prefs.json", Bytes("{\"PlayFabAuthType\": 1, \"Name\": \"", 0xFF, 0xFE, "\"}") },
        { "prefs.json", Bytes("{\"PlayFabAuthType\": 1, \"", 0xC3, "\": 2}") },                  // a cut-off character in a key
        { "prefs.json", Bytes("{\"PlayFabAuthType\": 1, \"Name\": \"\\ud800\"}") },               // half a surrogate pair
        { "credentials.json", Bytes("{\"AccessToken\": \"", 0xED, 0xA0, 0x80, "\"}") },           // an encoded surrogate
        { "credentials.json", Bytes("{\"AccessToken\": \"ok\", \"Other\": \"\\udc00x\"}") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_is_not_text_reads_as_defaults_and_is_kept_aside(string name, byte[] content)
    {
        string path = folder.File(name);
        File.WriteAllBytes(path, content);
        using var log = new LogCapture(folder.Path);

        bool empty;
        if (name == "prefs.json")
        {
            var prefs = new PreferenceStore(path);
            // Read before the set below, which would fill the same key.
            empty = !prefs.HasKey("PlayFabAuthType") && !prefs.HasKey("Name");
            prefs.SetInt("PlayFabAuthType", 1);
        }
        else
        {
            var credentials = new CredentialStore(path);
            empty = credentials.Get("AccessToken") is null;
            credentials.Set("AccessToken", "new");
        }

        Assert.True(empty);
        Assert.Contains("corrupt", Assert.Single(log.Warnings));
        // Compared as bytes, since decoding would replace the invalid ones and hide a difference.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
    }

    private static byte[] Bytes(params object[] pieces)
    {
        var bytes = new List<byte>();
        foreach (var piece in pieces)
        {
            if (piece is string text) bytes.AddRange(Encoding.ASCII.GetBytes(text));
            else bytes.Add(Convert.ToByte(piece));
        }
        return bytes.ToArray();
    }
}
