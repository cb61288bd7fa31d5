using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Orvandel.CloudFake;

/// <summary>
/// A stand-in for the hosted backend on this machine (127.0.0.1, a free port): the identity and token services,
/// the realtime database, the file storage and the social network's device login, all on one address and with the
/// backend's paths. It keeps the JSON tree and the stored objects in memory, checks every token (401 for a wrong
/// or expired one), lets a user write only under score/*/*/*/&lt;own id&gt;, serves the database's ordered queries only
/// where its index rules (<see cref="IndexRules"/>) allow them, and can be told to fail. Safe to drive
/// from a test while the game's requests arrive.
/// </summary>
public sealed partial class CloudFake : IAsyncDisposable
{
    public const string DefaultApiKey = "fake-api-key";
    public const string DefaultAppId = "100200300";
    public const string DefaultClientToken = "fake-client-token";
    public const string DefaultBucket = "gs://orvandel-fake";

    /// <summary>Path prefixes of the services, for <see cref="FailAsync"/>.</summary>
    public const string IdentityPath = "/v1/accounts", TokenPath = "/v1/token", DatabasePath = "/score", StoragePath = "/v0/", DevicePath = "/v2.6/";

    private readonly object gate = new();
    private readonly List<(Fault fault, string prefix, int left)> faults = new();
    private readonly Dictionary<string, int> requestCounts = new();
    private readonly Dictionary<string, long> answerBytes = new();
    private TaskCompletionSource changed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int open, held;
    private WebApplication? app;
    private int port;

    private CloudFake(TimeProvider time) { Time = time; }

    /// <summary>The clock by which tokens and login codes run out; a test may move it.</summary>
    public TimeProvider Time { get; }

    /// <summary>The fake's address, "http://127.0.0.1:port".</summary>
    public Uri Address => new($"http://127.0.0.1:{port}");

    public int Port => port;

    public string ApiKey { get; init; } = DefaultApiKey;
    public string AppId { get; init; } = DefaultAppId;
    public string ClientToken { get; init; } = DefaultClientToken;
    public string Bucket { get; init; } = DefaultBucket;

    /// <summary>How long an id token lasts.</summary>
    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Where <see cref="Fault.RedirectElsewhere"/> sends the client: a scheme and host, no path.</summary>
    public string RedirectTarget { get; set; } = "http://localhost:9";

    /// <summary>How long <see cref="Fault.Slow"/> waits, by <see cref="Time"/>.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The operator's credential (the deployment's database secret): only it writes verified/ and removes another
    /// player's entry of the board. Made afresh for each fake.
    /// </summary>
    public string OperatorCredential { get; init; } = "op-" + Guid.NewGuid().ToString("N");

    /// <summary>The setting that gives the operator's verifier its credential.</summary>
    public string OperatorSetting() => "--Online:OperatorCredential=" + OperatorCredential;

    /// <summary>Whether <paramref name="auth"/> is the operator's credential.</summary>
    private bool IsOperator(string auth) => auth.Length > 0 && auth == OperatorCredential;

    /// <summary>Where log lines of the fake go (the command line prints them).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Starts the fake on <paramref name="port"/> (0: a free one) with the clock <paramref name="time"/>
    /// (default: the system's).
    /// </summary>
    public static async Task<CloudFake> StartAsync(int port = 0, TimeProvider? time = null, Action<CloudFake>? configure = null)
    {
        var fake = new CloudFake(time ?? TimeProvider.System);
        configure?.Invoke(fake);
        fake.port = port;
        await fake.ListenAsync().ConfigureAwait(false);
        return fake;
    }

    /// <summary>
    /// The settings a client uses to reach this fake, as "Online:…" keys: the cloud provider with every address
    /// pointing here.
    /// </summary>
    public Dictionary<string, string?> ClientSettings()
    {
        string at = Address.AbsoluteUri.TrimEnd('/');
        return new Dictionary<string, string?>
        {
            ["Online:Provider"] = "cloud",
            ["Online:IdentityUrl"] = at,
            ["Online:TokenUrl"] = at,
            ["Online:DatabaseUrl"] = at,
            ["Online:StorageUrl"] = at,
            ["Online:StorageBucket"] = Bucket,
            ["Online:SocialGraphUrl"] = at,
            ["Online:ApiKey"] = ApiKey,
            ["Online:SocialAppId"] = AppId,
            ["Online:SocialClientToken"] = ClientToken,
        };
    }

