using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvandel.Services.Cloud;

/// <summary>An answer of the backend: its status and its body as text.</summary>
internal readonly record struct CloudResponse(HttpStatusCode Status, string Body)
{
    public bool Ok => (int)Status is >= 200 and < 300;
}

/// <summary>
/// The one HTTP client of the cloud provider (HTTP/2 where the server offers it) and the rules every request
/// follows: a request with no whole answer within the time limit fails as unavailable, a transport failure fails
/// as unavailable, an answer is read only up to its size limit (counted as it arrives, whether or not the server
/// gave a length), a redirect is never followed (tokens travel in the address), and the log line of a request
/// shows its address without the query's values, where keys and tokens travel. Safe to use from several threads.
/// </summary>
internal sealed class CloudHttp
{
    /// <summary>Answers larger than this are refused rather than read whole.</summary>
    private const int MaxAnswerBytes = 16 * 1024 * 1024;

    private readonly ServiceLog? log;
    private readonly TimeProvider time;

    public CloudHttp(TimeSpan timeout, ServiceLog? log, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        Timeout = timeout;
        this.log = log;
        this.time = time ?? TimeProvider.System;
        Client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = timeout,
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
        })
        {
            DefaultRequestVersion = HttpVersion.Version20,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
            // Each request has its own limit below, over the whole answer.
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>The provider's one client.</summary>
    public HttpClient Client { get; }

    public TimeSpan Timeout { get; }

    /// <summary>
    /// Sends the request that <paramref name="make"/> builds and reads the whole answer. Faults with
    /// <see cref="ServiceException"/> (<see cref="ServiceError.Unavailable"/>) when nothing usable came back in
    /// time; an answer with an error status is returned, not thrown. Cancelling <paramref name="cancel"/> cancels.
    /// </summary>
    public async Task<CloudResponse> SendAsync(string service, Func<HttpRequestMessage> make, CancellationToken cancel)
    {
        using var request = make();
        string shown = request.Method + " " + LoggedAddress.Of(request.RequestUri!);
        // The limit runs on the services' clock, so a test can move past it rather than sit it out.
        using var deadline = new CancellationTokenSource(Timeout, time);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, deadline.Token);
        var watch = Stopwatch.StartNew();
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 300 and < 400)
            {
                string to = response.Headers.Location is { } location ? LoggedAddress.Of(new Uri(request.RequestUri!, location)) : "nowhere";
                log?.Invoke(ServiceLogLevel.Warning, $"Cloud {service}: {shown} -> {(int)response.StatusCode} redirect to {to}, not followed");
                throw new ServiceException(ServiceError.Failed, $"The {service} answered with a redirect ({(int)response.StatusCode}), which is not followed.");
            }
            byte[] bytes;
            try
            {
                bytes = await BoundedContent.ReadAsync(response.Content, MaxAnswerBytes, $"The {service}'s answer", limit.Token).ConfigureAwait(false);
            }
            catch (ServiceException e)
            {
                log?.Invoke(ServiceLogLevel.Warning, $"Cloud {service}: {shown} -> {(int)response.StatusCode}, {e.Message}");
                throw;
            }
            string body = System.Text.Encoding.UTF8.GetString(bytes);
            log?.Invoke(ServiceLogLevel.Info, $"Cloud {service}: {shown} -> {(int)response.StatusCode} ({watch.ElapsedMilliseconds} ms)");
            return new CloudResponse(response.StatusCode, body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            log?.Invoke(ServiceLogLevel.Warning, $"Cloud {service}: {shown} -> no answer within {Seconds(Timeout)} s");
            throw new ServiceException(ServiceError.Unavailable, $"The {service} did not answer within {Seconds(Timeout)} s.");
        }
        catch (HttpRequestException e)
        {
            log?.Invoke(ServiceLogLevel.Warning, $"Cloud {service}: {shown} -> failed: {e.Message}");
            throw new ServiceException(ServiceError.Unavailable, $"The {service} could not be reached: {e.Message}", e);
        }
    }

    /// <summary>The answer's body read as <typeparamref name="T"/>; faults with <see cref="ServiceError.InvalidData"/> when it is not that.</summary>
    public static T Read<T>(string service, CloudResponse response, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(response.Body, type)
                ?? throw new ServiceException(ServiceError.InvalidData, $"The {service} sent an empty answer.");
        }
        catch (JsonException)
        {
            throw new ServiceException(ServiceError.InvalidData, $"The {service} sent an answer that is not the JSON it should be.");
        }
    }

    /// <summary>
    /// The failure an error answer stands for: 401 a refused token, 404 nothing there, 429 and 5xx the service out
    /// of reach for now, anything else a plain failure; the message carries the service's own error text.
    /// </summary>
    public static ServiceException Failure(string service, CloudResponse response)
    {
        int code = (int)response.Status;
        var kind = code switch
        {
            401 => ServiceError.InvalidToken,
            404 => ServiceError.NotFound,
            429 or >= 500 => ServiceError.Unavailable,
            _ => ServiceError.Failed,
        };
        string? text = ErrorText(response.Body);
        return new ServiceException(kind, $"The {service} answered {code}" + (text is null ? "." : ": " + text));
    }

    /// <summary>The error text of an answer shaped {"error": "…"} or {"error": {"message": "…"}}, shortened.</summary>
    public static string? ErrorText(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("error", out var error)) return null;
            string? text = error.ValueKind switch
            {
                JsonValueKind.String => error.GetString(),
                JsonValueKind.Object when error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String => m.GetString(),
                _ => null,
            };
            return text is { Length: > 200 } ? text[..200] + "…" : text;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
