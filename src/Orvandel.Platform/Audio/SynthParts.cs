namespace Orvandel.Platform;

/// <summary>
/// How a clip made by <see cref="Synth"/> is written: its length, and its samples on demand into a span. A mix or
/// a chain writes its clips straight into its own samples, so a long tune built from many clips is made into one
/// array only.
/// </summary>
internal abstract class SynthPart
{
    protected SynthPart(int length) => Length = length;

    /// <summary>Samples at the mixer's rate.</summary>
    public int Length { get; }

    /// <summary>
    /// Writes the samples into <paramref name="target"/>, which is <see cref="Length"/> long: over silence when
    /// <paramref name="add"/> is false, added onto what it holds when true. A sum that began at silence is never
    /// −0, so adding a clip's samples one part at a time gives, bit for bit, what adding the finished clip gives.
    /// </summary>
    public abstract void Write(Span<float> target, bool add);

    /// <summary>The samples in an array of their own.</summary>
    public float[] Render()
    {
        var samples = new float[Length];
        Write(samples, add: false);
        return samples;
    }

    protected static void Put(Span<float> target, int i, float value, bool add)
    {
        if (add) target[i] += value;
        else target[i] = value;
    }
}

/// <summary>The fade in over the attack and out over the release of a sound <c>n</c> samples long.</summary>
internal readonly struct Envelope
{
    private readonly int n, attack, release;

    public Envelope(int n, float attackSeconds, float releaseSeconds)
    {
        this.n = n;
        attack = (int)Math.Round(Math.Max(0f, attackSeconds) * Synth.SampleRate);
        release = (int)Math.Round(Math.Max(0f, releaseSeconds) * Synth.SampleRate);
        // A sound shorter than both together shrinks them in proportion.
        if (attack + release > n)
        {
            double shrink = (double)n / (attack + release);
            attack = (int)(attack * shrink);
            release = (int)(release * shrink);
        }
    }

    /// <summary>Sample <paramref name="i"/> of the sound as the envelope shapes it.</summary>
    public float Apply(int i, float value)
    {
        if (i < attack) value *= (float)i / attack;
        int fromEnd = n - 1 - i;
        if (fromEnd < release) value *= (float)fromEnd / release;
        return value;
    }
}

/// <summary>A tone gliding evenly from one pitch to another.</summary>
internal sealed class SweepPart(int length, float fromHz, float toHz, float volume, Waveform waveform, float attackSeconds, float releaseSeconds)
    : SynthPart(length)
{
    public override void Write(Span<float> target, bool add) =>
        WriteSweep(target, fromHz, toHz, volume, waveform, new Envelope(target.Length, attackSeconds, releaseSeconds), add);

    public static void WriteSweep(Span<float> target, float fromHz, float toHz, float volume, Waveform waveform, Envelope envelope, bool add)
    {
        // The phase is summed sample by sample, so a changing pitch never jumps.
        double phase = 0;
        int n = target.Length;
        for (int i = 0; i < n; i++)
        {
            Put(target, i, envelope.Apply(i, Shape(waveform, (float)phase) * volume), add);
            double hz = n > 1 ? fromHz + (toHz - fromHz) * i / (n - 1) : fromHz;
            phase += hz / Synth.SampleRate;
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
}

/// <summary>White noise from a fixed seed.</summary>
internal sealed class NoisePart(int length, float volume, int seed, float attackSeconds, float releaseSeconds) : SynthPart(length)
{
    public override void Write(Span<float> target, bool add)
    {
        var envelope = new Envelope(target.Length, attackSeconds, releaseSeconds);
        // xorshift needs a state other than zero.
        uint state = (uint)seed;
        if (state == 0) state = 0x9E3779B9u;
        for (int i = 0; i < target.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            Put(target, i, envelope.Apply(i, ((state >> 8) / (float)(1 << 24) * 2f - 1f) * volume), add);
        }
    }
}

/// <summary>Notes one after another, each with its own envelope; a note of 0 Hz is a rest.</summary>
internal sealed class SequencePart(int length, (float FrequencyHz, float Seconds)[] notes, float volume, Waveform waveform,
    float attackSeconds, float releaseSeconds) : SynthPart(length)
{
    public override void Write(Span<float> target, bool add)
    {
        double at = 0;
        foreach (var (frequencyHz, seconds) in notes)
        {
            // Note edges come from the running time, so rounding never makes the sequence drift.
            int from = (int)Math.Round(at * Synth.SampleRate);
            at += seconds;
            int to = Math.Min(target.Length, (int)Math.Round(at * Synth.SampleRate));
            if (frequencyHz <= 0f || to <= from) continue;
            var note = target[from..to];
            SweepPart.WriteSweep(note, frequencyHz, frequencyHz, volume, waveform, new Envelope(note.Length, attackSeconds, releaseSeconds), add);
        }
    }
}

/// <summary>Clips played together from the same start, limited to −1..1.</summary>
internal sealed class MixPart(int length, SynthPart[] parts) : SynthPart(length)
{
    public override void Write(Span<float> target, bool add)
    {
        // The limit applies to this mix's own sum, which then needs samples of its own to be added anywhere.
        if (add)
        {
            var own = Render();
            for (int i = 0; i < own.Length; i++) target[i] += own[i];
            return;
        }
        foreach (var part in parts) part.Write(target[..part.Length], add: true);
        for (int i = 0; i < target.Length; i++) target[i] = Math.Clamp(target[i], -1f, 1f);
    }
}

/// <summary>Clips one after another.</summary>
internal sealed class ConcatPart(int length, SynthPart[] parts) : SynthPart(length)
{
    public override void Write(Span<float> target, bool add)
    {
        int at = 0;
        foreach (var part in parts)
        {
            part.Write(target.Slice(at, part.Length), add: true);
            at += part.Length;
        }
    }
}

/// <summary>A clip that has samples of its own, at any rate: the nearest of its samples is taken at each step of the mix.</summary>
internal sealed class SamplesPart(AudioClip clip) : SynthPart(LengthAtMixRate(clip))
{
    public static int LengthAtMixRate(AudioClip clip)
        => clip.SampleRate == Synth.SampleRate ? clip.SampleCount : (int)Math.Round((double)clip.SampleCount * Synth.SampleRate / clip.SampleRate);

    public override void Write(Span<float> target, bool add)
    {
        var src = clip.Samples;
        double step = (double)clip.SampleRate / Synth.SampleRate;
        for (int i = 0; i < target.Length; i++)
            Put(target, i, src[Math.Min(src.Length - 1, (int)(i * step))], add);
    }
}
