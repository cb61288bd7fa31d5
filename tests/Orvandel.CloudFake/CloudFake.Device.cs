using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Orvandel.CloudFake;

public sealed partial class CloudFake
{
    public enum DeviceState { Pending, Approved, Denied }

    private sealed class DeviceCode
    {
        public required string Code { get; init; }
        public required string UserCode { get; init; }
        public required DateTimeOffset Expires { get; init; }
        public DeviceState State { get; set; }
        public string SocialToken { get; set; } = "";
    }

    private readonly Dictionary<string, DeviceCode> deviceCodes = new();
    private readonly Queue<string> playerNames = new();
    private int playersMade;

    /// <summary>How long a device login code lasts.</summary>
    public TimeSpan DeviceCodeLifetime { get; set; } = TimeSpan.FromMinutes(7);

    /// <summary>How often the game is told to ask about its code, in seconds (the backend says 5).</summary>
    public double DeviceInterval { get; set; } = 5;

    /// <summary>Whether every code is agreed to at once, by a new player (the command line's default).</summary>
    public bool AutoApprove { get; set; }

    /// <summary>Names for the players that automatic agreement makes, in turn; "Player N" once they run out.</summary>
    public void AddPlayerNames(IEnumerable<string> names)
    {
        lock (gate) foreach (string name in names) playerNames.Enqueue(name);
    }

    /// <summary>The user codes handed out and not yet agreed to or refused, oldest first.</summary>
    public IReadOnlyList<string> PendingUserCodes()
    {
        lock (gate) return deviceCodes.Values.Where(c => c.State == DeviceState.Pending).Select(c => c.UserCode).ToList();
    }

    /// <summary>The player agrees to <paramref name="userCode"/> on the social network's page, as <paramref name="user"/>'s token.</summary>
    public void Approve(string userCode, string socialToken)
    {
        lock (gate)
        {
            var code = deviceCodes.Values.Single(c => c.UserCode == userCode);
            code.State = DeviceState.Approved;
            code.SocialToken = socialToken;
        }
    }

    /// <summary>The player declines <paramref name="userCode"/>.</summary>
    public void Deny(string userCode)
    {
        lock (gate) deviceCodes.Values.Single(c => c.UserCode == userCode).State = DeviceState.Denied;
    }

    private bool ClientIsKnown(Dictionary<string, string> form) => form.GetValueOrDefault("access_token") == AppId + "|" + ClientToken;

    private static string GraphError(string message, int code, int? subcode = null)
    {
        var error = new JsonObject { ["message"] = message, ["type"] = "OAuthException", ["code"] = code };
        if (subcode is { } s) error["error_subcode"] = s;
        return new JsonObject { ["error"] = error }.ToJsonString();
    }

    private (int, string) DeviceLogin(Dictionary<string, string> form)
    {
        if (!ClientIsKnown(form)) return (400, GraphError("Invalid OAuth access token.", 190));
        var code = new DeviceCode
        {
            Code = NewSecret(16),
            UserCode = RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZ23456789", 8),
            Expires = Time.GetUtcNow() + DeviceCodeLifetime,
        };
        string? name = null;
        lock (gate)
        {
            deviceCodes[code.Code] = code;
            if (AutoApprove) name = playerNames.Count > 0 ? playerNames.Dequeue() : "Player " + ++playersMade;
        }
        // A name given twice to --names is the same player signing in again.
        if (name is not null) Approve(code.UserCode, UserNamed(name).socialToken);
        Say($"device login: code {code.UserCode}" + (name is null ? "" : $" agreed to as {name}"));
        return (200, new JsonObject
        {
            ["code"] = code.Code,
            ["user_code"] = code.UserCode,
            ["verification_uri"] = Address.AbsoluteUri + "device",
            ["expires_in"] = (int)Math.Ceiling(DeviceCodeLifetime.TotalSeconds),
            ["interval"] = DeviceInterval,
        }.ToJsonString());
    }

    private (int, string) DeviceStatus(Dictionary<string, string> form)
    {
        if (!ClientIsKnown(form)) return (400, GraphError("Invalid OAuth access token.", 190));
        DeviceCode? code;
        lock (gate) deviceCodes.TryGetValue(form.GetValueOrDefault("code") ?? "", out code);
        if (code is null) return (400, GraphError("Invalid device code.", 100));
        if (Time.GetUtcNow() >= code.Expires) return (400, GraphError("This request requires the user to take a pending action", 31, 1349152));
        return code.State switch
        {
            DeviceState.Approved => (200, new JsonObject { ["access_token"] = code.SocialToken, ["expires_in"] = 5183944 }.ToJsonString()),
            DeviceState.Denied => (400, GraphError("The person declined the login.", 200)),
            _ => (400, GraphError("This request requires the user to take a pending action", 31, 1349174)),
        };
    }
}
