/*
 * Checks that playback time does not depend on samples being mixed or ready. One pair of tests
 * compares the cheap path with the full one: a world without a listener against one with it, and
 * Voice.Skip against Voice.MixInto. The other pair covers clips whose samples are rendered later,
 * which must know their length at once and hold their place in time while silent.
 */
namespace Orvandel.Platform.Tests;

/// <summary>A mixer nobody hears, and music rendered late, must keep the same time as a mixer heard from the start.</summary>
public class QuietMixingTests
{
    public static TheoryData<string, bool, float, int> Cases => new()
    {
        { "one shot at the mix rate", false, 1f, 44100 },
        { "looping at the mix rate", true, 0.7f, 44100 },
        { "one shot at half the rate", false, 0.5f, 22050 },
        { "looping at an odd rate", true, 1f, 32000 },
        { "silent loop", true, 0f, 44100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_positions_move_on_alike_with_and_without_a_listener(string name, bool loop, float volume, int rate)
    {
        var heard = Run(listener: true, loop, volume, rate);
        var unheard = Run(listener: false, loop, volume, rate);
        // Compares the state after all 70 frames with exact floats, so even a small drift between
        // the two runs fails.
        Assert.True(heard.SequenceEqual(unheard), name);
    }

    private static List<(bool, float, int)> Run(bool listener, bool loop, float volume, int rate)
    {
        using var world = new World();
        world.Audio.HasListener = listener;
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.25f, 0.37f, rate);
        source.Loop = loop;
        source.Volume = volume;
        source.Play();
        source.PlayOneShot(Clips.Constant(0.1f, 0.21f, rate));
        var seen = new List<(bool, float, int)>();
        // 24 frames of 1/30 s and 46 of 1/144 s make about 1.12 s. That outlasts the 0.37 s clip
        // and the 0.21 s one-shot, so the run sees both end, or the loop wrap several times.
        for (int frame = 0; frame < 70; frame++)
        {
            // Uneven frames, as in a window.
            world.Tick(frame % 3 == 0 ? 1.0 / 30 : 1.0 / 144);
            seen.Add((source.IsPlaying, source.PlaybackSeconds, source.OneShotCount));
        }
        // An empty buffer shows that the unheard run really took the path that stores no samples;
        // otherwise the comparison would prove little.
        if (!listener) Assert.Equal(0, world.Audio.BufferedSamples);
        return seen;
    }

    /// <summary>
    /// The cases sit around the clip's end: just reaching it (0 + 100), one past it (101), starting
    /// beyond it (130, 150), asking for no samples, and a position between two samples (10.5).
    /// </summary>
    public static TheoryData<double, int, bool> SkipCases => new()
    {
        // A clip of 100 samples at the mix's rate, from the given position, for the given samples of the mix.
        { 0, 50, false }, { 0, 100, false }, { 0, 101, false }, { 60, 200, false }, { 100, 5, false }, { 150, 0, false },
        { 0, 0, true }, { 0, 100, true }, { 0, 250, true }, { 99, 1, true }, { 130, 0, true }, { 130, 7, true }, { 10.5, 300, true },
    };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void A_voice_skipped_without_mixing_lands_where_mixing_would(double start, int count, bool loop)
    {
        var clip = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray(), AudioMixer.SampleRate);
        var mixed = new Voice(clip, 1f) { Position = start };
        // The test depends on this assignment copying the voice: if both names shared one voice,
        // their positions could not differ.
        var skipped = mixed;
        bool mixedPlays = mixed.MixInto(new float[count], 0, count, 1f, loop, AudioMixer.SampleRate);
        bool skippedPlays = skipped.Skip(count, 1f, loop, AudioMixer.SampleRate);
        Assert.Equal((mixedPlays, mixed.Position), (skippedPlays, skipped.Position));
    }

    [Fact]
    public void A_deferred_clip_knows_its_length_at_once_and_renders_the_same_samples()
    {
        static AudioClip Tune() => Synth.Mix("tune",
            Synth.Sequence("lead", [(440f, 0.1f), (0f, 0.05f), (660f, 0.13f)], 0.3f, Waveform.Saw),
            Synth.Concat("low", Synth.Tone("a", 110f, 0.07f), Synth.Noise("b", 0.2f, 0.2f, 5)));
        int made = 0;
        var deferred = Synth.Deferred("tune", () => { made++; return Tune(); });
        // Calls Tune directly, so made counts only the runs of the deferred recipe.
        var eager = Tune();

        Assert.Equal(eager.SampleCount, deferred.SampleCount);
        Assert.Equal(eager.Length, deferred.Length);
        Assert.Equal(1, made); // the length came from a run that wrote no samples
        Assert.Equal(eager.Samples, deferred.Samples);
        Assert.Equal(2, made);
    }

    [Fact]
    public void Until_its_samples_are_ready_a_deferred_clip_plays_silence_that_keeps_time()
    {
        using var world = new World();
        var gate = new ManualResetEventSlim();
        // The render function blocks until the gate is set, so the samples cannot be ready during
        // the first 6 ticks, however fast the machine is.
        var slow = new AudioClip("slow", 44100, () => { gate.Wait(); return Clips.Constant(0.5f, 1f).Samples; });
        var source = Clips.NewSource();
        source.Clip = slow;
        source.Play();

        Clips.Ticks(world, 6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackSeconds, 3);
        Assert.All(Clips.Drain(world), s => Assert.Equal(0f, s));

        gate.Set();
        // Reading Samples here makes sure the render has finished before the next tick, which must
        // then sound from its first sample.
        Assert.Equal(44100, slow.Samples.Length);
        Clips.Ticks(world, 1);
        Assert.All(Clips.Drain(world), s => Assert.Equal(0.5f, s));
    }
}
