using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Services.Local;

/// <summary>
/// The player's profile on this machine, standing in for a social-network account and a cloud user at once: a
/// stable random id, a display name (the setting, else the operating system's user name) and a generated avatar
/// picture. Its login hands out random access tokens; the account file ("local-account.json", readable by the user
/// only) keeps only their hashes, so it holds no usable credential. Safe to use from several threads.
/// </summary>
public sealed class LocalAccount
{
    public const string FileName = "local-account.json";
    public const string AvatarFileName = "avatar.png";
    /// <summary>How many tokens stay valid: a few logins back, so an older stored sign-in still works.</summary>
    private const int KeptTokens = 8;

    private readonly object gate = new();
    private readonly string file;
    private readonly string avatarFile;

    public LocalAccount(string dataFolder, string? displayName)
    {
        file = Path.Combine(dataFolder, FileName);
        avatarFile = Path.Combine(dataFolder, AvatarFileName);
        DisplayName = string.IsNullOrWhiteSpace(displayName) ? DefaultName() : displayName.Trim();
    }

    public string DisplayName { get; }

    /// <summary>The account as a cloud user: made with its avatar the first time it is needed.</summary>
    public AuthUser User()
    {
        lock (gate)
        {
            var state = LoadOrCreate();
            return ToUser(state.UserId);
        }
    }

    /// <summary>A new random access token for this account.</summary>
    public string IssueToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        string token = Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (gate)
        {
            var state = LoadOrCreate();
            state.TokenHashes.Insert(0, Hash(token));
            if (state.TokenHashes.Count > KeptTokens) state.TokenHashes.RemoveRange(KeptTokens, state.TokenHashes.Count - KeptTokens);
            Save(state);
        }
        return token;
    }

    /// <summary>The user a token was issued to, or null for an empty or unknown token.</summary>
    public AuthUser? UserFor(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        string hash = Hash(token);
        lock (gate)
        {
            var state = LoadOrCreate();
            foreach (string known in state.TokenHashes)
                if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(known), Encoding.ASCII.GetBytes(hash)))
                    return ToUser(state.UserId);
            return null;
        }
    }

    private AuthUser ToUser(string userId)
    {
        if (!File.Exists(avatarFile)) WriteReplacing(avatarFile, AvatarPicture.Png(userId));
        return new AuthUser(userId, DisplayName, new Uri(avatarFile).AbsoluteUri);
    }

    private sealed record State(string UserId, List<string> TokenHashes);

    private State LoadOrCreate()
    {
        if (File.Exists(file))
        {
            try
            {
                var node = JsonNode.Parse(File.ReadAllText(file)) as JsonObject;
                string? id = node?["userId"]?.GetValue<string>();
                if (!string.IsNullOrEmpty(id) && DatabaseKeys.Problem(id) is null)
                {
                    var hashes = new List<string>();
                    if (node!["tokens"] is JsonArray list)
                        foreach (var item in list)
                            if (item?.GetValue<string>() is { Length: > 0 } h) hashes.Add(h);
                    return new State(id, hashes);
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                // An unreadable account file is replaced by a new profile below, as on a first start.
            }
        }
        var state = new State(NewUserId(), new List<string>());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Save(state);
        return state;
    }

    private void Save(State state)
    {
        var node = new JsonObject
        {
            ["userId"] = state.UserId,
            ["tokens"] = new JsonArray(state.TokenHashes.Select(h => (JsonNode)JsonValue.Create(h)!).ToArray()),
        };
        WriteReplacing(file, Encoding.UTF8.GetBytes(node.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }

    /// <summary>Writes beside the file and moves it over, so a crash leaves the old file or the new one.</summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        string temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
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
