using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services.Local;

/// <summary>
/// The player's profile on this machine, standing in for a social-network account and a cloud user at once: a
/// stable random id, a display name (the setting, else the operating system's user name) and a generated avatar
/// picture. Its login hands out random access tokens; the account file ("local-account.json", readable by the user
/// only) keeps only their hashes, so it holds no usable credential. A copy of the last good account is kept beside
/// it ("local-account.json.bak") to recover from a damaged file. Safe to use from several threads and from several
/// games on one data folder: every change happens under the lock file "local-account.json.lock".
/// </summary>
public sealed class LocalAccount
{
    public const string FileName = "local-account.json";
    public const string AvatarFileName = "avatar.png";
    /// <summary>How many tokens stay valid: many logins back, so an older stored sign-in (or another game's on this folder) still works.</summary>
    private const int KeptTokens = 64;
    /// <summary>How long a sign-in waits for another game on the same data folder to finish changing the account.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly string file;
    private readonly string backupFile;
    private readonly string lockFile;
    private readonly string avatarFile;
    private readonly ServiceLog? log;

    public LocalAccount(string dataFolder, string? displayName, ServiceLog? log = null)
    {
        file = Path.Combine(dataFolder, FileName);
        backupFile = file + ".bak";
        lockFile = file + ".lock";
        avatarFile = Path.Combine(dataFolder, AvatarFileName);
        DisplayName = string.IsNullOrWhiteSpace(displayName) ? DefaultName() : displayName.Trim();
        this.log = log;
    }

    public string DisplayName { get; }

    /// <summary>The account as a cloud user: made with its avatar the first time it is needed.</summary>
    public AuthUser User()
    {
        var state = Locked(LoadOrCreate);
        return ToUser(state.UserId);
    }

    /// <summary>A new random access token for this account.</summary>
    public string IssueToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        string token = Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string hash = Hash(token);
        Locked(() =>
        {
            var state = LoadOrCreate();
            state.TokenHashes.Insert(0, hash);
            if (state.TokenHashes.Count > KeptTokens) state.TokenHashes.RemoveRange(KeptTokens, state.TokenHashes.Count - KeptTokens);
            Save(state);
            return state;
        });
        return token;
    }

    /// <summary>The user a token was issued to, or null for an empty or unknown token.</summary>
    public AuthUser? UserFor(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        byte[] hash = Encoding.ASCII.GetBytes(Hash(token));
        var state = Locked(LoadOrCreate);
        foreach (string known in state.TokenHashes)
            if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(known), hash))
                return ToUser(state.UserId);
        return null;
    }

    private AuthUser ToUser(string userId)
    {
        lock (gate)
            if (!File.Exists(avatarFile)) WriteReplacing(avatarFile, AvatarPicture.Png(userId));
        return new AuthUser(userId, DisplayName, new Uri(avatarFile).AbsoluteUri);
    }

    private sealed record State(string UserId, List<string> TokenHashes);

    /// <summary>
    /// Runs <paramref name="work"/> holding the account's lock file, so that several games on one data folder
    /// read, change and write the account one after the other and none drops another's token.
    /// </summary>
    private State Locked(Func<State> work)
    {
        lock (gate)
        {
            if (Directory.Exists(file))
                throw new ServiceException(ServiceError.Failed, $"The account file '{file}' is a folder, not a file; the account cannot be used.");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var held = TakeLockFile();
            return work();
        }
    }

    private FileStream TakeLockFile()
    {
        long deadline = Environment.TickCount64 + (long)LockWait.TotalMilliseconds;
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(lockFile, options);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                // Another game on this folder is changing the account: it takes a few milliseconds.
                Thread.Sleep(Math.Min(5 + attempt, 50));
            }
            catch (IOException e)
            {
                throw new ServiceException(ServiceError.Unavailable, $"The account file '{file}' stayed locked by another game for {LockWait.TotalSeconds:0} s.", e);
            }
        }
    }

    private State LoadOrCreate()
    {
        bool present = File.Exists(file);
        if (present && Read(file) is { } state) return state;
        if (Read(backupFile) is { } recovered)
        {
            log?.Invoke(ServiceLogLevel.Warning, present
                ? $"The account file '{file}' is damaged; the account was recovered from its last good copy '{backupFile}'."
                : $"The account file '{file}' is missing; the account was recovered from its last good copy '{backupFile}'.");
            Save(recovered);
            return recovered;
        }
        var fresh = new State(NewUserId(), new List<string>());
        if (present)
        {
            string corrupt = file + ".corrupt";
            try
            {
                File.Copy(file, corrupt, overwrite: true);
                log?.Invoke(ServiceLogLevel.Warning,
                    $"The account file '{file}' and its last good copy are damaged; the damaged file was kept as '{corrupt}' and a new player was made. " +
                    "The old player's identity and its board rows are no longer this player's.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Invoke(ServiceLogLevel.Warning,
                    $"The account file '{file}' and its last good copy are damaged and the damaged file could not be kept as '{corrupt}' ({e.GetType().Name}); a new player was made. " +
                    "The old player's identity and its board rows are no longer this player's.");
            }
        }
        Save(fresh);
        return fresh;
    }

    /// <summary>The account in <paramref name="path"/>, or null when it is missing or cannot be read as one.</summary>
    private static State? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            string? id = node?["userId"]?.GetValue<string>();
            if (string.IsNullOrEmpty(id) || DatabaseKeys.Problem(id) is not null) return null;
            var hashes = new List<string>();
            if (node!["tokens"] is JsonArray list)
                foreach (var item in list)
                    if (item?.GetValue<string>() is { Length: > 0 } h) hashes.Add(h);
            return new State(id, hashes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Writes the last good copy first and the account second, so that a damaged account file always has a readable copy beside it.</summary>
    private void Save(State state)
    {
        var node = new JsonObject
        {
            ["userId"] = state.UserId,
            ["tokens"] = new JsonArray(state.TokenHashes.Select(h => (JsonNode)JsonValue.Create(h)!).ToArray()),
        };
        byte[] bytes = Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        WriteReplacing(backupFile, bytes);
        WriteReplacing(file, bytes);
    }

    /// <summary>
    /// Writes beside the file under a name of this writer's own and moves it over, so a crash leaves the old file or
    /// the new one, and two games writing at once never share a temporary file.
    /// </summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        string temporary = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewUserId()
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(letters, 28);
    }

    private static string DefaultName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }
}
