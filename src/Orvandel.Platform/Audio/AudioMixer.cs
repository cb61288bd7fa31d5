namespace Orvandel.Platform;

/// <summary>
/// Mixes every playing source into one mono stream, once per frame, by the frame's unscaled time. The mixed
/// samples wait in a ring of about half a second for the audio device, which takes them with <see cref="Read"/>;
/// when the device falls behind the oldest samples are dropped. With no listener (headless, or no sound card) it
/// mixes nothing at all. Play positions move on whether or not anything listens, so a clip ends at the same moment
/// with or without sound.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples per second the game's clips are made at, and of the mixed stream unless a device asks for its own rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Samples per second of the mixed stream: <see cref="SampleRate"/>, or the sound device's own rate.</summary>
    public int MixRate { get; private set; } = SampleRate;

    // Keeps the scratch buffer small; a long frame is mixed in several pieces.
    private const int ChunkSamples = 4096;

    private readonly List<AudioSource> sources = new();
    private readonly float[] scratch = new float[ChunkSamples];
    private SampleRing ring = new(SampleRate / 2);
    private double elapsedSeconds;
    private long samplesMixed;

    /// <summary>Samples mixed since the mixer started, silent ones included.</summary>
    public long SamplesMixed => samplesMixed;

    /// <summary>Mixed samples waiting for the device, at most <see cref="BufferCapacity"/>.</summary>
    public int BufferedSamples => ring.Count;

    /// <summary>How many samples the ring holds when full (half a second).</summary>
    public int BufferCapacity => ring.Capacity;

    /// <summary>
    /// Whether anything hears the stream: a sound device, or a test reading it. Without a listener the mixer only
    /// moves the play positions on, exactly as mixing would, and buffers nothing.
    /// </summary>
    public bool HasListener { get; set; } = true;

    /// <summary>The number of volume groups a source can belong to (see <see cref="AudioSource.Group"/>).</summary>
    public const int GroupCount = 4;

    private readonly float[] groupVolumes = [1f, 1f, 1f, 1f];

    /// <summary>Loudness of the whole stream from 0 (silent) to 1 (clamped). Silence still moves every clip on.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    private float masterVolume = 1f;

    /// <summary>The loudness from 0 to 1 that scales every source of <paramref name="group"/>.</summary>
    public float GroupVolume(int group) => groupVolumes[Math.Clamp(group, 0, GroupCount - 1)];

    /// <summary>Sets the loudness of every source of <paramref name="group"/>, from 0 to 1 (clamped), from the next mixed sample on.</summary>
    public void SetGroupVolume(int group, float volume) =>
        groupVolumes[Math.Clamp(group, 0, GroupCount - 1)] = Math.Clamp(float.IsNaN(volume) ? 1f : volume, 0f, 1f);

    /// <summary>The number of sources the mixer hears now: enabled sources on active objects.</summary>
    public int SourceCount => sources.Count;

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>
    /// Mixes at <paramref name="samplesPerSecond"/> from now on, so that a sound device running at that rate takes the
    /// stream as it is, with nothing converting it on the way. Call it before the device starts reading; a rate
    /// outside 8,000 to 384,000 is refused with a log line and the mix keeps its rate.
    /// </summary>
    public void UseMixRate(int samplesPerSecond)
    {
        if (samplesPerSecond == MixRate) return;
        if (samplesPerSecond is < 8000 or > 384000)
        {
            Log.Warning($"Audio: a mix rate of {samplesPerSecond} samples a second is out of range; mixing at {MixRate}.");
            return;
        }
        MixRate = samplesPerSecond;
        ring = new SampleRing(samplesPerSecond / 2);
        samplesMixed = (long)Math.Round(elapsedSeconds * MixRate);
    }

    /// <summary>
    /// Copies the oldest mixed samples into <paramref name="destination"/> and fills the rest with silence. Safe to
    /// call from the audio device's thread. Returns how many mixed samples were copied.
    /// </summary>
    public int Read(Span<float> destination) => ring.Read(destination);

    /// <summary>Mixes the samples that fall in the next <paramref name="unscaledDeltaSeconds"/>.</summary>
    internal void Advance(float unscaledDeltaSeconds)
    {
        if (!(unscaledDeltaSeconds > 0f)) return;
        elapsedSeconds += unscaledDeltaSeconds;
        // Counting from the start keeps the rounding of each frame from adding up to drift.
        long target = (long)Math.Round(elapsedSeconds * MixRate);
        long remaining = target - samplesMixed;
        samplesMixed = target;
        while (remaining > 0)
        {
            int n = (int)Math.Min(remaining, ChunkSamples);
            if (!HasListener)
            {
                for (int i = 0; i < sources.Count; i++) sources[i].SkipAhead(n, MixRate);
                remaining -= n;
                continue;
            }
            MixChunk(n);
            ring.Write(scratch.AsSpan(0, n));
            remaining -= n;
        }
    }

    private void MixChunk(int count)
    {
        Array.Clear(scratch, 0, count);
        for (int i = 0; i < sources.Count; i++) sources[i].MixInto(scratch, count, masterVolume * groupVolumes[sources[i].Group], MixRate);
        for (int i = 0; i < count; i++)
        {
            float s = scratch[i];
            // A broken clip must not turn the whole stream into noise.
            scratch[i] = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
        }
    }
}
