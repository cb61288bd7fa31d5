namespace Orvandel.Platform.Tests;

public class SynthTests
{
    public static TheoryData<string, int> Lengths => new()
    {
        { "tone", 22050 },
        { "sweep", 4410 },
        { "noise", 1323 },
        { "sequence", 19845 },
        { "mix", 22050 },
        { "concat", 26460 },
        { "empty tone", 0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void ClipsHaveTheAskedLength(string kind, int expectedSamples)
    {
        var clip = kind switch
        {
            "tone" => Synth.Tone("t", 440f, 0.5f),
            "sweep" => Synth.Sweep("s", 200f, 800f, 0.1f, waveform: Waveform.Square),
            "noise" => Synth.Noise("n", 0.03f),
            "sequence" => Synth.Sequence("q", [(440f, 0.15f), (0f, 0.1f), (660f, 0.2f)]),
            "mix" => Synth.Mix("m", Synth.Tone("a", 440f, 0.5f), Synth.Tone("b", 660f, 0.25f)),
            "concat" => Synth.Concat("c", Synth.Tone("a", 440f, 0.5f), Synth.Tone("b", 660f, 0.1f)),
            _ => Synth.Tone("e", 440f, 0f),
        };

        Assert.Equal(expectedSamples, clip.Samples.Length);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.Equal((float)expectedSamples / Synth.SampleRate, clip.Length, 5);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsPitchAndStaysWithinItsVolume(Waveform waveform)
    {
        var clip = Synth.Tone("t", 441f, 1f, volume: 0.4f, waveform: waveform);

        // Every waveform crosses upward through its middle once per period.
        int rising = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) rising++;
        Assert.InRange(rising, 439, 442);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.39f, 0.4f);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Fact]
    public void SweepRisesFromItsFirstToItsLastPitch()
    {
        var clip = Synth.Sweep("s", 100f, 1000f, 1f);
        int RisingIn(int from, int to)
        {
            int n = 0;
            for (int i = Math.Max(1, from); i < to; i++)
                if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) n++;
            return n;
        }

        // A tenth of a second at each end: 100 to 190 Hz gives about 14.5 periods, 910 to 1000 Hz about 95.5.
        Assert.InRange(RisingIn(0, 4410), 13, 16);
        Assert.InRange(RisingIn(39690, 44100), 93, 98);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeed()
    {
        var a = Synth.Noise("a", 0.1f, seed: 7);
        var b = Synth.Noise("b", 0.1f, seed: 7);
        var c = Synth.Noise("c", 0.1f, seed: 8);

        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        Assert.InRange(a.Samples.Max(MathF.Abs), 0.3f, 0.5f);
        // Noise centres on zero rather than drifting to one side.
        Assert.InRange(a.Samples.Average(), -0.05f, 0.05f);
    }

    [Fact]
    public void SequenceRestsAreSilentAndNotesSound()
    {
        var clip = Synth.Sequence("q", [(440f, 0.1f), (0f, 0.1f), (440f, 0.1f)], volume: 0.5f);

        Assert.All(clip.Samples[4410..8820], s => Assert.Equal(0f, s));
        Assert.True(clip.Samples[..4410].Max(MathF.Abs) > 0.45f);
        Assert.True(clip.Samples[8820..].Max(MathF.Abs) > 0.45f);
    }

    [Fact]
    public void MixAddsAndLimitsAndResamples()
    {
        var loud = new AudioClip("loud", [0.75f, 0.75f, 0.75f, 0.75f]);
        var slow = new AudioClip("slow", [0.5f, -0.5f, 0.25f], 22050);

        var mixed = Synth.Mix("m", loud, slow);

        Assert.Equal([1f, 1f, 0.25f, 0.25f, 0.25f, 0.25f], mixed.Samples);
    }

    [Theory]
    [InlineData(-1f, 440f)]
    [InlineData(float.NaN, 440f)]
    [InlineData(1f, -5f)]
    public void BadArgumentsAreRefused(float seconds, float hz)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", hz, seconds));
    }

    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.6256f)]
    public void NotesHaveTheirFrequency(int midi, float hz)
    {
        Assert.Equal(hz, Synth.NoteHz(midi), 2);
    }
}
