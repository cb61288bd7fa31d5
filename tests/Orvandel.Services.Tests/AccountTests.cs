/*
 * Tests the local sign-in, which works without a backend and keeps its account in a file in the
 * data folder. A login gives a token, and the auth service exchanges it for a user with a stable
 * id. A new account object over the same folder stands for the next launch or another process, so
 * what it still knows must have come from disk. The tests also cover damaged files, many
 * simultaneous sign-ins, and the avatar picture down to its PNG chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class AccountTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets an empty folder,
    /// which Dispose gives up afterwards.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly ServiceCallTracker calls = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Both services share one account object. A second call with the same folder makes a new one,
    /// which has nothing in memory from the first.
    /// </summary>
    private (LocalSocialSignIn signIn, LocalCloudAuth auth) Services(string dataFolder, string name)
    {
        var account = new LocalAccount(dataFolder, name);
        return (new LocalSocialSignIn(account), new LocalCloudAuth(account));
    }

    /// <summary>
    /// Expects a login that succeeds and returns its token; tests of refused or cancelled logins
    /// call the service directly.
    /// </summary>
    private static async Task<string> LogIn(LocalSocialSignIn signIn)
    {
        var result = await signIn.LogInWithReadPermissionsAsync(["public_profile"]);
        Assert.False(result.Cancelled);
        Assert.Null(result.Error);
        return result.AccessToken!;
    }

    [Fact]
    public async Task LoginTokenSignsInTheProfileWithAStableIdAcrossLaunches()
    {
        var (signIn, auth) = Services(folder.Path, "Mira");
        string token = await LogIn(signIn);
        var user = await auth.SignInWithSocialTokenAsync(token);
        Assert.Equal("Mira", user.DisplayName);
        Assert.Same(user, auth.CurrentUser);
        // Null means that no problem was found: the id serves as a key in the database, so it has
        // to be a valid one.
        Assert.Null(DatabaseKeys.Problem(user.UserId));

        // The next launch on the same data folder, with the token the game stored.
        var (_, again) = Services(folder.Path, "Mira");
        Assert.Equal(user.UserId, (await again.SignInWithSocialTokenAsync(token)).UserId);

        await auth.SignOutAsync();
        Assert.Null(auth.CurrentUser);
    }

    [Fact]
    public async Task TokensAreRandomNeverMadeFromTheNameAndNotKeptInClear()
    {
        using var other = new TempFolder();
        // Same name, two folders: a and b come from one account and c from another, so neither the
        // name nor the account may determine a token.
        var (first, _) = Services(folder.Path, "Mira");
        var (second, _) = Services(other.Path, "Mira");
        string a = await LogIn(first), b = await LogIn(first), c = await LogIn(second);

        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.All(new[] { a, b, c }, t => Assert.DoesNotContain("Mira", t, StringComparison.OrdinalIgnoreCase));
        Assert.All(new[] { a, b, c }, t => Assert.True(t.Length >= 40));
        // The account file must let a token be recognised later without containing it as readable
        // text.
        Assert.DoesNotContain(a, File.ReadAllText(Path.Combine(folder.Path, LocalAccount.FileName)));
        // Only the owner may read and write the file. Unix file modes are not supported on
        // Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, LocalAccount.FileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-token-of-this-account")]
    [InlineData("Mira")]
    public async Task UnknownOrEmptyTokenFailsAsTheServiceWould(string token)
    {
        var (signIn, auth) = Services(folder.Path, "Mira");
        // Logs in first so that the account does hold a token; the refusal is then about this one
        // and not about an empty account.
        await LogIn(signIn);
        var e = await Assert.ThrowsAsync<ServiceException>(() => auth.SignInWithSocialTokenAsync(token));
        Assert.Equal(ServiceError.InvalidToken, e.Error);
        Assert.Null(auth.CurrentUser);
    }

    [Fact]
    public async Task TokenOfAnotherMachinesAccountIsUnknownHere()
    {
        using var other = new TempFolder();
        var (signIn, _) = Services(other.Path, "Mira");
        // A token that works in its own folder. The same profile name in another folder must not
        // make it valid there.
        string token = await LogIn(signIn);
        var (_, auth) = Services(folder.Path, "Mira");
        await Assert.ThrowsAsync<ServiceException>(() => auth.SignInWithSocialTokenAsync(token));
    }

    [Fact]
    public async Task OfflineLoginIsRefusedAndCancelledLoginSaysSo()
    {
        var account = new LocalAccount(folder.Path, "Mira");
        // The tracked wrappers are given this state and refuse while offline; the local services
        // inside them need no network.
        var offline = new LocalReachability(offline: true);
        var refused = await new TrackedSocialSignIn(new LocalSocialSignIn(account), calls, offline).LogInWithReadPermissionsAsync(["public_profile"]);
        // Offline, the login reports its refusal within the result, whereas the auth service
        // throws.
        Assert.NotNull(refused.Error);
        Assert.Null(refused.AccessToken);
        var e = await Assert.ThrowsAsync<ServiceException>(() => new TrackedAuth(new LocalCloudAuth(account), calls, offline).SignInWithSocialTokenAsync("x"));
        // Unavailable shows that the call ended before the token was looked at, since an unknown
        // "x" would give InvalidToken.
        Assert.Equal(ServiceError.Unavailable, e.Error);

        // The cancellation token is already cancelled at the call. The login turns that into a
        // result with Cancelled set, while the auth service throws, so callers have to handle the
        // two differently.
        var cancelled = await new LocalSocialSignIn(account).LogInWithReadPermissionsAsync(["public_profile"], null, new CancellationToken(true));
        Assert.True(cancelled.Cancelled);
        Assert.Null(cancelled.AccessToken);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() =>
            new LocalCloudAuth(account).SignInWithSocialTokenAsync("x", new CancellationToken(true)));
    }

    [Fact]
    public void DisplayNameDefaultsToTheSystemUserName()
    {
        // An empty or blank name counts as not given. "Player" is the last resort when the system
        // has no user name either.
        string expected = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName;
        Assert.Equal(expected, new LocalAccount(folder.Path, "").DisplayName);
        Assert.Equal(expected, new LocalAccount(folder.Path, "   ").DisplayName);
    }

    [Fact]
    public async Task PhotoAddressIsAValidPngAvatarInTheDataFolder()
    {
        var (signIn, auth) = Services(folder.Path, "Mira");
        var user = await auth.SignInWithSocialTokenAsync(await LogIn(signIn));
        var uri = new Uri(user.PhotoUrl);
        Assert.True(uri.IsFile);
        Assert.Equal(Path.Combine(folder.Path, LocalAccount.AvatarFileName), uri.LocalPath);

        byte[] png = File.ReadAllBytes(uri.LocalPath);
        // The fixed eight-byte PNG signature; the first chunk begins right behind it, at offset 8.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // Every chunk's checksum holds, and the pixels unpack to 64 rows of a filter byte and 64 RGBA pixels.
        int at = 8;
        // Collects the data of the IDAT chunks, because the compressed stream may be split over
        // several and unpacks only as a whole.
        var idat = new MemoryStream();
        int width = 0, height = 0;
        // A chunk is a length, a type, the data and a checksum, so it takes 12 bytes besides its
        // data. IHDR has 13 bytes of data, which moves the position from 8 to 33.
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The checksum covers type and data but not the length. Crc works on the running
            // value, so the caller starts it with all bits set and inverts the result.
            uint crc = PngWriter.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + length)) ^ 0xFFFFFFFFu;
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), crc);
            if (type == "IHDR")
            {
                // Width and height are the first two fields of the IHDR data, four bytes each,
                // high byte first.
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
            }
            if (type == "IDAT") idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        Assert.Equal((64, 64), (width, height));
        idat.Position = 0;
        using var unpacked = new MemoryStream();
        new ZLibStream(idat, CompressionMode.Decompress).CopyTo(unpacked);
        // 64 rows of 1 + 256 bytes, 16448 in all.
        Assert.Equal(64 * (1 + 64 * 4), unpacked.Length);
    }

    [Theory]
    [InlineData("cut short", false)]
    [InlineData("garbage", false)]
    [InlineData("cut short", true)]
    [InlineData("garbage", true)]
    public async Task DamagedAccountFileRecoversFromItsCopyOrIsKeptAsideWithAWarning(string damage, bool copyDamagedToo)
    {
        var lines = new List<string>();
        string accountFile = folder.File(LocalAccount.FileName);
        var (signIn, auth) = Services(folder.Path, "Mira");
        string token = await LogIn(signIn);
        string userId = (await auth.SignInWithSocialTokenAsync(token)).UserId;

        // Either halves the file, like a write that broke off, or replaces it with five bytes that
        // are not valid text.
        void Damage(string path)
        {
            byte[] good = File.ReadAllBytes(path);
            File.WriteAllBytes(path, damage == "cut short" ? good[..(good.Length / 2)] : [0x00, 0xFF, 0x7B, 0x13, 0x22]);
        }
        Damage(accountFile);
        if (copyDamagedToo) Damage(accountFile + ".bak");
        // Read before the new account object touches the folder, so it can be compared with what
        // is kept aside.
        byte[] damaged = File.ReadAllBytes(accountFile);

        var account = new LocalAccount(folder.Path, "Mira", (level, line) => { lock (lines) lines.Add(level + " " + line); });
        var again = new LocalCloudAuth(account);
        if (!copyDamagedToo)
        {
            // With a good copy nothing is lost: the old token still signs in, and to the same id.
            Assert.Equal(userId, (await again.SignInWithSocialTokenAsync(token)).UserId);
            Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains("recovered from its last good copy"));
        }
        else
        {
            await Assert.ThrowsAsync<ServiceException>(() => again.SignInWithSocialTokenAsync(token));
            // With both files damaged a new identity is made, so the old token fails and the id
            // differs. The damaged bytes must survive under .corrupt, and the one warning has to
            // mention the board rows, which hang on the old id.
            Assert.NotEqual(userId, account.User().UserId);
            Assert.Equal(damaged, File.ReadAllBytes(accountFile + ".corrupt"));
            var warning = Assert.Single(lines);
            Assert.StartsWith("Warning", warning);
            Assert.Contains("board rows", warning);
        }
        // Whichever way it went, the account now reads back as the same player on the next start.
        string now = account.User().UserId;
        // Read by another account object, so the recovered or new identity must have been written
        // back to disk.
        Assert.Equal(now, new LocalAccount(folder.Path, "Mira").User().UserId);
    }

    [Fact]
    public async Task AccountFileThatIsAFolderFailsClearly()
    {
        // A folder where the file belongs cannot be read or written as one; the login must say so
        // in a ServiceException and not let a bare file error through.
        Directory.CreateDirectory(folder.File(LocalAccount.FileName));
        var (signIn, _) = Services(folder.Path, "Mira");
        var e = await Assert.ThrowsAsync<ServiceException>(() => signIn.LogInWithReadPermissionsAsync(["public_profile"]));
        Assert.Contains("is a folder", e.Message);
    }

    [Fact]
    public async Task FortyGamesSigningInAtOnceOnOneFolderAllKeepTheirSignIn()
    {
        // Each game has its own account object over the same folder, as separate processes would.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Each task prepares its services and then waits, so the forty logins begin together and
        // compete for the file.
        var signIns = Enumerable.Range(0, 40).Select(_ => Task.Run(async () =>
        {
            var (signIn, auth) = Services(folder.Path, "Mira");
            await start.Task;
            string token = await LogIn(signIn);
            return (token, (await auth.SignInWithSocialTokenAsync(token)).UserId);
        })).ToArray();
        // Releases the tasks. Because of the option given to start, they continue on the thread
        // pool instead of one after another inside this call.
        start.SetResult();
        var results = await Task.WhenAll(signIns);

        // The first login creates the identity, and the games racing with it have to adopt that
        // one instead of writing their own.
        Assert.Single(results.Select(r => r.UserId).Distinct());
        // A fresh object knows only what is on disk. If one game had overwritten the file with its
        // older view, another's token would be missing here.
        var (_, later) = Services(folder.Path, "Mira");
        foreach (var (token, userId) in results)
            Assert.Equal(userId, (await later.SignInWithSocialTokenAsync(token)).UserId);
    }

    /// <summary>
    /// The avatar test checks the file with the same Crc method, so an error in it could cancel
    /// out; this compares it with a published value.
    /// </summary>
    [Fact]
    public void KnownCrcValue()
    {
        // The check value of the PNG checksum for "123456789".
        Assert.Equal(0xCBF43926u, PngWriter.Crc(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);
    }
}
