using System.Runtime.InteropServices;

namespace Orvandel.Platform.Tests.Hosts;

public class QuitSignalsTests
{
    /// <summary>Plays the system's part: a signal arrives on another thread while the frames run.</summary>
    private sealed class SignalAtFrame(QuitSignals signals, int frame, PosixSignal signal) : IInputSource
    {
        public void Fill(InputFrame input, World world)
        {
            if (world.Time.FrameCount == frame) Task.Run(() => signals.Raise(signal)).Wait();
        }
    }

    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void A_signal_ends_the_run_as_a_quit_does_with_its_summary_and_exit_code(PosixSignal signal, int exitCode)
    {
        using var world = new World(1);
        using var signals = new QuitSignals();
        world.InputSources.Add(new SignalAtFrame(signals, 30, signal));
        world.InputSources.Add(signals);
        var output = new StringWriter();

        int code = new HeadlessHost(output).Run(world, new HostOptions { Headless = true, QuitAfterSeconds = 5 });

        Assert.Equal(0, code);
        // The frame that met the signal finishes, and no other starts.
        // Frame 31 met the signal (the count grows after input): it finishes, and no other starts.
        Assert.StartsWith("summary {\"frames\":31,", output.ToString());
        Assert.Equal(signal, signals.Received);
        Assert.Equal(exitCode, signals.ExitCode);
    }

    [Fact]
    public void Without_a_signal_nothing_asks_to_quit()
    {
        using var world = new World(1);
        using var signals = new QuitSignals();
        world.InputSources.Add(signals);

        world.Run(1);

        Assert.False(world.QuitRequested);
        Assert.Null(signals.Received);
        Assert.Null(signals.ExitCode);
    }
}