    /// <summary>
    /// Makes the next <paramref name="times"/> requests whose path starts with <paramref name="prefix"/> (all when
    /// null) fail with <paramref name="fault"/>. <see cref="Fault.RefuseConnections"/> closes the port for every
    /// request until <see cref="HealAsync"/>.
    /// </summary>
    public async Task FailAsync(Fault fault, string? prefix = null, int times = int.MaxValue)
    {
        if (fault == Fault.RefuseConnections)
        {
            await StopListeningAsync().ConfigureAwait(false);
            return;
        }
        lock (gate) faults.Add((fault, prefix ?? "/", times));
    }

    /// <summary>Ends every fault: the port listens again and every request is answered as usual.</summary>
    public async Task HealAsync()
    {
        lock (gate) faults.Clear();
        if (app is null) await ListenAsync().ConfigureAwait(false);
    }

    /// <summary>How many requests arrived whose path starts with <paramref name="prefix"/>.</summary>
    public int RequestCount(string prefix)
    {
        lock (gate) return requestCounts.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal)).Sum(p => p.Value);
    }

    /// <summary>How many requests are being answered now (arrived, not yet answered or given up).</summary>
    public int Open { get { lock (gate) return open; } }

    /// <summary>How many requests a <see cref="Fault.Slow"/> or <see cref="Fault.Never"/> holds back now.</summary>
    public int Held { get { lock (gate) return held; } }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds, looking again each time a request arrives or ends (or is
    /// held back); fails with <see cref="TimeoutException"/> after <paramref name="patience"/> (default 10 s of
    /// real time), so that a test that waits for what never comes ends instead of hanging. Cancelling
    /// <paramref name="cancel"/> stops the wait.
    /// </summary>
    public async Task UntilAsync(Func<CloudFake, bool> condition, TimeSpan? patience = null, CancellationToken cancel = default)
    {
        using var giveUp = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        giveUp.CancelAfter(patience ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            Task next;
            lock (gate) next = changed.Task;
            if (condition(this)) return;
            try
            {
                await next.WaitAsync(giveUp.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException("The fake never reached the state the test waits for.");
            }
        }
    }

    /// <summary>Wakes every <see cref="UntilAsync"/>; called under the gate.</summary>
    private void Changed()
    {
        var old = changed;
        changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        old.TrySetResult();
    }

    /// <summary>How many bytes of answer bodies went out for requests whose path starts with <paramref name="prefix"/>.</summary>
    public long AnswerBytes(string prefix)
    {
        lock (gate) return answerBytes.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal)).Sum(p => p.Value);
    }

    /// <summary>Every secret the fake has handed out or accepts, so a test can check that none reached a log.</summary>
    public IReadOnlyList<string> Secrets()
    {
        lock (gate)
        {
            var all = new List<string> { ApiKey, ClientToken, OperatorCredential };
            all.AddRange(socialTokens.Keys);
            all.AddRange(idTokens.Keys);
            all.AddRange(refreshTokens.Keys);
            all.AddRange(objects.Values.Select(o => o.DownloadToken));
            all.AddRange(deviceCodes.Values.Select(c => c.Code));
            return all;
        }
    }

    public async ValueTask DisposeAsync() => await StopListeningAsync().ConfigureAwait(false);

    private async Task ListenAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Signals belong to whoever runs the fake (a test, or the command line), not to each start of its port.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var started = builder.Build();
        started.Run(Handle);
        await started.StartAsync().ConfigureAwait(false);
        if (port == 0)
        {
            string bound = started.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) is Microsoft.AspNetCore.Hosting.Server.IServer server
                ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First() : throw new InvalidOperationException("No server.");
            port = new Uri(bound).Port;
        }
        app = started;
    }

    private async Task StopListeningAsync()
    {
        var running = app;
        app = null;
        if (running is null) return;
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            await running.StopAsync(patience.Token).ConfigureAwait(false);
        await running.DisposeAsync().ConfigureAwait(false);
    }

    private async Task Handle(HttpContext context)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "/";
        int question = target.IndexOf('?');
        string path = question < 0 ? target : target[..question];
        Fault fault = Fault.None;
        lock (gate)
        {
            string counted = path.StartsWith("/v0/", StringComparison.Ordinal) ? "/v0/" : path;
            requestCounts[counted] = requestCounts.GetValueOrDefault(counted) + 1;
            open++;
            for (int i = 0; i < faults.Count; i++)
            {
                var (f, prefix, left) = faults[i];
                if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
                fault = f;
                if (left == 1) faults.RemoveAt(i); else faults[i] = (f, prefix, left == int.MaxValue ? left : left - 1);
                break;
            }
            if (fault is Fault.Slow or Fault.Never) held++;
            Changed();
        }
        var aborted = context.RequestAborted;
        try
        {
            switch (fault)
            {
                case Fault.Unauthorized:
                    await Answer(context, 401, "{\"error\":\"Auth token is expired\"}").ConfigureAwait(false);
                    return;
                case Fault.ServerError:
                    await Answer(context, 500, "{\"error\":\"Internal server error\"}").ConfigureAwait(false);
                    return;
                case Fault.Unavailable:
                    await Answer(context, 503, "{\"error\":\"Service unavailable\"}").ConfigureAwait(false);
                    return;
                case Fault.MalformedJson:
                    await Answer(context, 200, "{\"name\": \"images/x\", \"downloadTokens\": [1, 2").ConfigureAwait(false);
                    return;
                case Fault.Never:
                    await Task.Delay(Timeout.Infinite, aborted).ConfigureAwait(false);
                    return;
                case Fault.Slow:
                    await Task.Delay(SlowDelay, Time, aborted).ConfigureAwait(false);
                    lock (gate) { held--; fault = Fault.None; Changed(); }
                    break;
                case Fault.EndlessBody:
                    context.Response.StatusCode = 200;
                    context.Response.ContentType = "application/json";
                    var chunk = System.Text.Encoding.ASCII.GetBytes("{\"x\":\"" + new string('x', 64 * 1024 - 6));
                    while (true) await context.Response.Body.WriteAsync(chunk, aborted).ConfigureAwait(false);
                case Fault.RedirectElsewhere:
                    context.Response.StatusCode = 302;
                    context.Response.Headers.Location = RedirectTarget.TrimEnd('/') + target;
                    return;
            }
            var query = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(question < 0 ? "" : target[question..]);
            string Query(string key) => query.TryGetValue(key, out var v) ? v.ToString() : "";
            var (status, body, type) = await Route(context, path, Query).ConfigureAwait(false);
            long size = body is byte[] raw ? raw.Length : Encoding.UTF8.GetByteCount((string)body);
            lock (gate) answerBytes[path] = answerBytes.GetValueOrDefault(path) + size;
            await Answer(context, status, body, type).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            // The client gave up: nothing was done for it.
        }
        finally
        {
            lock (gate)
            {
                if (fault is Fault.Slow or Fault.Never) held--;
                open--;
                Changed();
            }
        }
    }

    private async Task<(int, object, string)> Route(HttpContext context, string path, Func<string, string> query)
    {
        string method = context.Request.Method;
        if (method == "POST" && path == "/v1/accounts:signInWithIdp") return Json(SignInWithIdp(query("key"), await Text(context)));
        if (method == "POST" && path == "/v1/token") return Json(Refresh(query("key"), await Form(context)));
        if (method == "POST" && path == "/v2.6/device/login") return Json(DeviceLogin(await Form(context)));
        if (method == "POST" && path == "/v2.6/device/login_status") return Json(DeviceStatus(await Form(context)));
        if (path.StartsWith("/v0/b/", StringComparison.Ordinal))
        {
            if (method == "POST") return Storage(await Upload(context, path, query("name")));
            if (method == "GET") return Storage(Download(path, query("alt"), query("token"), Bearer(context)));
        }
        if (method == "GET" && path.StartsWith("/photos/", StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal))
            return (200, Picture.Png(Uri.UnescapeDataString(path[8..^4])), "image/png");
        if (path.EndsWith(".json", StringComparison.Ordinal) && (method == "GET" || method == "PUT"))
            return Json(method == "GET" ? DatabaseRead(path, query("auth"), query) : DatabaseWrite(path, query("auth"), await Text(context)));
        return (404, "{\"error\":\"Not found\"}", "application/json");
    }

    private static (int, object, string) Json((int status, string body) answer) => (answer.status, answer.body, "application/json");

    private static (int, object, string) Storage((int status, object body, string type) answer) => answer;

    private static async Task Answer(HttpContext context, int status, object body, string type = "application/json")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        byte[] bytes = body as byte[] ?? Encoding.UTF8.GetBytes((string)body);
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<string> Text(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<Dictionary<string, string>> Form(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        return form.ToDictionary(p => p.Key, p => p.Value.ToString());
    }

    private static string Bearer(HttpContext context)
    {
        string header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "";
    }

    private static string NewSecret(int bytes = 24) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private void Say(string line) => Log?.Invoke(line);

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
