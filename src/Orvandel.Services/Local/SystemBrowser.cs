using System.Diagnostics;

namespace Orvandel.Services.Local;

/// <summary>
/// Opens web addresses with the operating system's handler (xdg-open on Linux, open on macOS, the shell's
/// association on Windows). The address goes to the handler as one argument, never through a command line that a
/// shell would read.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public Task OpenAsync(string address) =>
        ServiceTask.From(() =>
        {
            var (_, handedOn) = WebAddress.Check(address);
            var start = StartInfo(handedOn);
            try
            {
                using var process = Process.Start(start);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                throw new ServiceException(ServiceError.Failed, "No program could open the web address: " + e.Message, e);
            }
        });

    /// <summary>How the handler is started for <paramref name="address"/> on this system.</summary>
    internal static ProcessStartInfo StartInfo(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's own association for http and https; the scheme has been checked, so nothing else runs.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }
}
