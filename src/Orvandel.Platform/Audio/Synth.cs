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

    // While a recipe is planned, a clip is only its length and how to write it: no samples are made.
    [ThreadStatic] private static bool planning;

    /// <summary>
    /// The clip <paramref name="make"/> builds, rendered only when the mixer first wants it: the recipe runs once
    /// at once without writing a sample, to learn the length, and again in full on a worker thread. Long music
    /// then costs nothing at start-up, and nothing at all where no one listens. The clips the recipe is built from
    /// are written straight into the finished samples, which are the only ones it makes.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        int count = Plan(make).SampleCount;
        return new AudioClip(name, count, () => RenderPlanned(Plan(make)), SampleRate);
    }

    /// <summary>
    /// The clip <paramref name="make"/> builds, rendered now into its own samples only: the clips it is built from
    /// are written straight into them and never made on their own.
    /// </summary>
    public static AudioClip Rendered(Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var planned = Plan(make);
        return new AudioClip(planned.Name, RenderPlanned(planned), SampleRate);
    }

    private static AudioClip Plan(Func<AudioClip> make)
    {
        bool outer = planning;
        planning = true;
        try { return make(); }
        finally { planning = outer; }
    }

    // A recipe may end in a clip that is not a planned one (one it was given): its samples are then its own.
    private static float[] RenderPlanned(AudioClip clip) => clip.Recipe is { } part ? part.Render() : clip.Samples;

    /// <summary>A clip of <paramref name="part"/>: while planning only its length and recipe, otherwise its samples, made now.</summary>
    private static AudioClip Made(string name, SynthPart part) =>
        planning ? new AudioClip(name, part) : new AudioClip(name, part.Render(), SampleRate);

    private static SynthPart PartOf(AudioClip clip) => clip.Recipe ?? new SamplesPart(clip);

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
        return Made(name, new SweepPart(count, fromHz, toHz, Clamp01(volume), waveform, attackSeconds, releaseSeconds));
    }

    /// <summary>White noise from a fixed <paramref name="seed"/>, for hits and rustles.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1,
        float attackSeconds = 0.002f, float releaseSeconds = 0.05f)
        => Made(name, new NoisePart(SampleCount(seconds), Clamp01(volume), seed, attackSeconds, releaseSeconds));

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
        return Made(name, new SequencePart(length, notes, Clamp01(volume), waveform, attackSeconds, releaseSeconds));
    }

    /// <summary>The clips played together from the same start, as long as the longest, limited to −1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var parts = Array.ConvertAll(clips, PartOf);
        int length = 0;
        foreach (var part in parts) length = Math.Max(length, part.Length);
        return Made(name, new MixPart(length, parts));
    }

    /// <summary>The clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var parts = Array.ConvertAll(clips, PartOf);
        int length = 0;
        foreach (var part in parts) length += part.Length;
        return Made(name, new ConcatPart(length, parts));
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
