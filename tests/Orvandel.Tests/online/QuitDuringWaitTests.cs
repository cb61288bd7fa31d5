/*
 * Checks that a quit signal raised while a frame waits for a service call ends that wait: the
 * frame returns with the call still running, and the next frame requests the quit.
 */
using System.Runtime.InteropServices;
using Orvandel.Platform;

namespace Orvandel.Tests.Online;

public class QuitDuringWaitTests
{
    [Fact]
    public void AQuitSignalEndsTheFramesWaitForTheServicesAtOnce()
    {
        using var signals = new QuitSignals();
        using var online = new OnlineScene(stopping: signals.Stopping);
        online.World.InputSources.Add(signals);
        online.Scene.RunSeconds(1.5);
        using var release = new ManualResetEventSlim();
        // A call that would keep every frame waiting until its time limit.
        var stuck = online.Services.Calls.Run(() => release.Wait(TimeSpan.FromSeconds(60)));
        // Raised from a timer thread after 200 ms, because the test's own thread is then blocked
        // inside the frame.
        using var signal = new Timer(_ => signals.Raise(PosixSignal.SIGTERM), null, 200, Timeout.Infinite);

        online.Scene.Frames(1);

        Assert.False(stuck.IsCompleted);
        Assert.DoesNotContain(online.GameLines, l => l.Contains("still had calls under way"));
        online.Scene.Frames(1);
        Assert.True(online.World.QuitRequested);
        release.Set();
    }
}
