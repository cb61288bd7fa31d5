using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Feeds the mixer's mono stream to the sound card. Without a device the game runs silent: one line in the log,
/// and the mixer keeps time on its own.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private const int BufferSamples = 2048;

    private readonly bool ready;
    private readonly AudioStream stream;
    private readonly float[] buffer = new float[BufferSamples];

    public AudioDevice()
    {
        // A missing sound card is normal here and gets one line of our own, not raylib's warnings as well.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays in silence.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// <summary>Hands the device what the mixer has ready, as many buffers as it asks for.</summary>
    public void Pump(AudioMixer mixer)
    {
        if (!ready) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Read(buffer);
            fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, BufferSamples);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
