/*
 * Checks CredentialStore against real files: values outlive the instance that set them, the file
 * stays at owner-only access, and a broken or unwritable file neither throws nor puts the token in
 * the log. xUnit builds a new instance of the class for each test case, so each works in its own
 * TempFolder, which Dispose removes. Broken files and log collectors are set up before the store
 * is constructed, because the constructor already reads the file.
 */
using System.Runtime.Versioning;

namespace Orvandel.Platform.Tests;

public sealed class CredentialStoreTests : IDisposable
{
    private const string Token = "EAAG-secret-token-7f3a9";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder folder = new();
    private string CredentialsPath => folder.File("credentials.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveReopeningAndDeleteRemovesThem()
    {
        var credentials = new CredentialStore(CredentialsPath);
        credentials.Set("AccessToken", Token);
        credentials.Set("Other", "x");
        Assert.Equal(Token, new CredentialStore(CredentialsPath).Get("AccessToken"));

        credentials.Delete("AccessToken");

        var again = new CredentialStore(CredentialsPath);
        Assert.Null(again.Get("AccessToken"));
        Assert.Equal("x", again.Get("Other"));
        // Names lists everything in the folder, so a temporary file left behind by one of the
        // three saves would fail here.
        Assert.Equal(["credentials.json"], folder.Names());
    }

    [UnixFact, UnsupportedOSPlatform("windows")]
    public void FileIsReadableByItsOwnerOnly()
    {
        new CredentialStore(CredentialsPath).Set("AccessToken", Token);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(CredentialsPath));
    }

    [UnixFact, UnsupportedOSPlatform("windows")]
    public void LooseFileIsTightenedWhenOpenedAndWhenSaved()
    {
        File.WriteAllText(CredentialsPath, "{ \"AccessToken\": \"" + Token + "\" }");
        // The mode is now 0644; the constructor alone has to bring it to 0600, before anything is
        // saved.
        File.SetUnixFileMode(CredentialsPath, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var credentials = new CredentialStore(CredentialsPath);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(CredentialsPath));
        Assert.Equal(Token, credentials.Get("AccessToken"));

        // Loosened again while the store is open, to 0604, so this tightening has to come from
        // Set.
        File.SetUnixFileMode(CredentialsPath, OwnerOnly | UnixFileMode.OtherRead);
        credentials.Set("AccessToken", "new");
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(CredentialsPath));
    }

    [UnixFact, UnsupportedOSPlatform("windows")]
    public void CopyOfACorruptFileIsOwnerOnlyToo()
    {
        // Without its closing quote and brace this is not JSON, but it still holds the token, so
        // the copy needs mode 0600 as well.
        File.WriteAllText(CredentialsPath, "{ \"AccessToken\": \"" + Token);
        var credentials = new CredentialStore(CredentialsPath);

        credentials.Set("AccessToken", "new");

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(CredentialsPath + ".corrupt"));
    }

    public static TheoryData<string> BrokenFiles => new()
    {
        "{ \"AccessToken\": \"" + Token,              // cut off in the middle of the value
        "{ \"AccessToken\": " + Token + " }",          // not quoted
        "{ \"AccessToken\": [\"" + Token + "\"] }",    // not a string
        Token,
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileReadsAsEmptyWithOneWarningThatNeverShowsTheToken(string content)
    {
        File.WriteAllText(CredentialsPath, content);
        using var all = new AllLogLines();
        using var log = new LogCapture(folder.Path);

        var credentials = new CredentialStore(CredentialsPath);
        credentials.Set("Other", "x");

        Assert.Null(credentials.Get("AccessToken"));
        Assert.Contains("credentials.json", Assert.Single(log.Warnings));
        // The tail is searched for on its own because a message quoting a piece of the file could
        // show part of the token.
        Assert.DoesNotContain(all.Lines, line => line.Contains(Token) || line.Contains("7f3a9"));
    }

    [Fact]
    public void FailedSaveNeverShowsTheToken()
    {
        // A plain file stands where the store's folder should be, so the save inside Set must
        // fail.
        File.WriteAllText(folder.File("blocker"), "");
        using var all = new AllLogLines();
        using var log = new LogCapture(folder.Path);

        var credentials = new CredentialStore(Path.Combine(folder.Path, "blocker", "credentials.json"));
        credentials.Set("AccessToken", Token);

        Assert.Equal(Token, credentials.Get("AccessToken"));
        Assert.Single(log.Warnings);
        Assert.DoesNotContain(all.Lines, line => line.Contains(Token));
    }
}
