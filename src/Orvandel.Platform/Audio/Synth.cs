namespace Orvandel.Platform;

/// <summary>
/// Makes clips in code at the mixer's sample rate: tones, pitch sweeps, noise bursts, note sequences, and mixes
/// and chains of clips. The same arguments always give the same samples. Every sound fades in over its attack and
/// out over its release (in seconds), so it starts and stops without a click; when the sound is shorter than both
/// together, they shrink in proportion.
/// </summary>
public static class Synth
{
    /// <summary>Samples per second of every clip made here.</summary>
    public const int SampleRate = AudioMixer.SampleRate;

    [ThreadStatic] private static bool measuring;

    /// <summary>
    /// The clip <paramref name="make"/> builds, rendered only when the mixer first wants it: the recipe runs once
    /// at once without writing a sample, to learn the length, and again in full on a worker thread. Long music
    /// then costs nothing at start-up, and nothing at all where no one listens.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        int count;
        measuring = true;
        try { count = make().SampleCount; }
        finally { measuring = false; }
        return new AudioClip(name, count, () => make().Samples, SampleRate);
    }

    // While measuring, a clip is only its length; its samples are never asked for.
    private static AudioClip Measured(string name, int count) => new(name, count, () => new float[count], SampleRate);

    /// <summary>The frequency in hertz of a note by its MIDI number (69 is the A at 440 Hz, 60 middle C).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A steady tone of <paramref name="frequencyHz"/> lasting <paramref name="seconds"/>, at <paramref name="volume"/> (0 to 1).</summary>
    public static AudioClip Tone(string name, float frequencyHz, float seconds, float volume = 0.5f,
        Waveform waveform = Waveform.Sine, float attackSeconds = 0.005f, float releaseSeconds = 0.02f)
        => Sweep(name, frequencyHz, frequencyHz, seconds, volume, waveform, attackSeconds, releaseSeconds);

    /// <summary>A tone whose pitch glides evenly from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="seconds"/>.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f,
        Waveform waveform = Waveform.Sine, float attackSeconds = 0.005f, float releaseSeconds = 0.02f)
    {
        CheckFrequency(fromHz, nameof(fromHz));
        CheckFrequency(toHz, nameof(toHz));
        int count = SampleCount(seconds);
        if (measuring) return Measured(name, count);
        var samples = new float[count];
        WriteSweep(samples, fromHz, toHz, Clamp01(volume), waveform);
        ApplyEnvelope(samples, attackSeconds, releaseSeconds);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>White noise from a fixed <paramref name="seed"/>, for hits and rustles.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1,
        float attackSeconds = 0.002f, float releaseSeconds = 0.05f)
    {
        int count = SampleCount(seconds);
        if (measuring) return Measured(name, count);
        var samples = new float[count];
        float v = Clamp01(volume);
        // xorshift needs a state other than zero.
        uint state = (uint)seed;
        if (state == 0) state = 0x9E3779B9u;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = ((state >> 8) / (float)(1 << 24) * 2f - 1f) * v;
        }
        ApplyEnvelope(samples, attackSeconds, releaseSeconds);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Notes one after another, each with its own attack and release so repeated notes stay apart. A note of 0 Hz
    /// is a rest. The clip lasts the sum of the notes' seconds.
    /// </summary>
    public static AudioClip Sequence(string name, (float FrequencyHz, float Seconds)[] notes, float volume = 0.5f,
        Waveform waveform = Waveform.Sine, float attackSeconds = 0.005f, float releaseSeconds = 0.03f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        double total = 0;
        foreach (var (frequencyHz, seconds) in notes)
        {
            CheckFrequency(frequencyHz, nameof(notes));
            CheckSeconds(seconds, nameof(notes));
            total += seconds;
        }
        int length = (int)Math.Round(total * SampleRate);
        if (measuring) return Measured(name, length);
        var samples = new float[length];
        float v = Clamp01(volume);
        double at = 0;
        foreach (var (frequencyHz, seconds) in notes)
        {
            // Note edges come from the running time, so rounding never makes the sequence drift.
            int from = (int)Math.Round(at * SampleRate);
            at += seconds;
            int to = Math.Min(samples.Length, (int)Math.Round(at * SampleRate));
            if (frequencyHz <= 0f || to <= from) continue;
            var note = samples.AsSpan(from, to - from);
            WriteSweep(note, frequencyHz, frequencyHz, v, waveform);
            ApplyEnvelope(note, attackSeconds, releaseSeconds);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clips played together from the same start, as long as the longest, limited to −1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        int length = 0;
        foreach (var clip in clips) length = Math.Max(length, LengthAtMixRate(clip));
        if (measuring) return Measured(name, length);
        var samples = new float[length];
        foreach (var clip in clips) AddAt(samples, clip, 0);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        int length = 0;
        foreach (var clip in clips) length += LengthAtMixRate(clip);
        if (measuring) return Measured(name, length);
        var samples = new float[length];
        int at = 0;
        foreach (var clip in clips) at += AddAt(samples, clip, at);
        return new AudioClip(name, samples, SampleRate);
    }

    private static void WriteSweep(Span<float> samples, float fromHz, float toHz, float volume, Waveform waveform)
    {
        // The phase is summed sample by sample, so a changing pitch never jumps.
        double phase = 0;
        int n = samples.Length;
        for (int i = 0; i < n; i++)
        {
            samples[i] = Shape(waveform, (float)phase) * volume;
            double hz = n > 1 ? fromHz + (toHz - fromHz) * i / (n - 1) : fromHz;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    private static float Shape(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private static void ApplyEnvelope(Span<float> samples, float attackSeconds, float releaseSeconds)
    {
        int n = samples.Length;
        int attack = (int)Math.Round(Math.Max(0f, attackSeconds) * SampleRate);
        int release = (int)Math.Round(Math.Max(0f, releaseSeconds) * SampleRate);
        if (attack + release > n)
        {
            double shrink = (double)n / (attack + release);
            attack = (int)(attack * shrink);
            release = (int)(release * shrink);
        }
        for (int i = 0; i < attack; i++) samples[i] *= (float)i / attack;
        for (int i = 0; i < release; i++) samples[n - 1 - i] *= (float)i / release;
    }

    private static int LengthAtMixRate(AudioClip clip)
        => clip.SampleRate == SampleRate ? clip.SampleCount : (int)Math.Round((double)clip.SampleCount * SampleRate / clip.SampleRate);

    /// <summary>Adds the clip onto <paramref name="into"/> from <paramref name="offset"/>, taking the nearest source sample when rates differ; returns its length at the mix rate.</summary>
    private static int AddAt(float[] into, AudioClip clip, int offset)
    {
        int length = LengthAtMixRate(clip);
        var src = clip.Samples;
        double step = (double)clip.SampleRate / SampleRate;
        for (int i = 0; i < length; i++)
            into[offset + i] += src[Math.Min(src.Length - 1, (int)(i * step))];
        return length;
    }

    private static int SampleCount(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        return (int)Math.Round((double)seconds * SampleRate);
    }

    private static void CheckSeconds(float seconds, string argument)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(argument, seconds, "Durations are finite and not negative.");
    }

    private static void CheckFrequency(float hz, string argument)
    {
        if (!(hz >= 0f) || float.IsInfinity(hz))
            throw new ArgumentOutOfRangeException(argument, hz, "Frequencies are finite and not negative.");
    }

    private static float Clamp01(float v) => v > 1f ? 1f : v > 0f ? v : 0f;
}
