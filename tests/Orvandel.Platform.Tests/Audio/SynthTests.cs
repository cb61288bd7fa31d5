/*
 * Checks the clips that Synth makes: length, pitch, peak level, repeatable noise, and how Mix and
 * Concat combine them. The later tests take recipes, which are functions that build clips out of
 * clips, and run them three ways: plainly, through Synth.Rendered and through Synth.Deferred. The
 * samples must agree bit for bit, and Rendered must also do without sample arrays for the inner
 * clips. Recipe, Bars, Lead and Low supply the material for these.
 */
namespace Orvandel.Platform.Tests;

public class SynthTests
{
    /// <summary>
    /// Lengths are seconds × 44100. A sequence adds its notes and rests (0.45 s gives 19845), a mix
    /// is as long as its longest part (22050), and a concat adds its parts (22050 + 4410 = 26460).
    /// </summary>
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
        // Going from below zero to zero or above counts once, even if a sample lands exactly on 0.
        // At 441 Hz a period is 100 samples; the range leaves room for crossings lost or gained at
        // the ends.
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) rising++;
        Assert.InRange(rising, 439, 442);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.39f, 0.4f);
        // The tone has to fade in from 0 and back to 0, also for waveforms that do not start at
        // zero.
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
            // Starts at 1 at the earliest, because the test looks at the sample before i.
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

        // The rest must be exactly 0 from its first sample, so the fade of the note before has to
        // end within that note.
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

        // At half the rate, three samples fill six places, each held for two: 0.5, 0.5, −0.5,
        // −0.5, 0.25, 0.25. With 0.75 added to the first four, the sums are 1.25 twice, limited to
        // 1, then 0.25 to the end.
        Assert.Equal([1f, 1f, 0.25f, 0.25f, 0.25f, 0.25f], mixed.Samples);
    }

    // Clips built from clips. Saw and triangle notes start at −1, so their first sample is −0 after the attack,
    // which a clip added onto silence turns into 0; the inner mix is loud enough to be limited on its own.
    private static readonly (float, float)[] Lead = [(440f, 0.1f), (0f, 0.05f), (660f, 0.13f)];
    /// <summary>
    /// Lasts 0.32 s against 0.28 s for Lead, so mixing the two leaves a stretch where only one part
    /// sounds.
    /// </summary>
    private static readonly (float, float)[] Low = [(110f, 0.2f), (0f, 0.02f), (165f, 0.1f)];

    /// <summary>
    /// These names select the arms of Recipe; the last one has no arm of its own and reaches the
    /// default.
    /// </summary>
    public static TheoryData<string> Recipes => new(["chain of notes", "mix of chains and a mix", "chain of mixes", "repeated bars", "a clip at its own rate"]);

    /// <summary>
    /// Builds new clips on every call, so the ways of rendering compared below share no clip or
    /// sample array.
    /// </summary>
    private static AudioClip Recipe(string kind) => kind switch
    {
        "chain of notes" => Synth.Concat("c", Synth.Sequence("a", Lead, 0.4f, Waveform.Saw), Synth.Sequence("b", Low, 0.4f, Waveform.Triangle)),
        "mix of chains and a mix" => Synth.Mix("m",
            Synth.Concat("lead", Synth.Sequence("a", Lead, 0.5f, Waveform.Saw), Synth.Sequence("b", Lead, 0.5f, Waveform.Triangle)),
            Synth.Mix("loud", Synth.Noise("n", 0.3f, 0.9f, 5), Synth.Sweep("s", 300f, 80f, 0.25f, 0.9f, Waveform.Square)),
            Synth.Concat("low", Synth.Sequence("c", Low, 0.3f, Waveform.Saw, 0.01f, 0.05f), Synth.Tone("t", 220f, 0.1f, 0.3f, Waveform.Triangle))),
        "chain of mixes" => Synth.Concat("cm",
            Synth.Mix("a", Synth.Sequence("x", Lead, 0.6f, Waveform.Saw), Synth.Sequence("y", Low, 0.6f, Waveform.Triangle)),
            Synth.Sequence("z", Lead, 0.5f, Waveform.Triangle, 0f, 0f)),
        "repeated bars" => Synth.Mix("drums", Bars(), Synth.Sequence("tune", Lead, 0.4f, Waveform.Saw)),
        _ => Synth.Mix("r", new AudioClip("slow", [0.5f, -0.5f, -0f, 0.25f], 22050), Synth.Sequence("q", Lead, 0.3f, Waveform.Saw)),
    };

    /// <summary>
    /// Passes the same bar clip four times, so a renderer must be able to place one clip at several
    /// offsets. A tone of 0 Hz at volume 0 serves as the pause.
    /// </summary>
    private static AudioClip Bars()
    {
        var bar = Synth.Concat("bar", Synth.Sweep("kick", 140f, 45f, 0.12f, 0.35f), Synth.Tone("rest", 0f, 0.13f, 0f), Synth.Noise("hat", 0.04f, 0.06f, 3));
        return Synth.Concat("bars", bar, bar, bar, bar);
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_recipe_rendered_into_one_array_gives_the_samples_of_its_clips_made_one_by_one(string kind)
    {
        var oneByOne = Recipe(kind);
        var rendered = Synth.Rendered(() => Recipe(kind));
        var deferred = Synth.Deferred(kind, () => Recipe(kind));

        Assert.Equal(oneByOne.Name, rendered.Name);
        // Bit for bit: 0 and −0 count as different here.
        Assert.Equal(Bits(oneByOne.Samples), Bits(rendered.Samples));
        Assert.Equal(Bits(oneByOne.Samples), Bits(deferred.Samples));
    }

    /// <summary>
    /// Float equality calls 0 and −0 equal and would hide a lost sign; comparing the bit patterns
    /// as ints does not.
    /// </summary>
    private static int[] Bits(float[] samples) => Array.ConvertAll(samples, BitConverter.SingleToInt32Bits);

    [Fact]
    public void A_rendered_recipe_makes_no_samples_but_its_own()
    {
        var tune = () => Synth.Mix("tune",
            Synth.Concat("lead", Synth.Sequence("a", Lead, 0.5f, Waveform.Saw), Synth.Sequence("b", Lead, 0.5f, Waveform.Triangle)),
            Synth.Concat("low", Synth.Sequence("c", Low, 0.4f, Waveform.Square), Synth.Sequence("d", Low, 0.4f, Waveform.Square)),
            Bars());
        // The bars are the longest part: 4 × 12789 = 51156 samples, or 204624 bytes. The
        // allocation must be at least that, for the result's own array, and at most 8 KiB more.
        long samplesBytes = Synth.Rendered(tune).SampleCount * sizeof(float);

        long allocated = Allocations.Fewest(() => Synth.Rendered(tune));

        // The recipe's clips and their parts are small objects; made on their own, the clips' samples would add
        // several times the tune's.
        Assert.InRange(allocated, samplesBytes, samplesBytes + 8 * 1024);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain check
    /// for seconds below 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 440f)]
    [InlineData(float.NaN, 440f)]
    [InlineData(1f, -5f)]
    public void BadArgumentsAreRefused(float seconds, float hz)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", hz, seconds));
    }

    /// <summary>
    /// Twelve notes up doubles the frequency, from 440 at 69 to 880 at 81. Note 60 is nine below
    /// 69: 440 × 2^(−9/12) ≈ 261.63.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.6256f)]
    public void NotesHaveTheirFrequency(int midi, float hz)
    {
        Assert.Equal(hz, Synth.NoteHz(midi), 2);
    }
}
