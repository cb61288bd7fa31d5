namespace Orvandel.CloudFake;

/// <summary>How the fake answers while it is told to fail.</summary>
public enum Fault
{
    /// <summary>Answers as the backend would.</summary>
    None,
    /// <summary>Nothing listens on the port: every connection is refused.</summary>
    RefuseConnections,
    /// <summary>401 with {"error": "Auth token is expired"}, whatever the token.</summary>
    Unauthorized,
    /// <summary>500 with an error body.</summary>
    ServerError,
    /// <summary>503 with an error body.</summary>
    Unavailable,
    /// <summary>200 with a body that is not JSON.</summary>
    MalformedJson,
    /// <summary>Waits <see cref="CloudFake.SlowDelay"/> before it answers as usual; a client that gives up first changes nothing.</summary>
    Slow,
    /// <summary>Never answers; the request stays open until the client gives up.</summary>
    Never,
    /// <summary>200 with a body sent without a length that never ends, until the client gives up.</summary>
    EndlessBody,
    /// <summary>302 to <see cref="CloudFake.RedirectTarget"/> (another host), the request's path and query kept.</summary>
    RedirectElsewhere,
}
