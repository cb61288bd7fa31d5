using System.Runtime.InteropServices;

namespace Orvandel.Platform;

/// <summary>
/// Turns an interrupt, a terminate or a hang-up from the system into the game's own quit: the frame under way
/// finishes, the host writes its summary and the log its last lines, and the process exits with the signal's
/// code (128 + its number). A second signal while the first is still being handled ends the process at once.
/// Rides along with the input sources so that the quit is asked for on the main thread, between frames; a wait
/// inside a frame ends early on <see cref="Stopping"/>, so the quit never waits for it.
/// </summary>
public sealed class QuitSignals : IInputSource, IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly CancellationTokenSource stopping = new();
    private int received;

    /// <summary>Listens for SIGINT, SIGTERM and SIGHUP where the system has them.</summary>
    public QuitSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>The signal that asked the game to end, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            int signal = Volatile.Read(ref received);
            return signal == 0 ? null : (PosixSignal)signal;
        }
    }

    /// <summary>Cancelled when the first signal arrives, on the signal's own thread: what a long wait inside a frame watches.</summary>
    public CancellationToken Stopping => stopping.Token;

    /// <summary>The exit code of the convention for a process ended by <see cref="Received"/>, or null.</summary>
    public int? ExitCode => Received switch
    {
        PosixSignal.SIGHUP => 128 + 1,
        PosixSignal.SIGINT => 128 + 2,
        PosixSignal.SIGTERM => 128 + 15,
        _ => null,
    };

    /// <summary>Records <paramref name="signal"/> as if the system had sent it; what the handler does, for tests.</summary>
    public void Raise(PosixSignal signal)
    {
        if (Interlocked.CompareExchange(ref received, (int)signal, 0) == 0) stopping.Cancel();
    }

    public void Fill(InputFrame frame, World world)
    {
        if (Volatile.Read(ref received) != 0) world.QuitRequested = true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
        stopping.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is the game's to handle; a second one means the game did not end, so the default stands.
        context.Cancel = Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0;
        if (context.Cancel) stopping.Cancel();
    }
}
