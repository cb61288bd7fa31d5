namespace Orvandel.Services.Local;

/// <summary>
/// Writes the web address to the log instead of opening it: for runs without a desktop ("--no-browser", CI).
/// The line is "Open web address: " followed by the address without the values of its query
/// (<see cref="LoggedAddress"/>): a shared picture's address carries its download token there. The whole
/// addresses are kept in <see cref="Opened"/>.
/// </summary>
public sealed class LoggingBrowser : IBrowser
{
    private readonly ServiceLog log;

    public LoggingBrowser(ServiceLog log) { this.log = log; }

    /// <summary>The addresses opened so far, oldest first.</summary>
    public IReadOnlyList<string> Opened { get { lock (opened) return opened.ToArray(); } }

    private readonly List<string> opened = new();

    public Task OpenAsync(string address) =>
        ServiceTask.From(() =>
        {
            var (uri, handedOn) = WebAddress.Check(address);
            lock (opened) opened.Add(handedOn);
            log(ServiceLogLevel.Info, "Open web address: " + LoggedAddress.Of(uri));
        });
}
