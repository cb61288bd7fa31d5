using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Feeds the mixer's mono stream to the sound card. The sound card's own thread takes the samples as it needs
/// them, straight from the mixer's ring, so a frame never waits for it. The mixer runs at the device's own rate,
/// so nothing converts the stream on the way. A device that takes samples faster than they play (the null device
/// of a machine without a sound card) is held to real time. Without a device the game runs silent: one line in
/// the log, and the mixer only keeps time.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private const int BufferSamples = 2048;

    // The device thread reaches the mixer through here: a callback from native code carries no object.
    private static AudioMixer? feeding;

    // A device may run this far ahead of real time (its own buffers) before its thread is made to wait.
    private const double AheadAllowanceSeconds = 0.25;

    private static int pacedRate;
    private static long pacingStart;
    private static long framesTaken;

    private readonly bool ready;
    private readonly AudioStream stream;

    public AudioDevice(AudioMixer mixer)
    {
        mixer.HasListener = false;
        // A missing sound card is normal here and gets one line of our own, not raylib's warnings as well.
        AlsaQuiet.Install();
        int deviceRate = DeviceRate.TakeOpened();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays in silence.");
            return;
        }
        if (deviceRate > 0)
        {
            mixer.UseMixRate(deviceRate);
            Log.Info($"Sound device: {deviceRate} samples a second.");
        }
        else Log.Warning($"Audio: the device did not tell its rate; mixing at {mixer.MixRate} samples a second.");
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = Raylib.LoadAudioStream((uint)mixer.MixRate, 32, 1);
        pacedRate = mixer.MixRate;
        pacingStart = 0;
        framesTaken = 0;
        Volatile.Write(ref feeding, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        mixer.HasListener = true;
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames);
        var mixer = Volatile.Read(ref feeding);
        if (mixer is null) { samples.Clear(); return; }
        try
        {
            mixer.Read(samples);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a gap of silence is the lesser harm.
            samples.Clear();
        }
        KeepToRealTime(frames);
    }

    // Runs on the device's thread: a device that asks for more than has played waits for real time to catch up.
    private static void KeepToRealTime(uint frames)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (pacingStart == 0) pacingStart = now;
        framesTaken += frames;
        double played = (double)(now - pacingStart) / System.Diagnostics.Stopwatch.Frequency;
        double ahead = (double)framesTaken / pacedRate - played;
        if (ahead < -AheadAllowanceSeconds)
        {
            // Behind (the process was stopped, or the device paused): start counting afresh rather than owe time.
            pacingStart = now;
            framesTaken = 0;
            return;
        }
        if (ahead > AheadAllowanceSeconds) Thread.Sleep((int)((ahead - AheadAllowanceSeconds) * 1000.0) + 1);
    }

    /// <summary>Plays <paramref name="mixer"/>'s stream from now on instead of the one it fed (a visiting world's sound, then back).</summary>
    public void Feed(AudioMixer mixer)
    {
        if (!ready) return;
        mixer.UseMixRate(pacedRate);
        mixer.HasListener = true;
        Volatile.Write(ref feeding, mixer);
    }

    public void Dispose()
    {
        if (!ready) return;
        // First the callback stops mixing and waiting for real time: it runs under the sound library's lock, and
        // while it waits there, stopping the stream (which takes that lock) could wait for many seconds.
        Volatile.Write(ref feeding, null);
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
