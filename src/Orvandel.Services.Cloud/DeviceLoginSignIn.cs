using System.Text.Json;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The social network's login for a device without its app: the game asks for a code, shows the player the user
/// code and the address where to enter it (the prompt, and the browser opened there), then asks at the given
/// interval whether the player has agreed. It ends with the access token, a refusal, or a cancel when the player
/// cancels or the code runs out.
/// </summary>
public sealed class DeviceLoginSignIn : ISocialSignIn
{
    private const string Service = "social network";
    // The status answers that mean "ask again later", "ask less often" and "the code has run out".
    private const int Pending = 1349174, SlowDown = 1349172, Expired = 1349152;
    private static readonly TimeSpan ShortestInterval = TimeSpan.FromMilliseconds(50);

    private readonly CloudHttp http;
    private readonly CloudSettings settings;
    private readonly IBrowser browser;
    private readonly TimeProvider time;
    private readonly ServiceLog? log;

    internal DeviceLoginSignIn(CloudHttp http, CloudSettings settings, IBrowser browser, TimeProvider time, ServiceLog? log)
    {
        this.http = http;
        this.settings = settings;
        this.browser = browser;
        this.time = time;
        this.log = log;
    }

    public Task InitializeAsync(CancellationToken cancel = default) => Task.CompletedTask;

    /// <summary>The login waits for the player between its polls, so it is not counted among the calls a frame waits for.</summary>
    public bool WaitsForPlayer => true;

    public async Task<SocialLoginResult> LogInWithReadPermissionsAsync(
        IReadOnlyList<string> readPermissions, Action<SignInPrompt>? prompt = null, CancellationToken cancel = default)
    {
        try
        {
            return await LogInAsync(readPermissions, prompt, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            log?.Invoke(ServiceLogLevel.Info, "Device login: cancelled by the player.");
            return SocialLoginResult.Cancel();
        }
        catch (ServiceException e)
        {
            return SocialLoginResult.Refused(e.Message);
        }
    }

    private async Task<SocialLoginResult> LogInAsync(IReadOnlyList<string> permissions, Action<SignInPrompt>? prompt, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return SocialLoginResult.Cancel();
        string client = settings.SocialAppId + "|" + settings.SocialClientToken;

        var start = await http.SendAsync(Service, () => Post("v2.6/device/login",
            [new("access_token", client), new("scope", string.Join(',', permissions))]), cancel).ConfigureAwait(false);
        if (!start.Ok) return SocialLoginResult.Refused(CloudHttp.Failure(Service, start).Message);
        var code = CloudHttp.Read(Service, start, CloudJson.Default.DeviceCodeReply);
        if (string.IsNullOrEmpty(code.Code) || string.IsNullOrEmpty(code.UserCode) ||
            !Uri.TryCreate(code.VerificationUri, UriKind.Absolute, out var verification) ||
            (verification.Scheme != Uri.UriSchemeHttps && verification.Scheme != Uri.UriSchemeHttp))
            return SocialLoginResult.Refused("The social network sent a login code that cannot be used.");

        var interval = TimeSpan.FromSeconds(Math.Clamp(code.Interval, 0, 60));
        if (interval < ShortestInterval) interval = ShortestInterval;
        var deadline = time.GetUtcNow() + TimeSpan.FromSeconds(Math.Clamp(code.ExpiresIn, 0, 3600));

        if (prompt is null)
        {
            // Nothing shows the code, so the log does: a user code is no credential, whoever enters it signs this game in as themselves.
            log?.Invoke(ServiceLogLevel.Info, $"Device login: enter the code {code.UserCode} at {LoggedAddress.Of(verification)}");
        }
        else
        {
            try
            {
                prompt(new SignInPrompt(code.UserCode, verification.AbsoluteUri));
            }
            catch (Exception e)
            {
                log?.Invoke(ServiceLogLevel.Error, "Device login: showing the code failed: " + e.Message);
            }
            log?.Invoke(ServiceLogLevel.Info, "Device login: waiting for the player at " + LoggedAddress.Of(verification));
        }
        _ = browser.OpenAsync(verification.AbsoluteUri).ContinueWith(
            t => log?.Invoke(ServiceLogLevel.Warning, "Device login: the browser could not be opened: " + t.Exception?.InnerException?.Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

        while (true)
        {
            if (time.GetUtcNow() + interval > deadline) return RanOut();
            await Task.Delay(interval, time, cancel).ConfigureAwait(false);
            var status = await http.SendAsync(Service, () => Post("v2.6/device/login_status",
                [new("access_token", client), new("code", code.Code)]), cancel).ConfigureAwait(false);
            if (status.Ok)
            {
                var reply = CloudHttp.Read(Service, status, CloudJson.Default.DeviceStatusReply);
                if (string.IsNullOrEmpty(reply.AccessToken))
                    return SocialLoginResult.Refused("The social network agreed to the login without an access token.");
                log?.Invoke(ServiceLogLevel.Info, "Device login: the player agreed.");
                return SocialLoginResult.Success(reply.AccessToken);
            }
            switch (Subcode(status.Body))
            {
                case Pending:
                    continue;
                case SlowDown:
                    interval += interval;
                    continue;
                case Expired:
                    return RanOut();
                default:
                    string refusal = CloudHttp.Failure(Service, status).Message;
                    log?.Invoke(ServiceLogLevel.Info, "Device login: refused: " + refusal);
                    return SocialLoginResult.Refused(refusal);
            }
        }
    }

    private SocialLoginResult RanOut()
    {
        log?.Invoke(ServiceLogLevel.Info, "Device login: the code ran out before the player agreed.");
        return SocialLoginResult.Cancel();
    }

    private HttpRequestMessage Post(string path, KeyValuePair<string, string>[] form) =>
        // In the body, not the query: the client token stays out of every address.
        new(HttpMethod.Post, CloudSettings.At(settings.SocialGraphUrl, path)) { Content = new FormUrlEncodedContent(form) };

    /// <summary>The "error_subcode" of an error answer, or 0.</summary>
    private static int Subcode(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object &&
                   document.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object &&
                   error.TryGetProperty("error_subcode", out var sub) && sub.TryGetInt32(out int value) ? value : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
