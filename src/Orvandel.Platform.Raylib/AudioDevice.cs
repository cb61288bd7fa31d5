using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Feeds the mixer's mono stream to the sound card. The sound card's own thread takes the samples as it needs
/// them, straight from the mixer's ring, so a frame never waits for it. Without a device the game runs silent:
/// one line in the log, and the mixer only keeps time.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private const int BufferSamples = 2048;

    // The device thread reaches the mixer through here: a callback from native code carries no object.
    private static AudioMixer? feeding;

    private readonly bool ready;
    private readonly AudioStream stream;

    public AudioDevice(AudioMixer mixer)
    {
        mixer.HasListener = false;
        // A missing sound card is normal here and gets one line of our own, not raylib's warnings as well.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays in silence.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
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
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Volatile.Write(ref feeding, null);
        Raylib.CloseAudioDevice();
    }
}
