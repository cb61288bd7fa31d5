namespace Orvandel.Services;

public enum ServiceLogLevel { Info, Warning, Error }

/// <summary>
/// Where the services write their own log lines (the game passes its log). Called from service threads.
/// </summary>
public delegate void ServiceLog(ServiceLogLevel level, string message);
