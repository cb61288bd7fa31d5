/*
 * Drives the mixer through a World, whose ticks advance its audio, and compares the samples read
 * back with values worked out by hand. The figures rest on a default rate of 44100, which makes
 * 735 samples for a tick of 1/60 s, and on a buffer of half a second. A change to either moves
 * most of the expected numbers.
 */
namespace Orvandel.Platform.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// At 144 frames a second a frame is worth 306.25 samples. Dropping the fraction each time
    /// would give 306 × 144 = 44064 instead of 44100, so the mixer has to carry it over.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 44100)]
    [InlineData(144, 144, 44100)]
    [InlineData(30, 45, 66150)]  // a frame's rounding never adds up over many frames
    public void MixesExactlyTheSamplesOfTheTimePassed(int framesPerSecond, int frames, long expected)
    {
        using var world = new World();
        for (int i = 0; i < frames; i++) world.Tick(1.0 / framesPerSecond);
        Assert.Equal(expected, world.Audio.SamplesMixed);
    }

    /// <summary>
    /// Sixty ticks mix 44100 samples into room for 22050. The oldest half must go, so what is heard
    /// runs from ramp sample 22050 to 44099.
    /// </summary>
    [Fact]
    public void WithoutAReaderTheNewestHalfSecondIsKept()
    {
        using var world = new World();
        var source = Clips.NewSource();
        var ramp = Clips.Ramp(AudioMixer.SampleRate * 2);
        source.Clip = ramp;
        source.Play();
        Clips.Ticks(world, 60);

        Assert.Equal(world.Audio.BufferCapacity, world.Audio.BufferedSamples);
        var heard = Clips.Drain(world);
        Assert.Equal(AudioMixer.SampleRate / 2, heard.Length);
        Assert.Equal(ramp.Samples[AudioMixer.SampleRate - heard.Length], heard[0]);
        Assert.Equal(ramp.Samples[AudioMixer.SampleRate - 1], heard[^1]);
    }

    /// <summary>
    /// The buffer is filled with 9 first, so any entry Read leaves untouched shows up. Read returns
    /// the count of real samples, 735 and then 0, yet overwrites the whole buffer both times.
    /// </summary>
    [Fact]
    public void ReadFillsWhatIsMissingWithSilence()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.PlayOneShot(Clips.Constant(0.5f, 1f));
        Clips.Ticks(world, 1);

        var buffer = new float[1000];
        Array.Fill(buffer, 9f);
        Assert.Equal(735, world.Audio.Read(buffer));
        Assert.All(buffer[..735], s => Assert.Equal(0.5f, s));
        Assert.All(buffer[735..], s => Assert.Equal(0f, s));

        Array.Fill(buffer, 9f);
        Assert.Equal(0, world.Audio.Read(buffer));
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ReadsInPiecesGiveTheStreamInOrder()
    {
        using var world = new World();
        var source = Clips.NewSource();
        var ramp = Clips.Ramp(AudioMixer.SampleRate);
        source.Clip = ramp;
        source.Play();

        var heard = new List<float>();
        var piece = new float[512];
        // Each frame mixes 735 samples and takes at most 512, so 223 more stay behind. The peak is
        // 89 × 223 + 735 = 20582, just under the capacity of 22050; many more frames or a smaller
        // piece would lose samples and break the order checked below.
        for (int frame = 0; frame < 90; frame++)
        {
            world.Tick(1.0 / 60);
            int n = world.Audio.Read(piece);
            for (int i = 0; i < n; i++) heard.Add(piece[i]);
        }
        heard.AddRange(Clips.Drain(world));

        Assert.Equal(90 * 735, heard.Count);
        // Samples are compared exactly, because a clip at the mix rate needs no interpolation. The
        // loop reports the index of the first mismatch.
        for (int i = 0; i < ramp.Samples.Length; i++)
            if (heard[i] != ramp.Samples[i]) Assert.Fail($"sample {i} is {heard[i]}, expected {ramp.Samples[i]}");
        Assert.All(heard.Skip(ramp.Samples.Length), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void GroupVolumesScaleTheirOwnSourcesAndTheMasterVolumeScalesAll()
    {
        using var world = new World();
        var effect = Clips.NewSource("effect");
        var music = Clips.NewSource("music");
        music.Group = 1;
        effect.PlayOneShot(Clips.Constant(0.2f, 2f));
        music.PlayOneShot(Clips.Constant(0.4f, 2f));
        world.Audio.SetGroupVolume(1, 0.5f);
        Clips.Ticks(world, 1);
        // Only the music is halved: 0.2 + 0.4 × 0.5 = 0.4.
        Assert.Equal(0.2f + 0.4f * 0.5f, Clips.Drain(world)[0], 5);

        world.Audio.MasterVolume = 0f;
        Clips.Ticks(world, 1);
        Assert.All(Clips.Drain(world)[..735], s => Assert.Equal(0f, s));

        // Muted time still moves the clips on: they end when they would have.
        Clips.Ticks(world, 118);
        // The clips last two seconds, which is 120 ticks: one heard, one muted and these 118.
        Assert.Equal(0, effect.OneShotCount);
        Assert.Equal(0, music.OneShotCount);
    }

    /// <summary>
    /// Each mixed sample moves half a clip sample on, so every second value is the midpoint of two
    /// neighbours. The eighth lies between the last sample, -1, and the silence after it, hence
    /// -0.5; by the ninth the clip is over.
    /// </summary>
    [Fact]
    public void ClipAtHalfTheRateIsInterpolatedBetweenItsSamples()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.PlayOneShot(new AudioClip("steps", [0f, 1f, 0f, -1f], 22050));
        Clips.Ticks(world, 1);

        var heard = Clips.Drain(world);
        Assert.Equal([0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -0.5f, 0f], heard[..9]);
    }

    /// <summary>
    /// The mix runs at twice the clip's rate, so a tick makes 88200 / 60 = 1470 samples. The
    /// constant 0.25 of the second source is added to each expected value: the clip's own 0, 0.25,
    /// 0.5 become 0.25, 0.5, 0.75.
    /// </summary>
    [Fact]
    public void AtTheDevicesRateAClipKeepsItsPitchAndItsLength()
    {
        using var world = new World();
        world.Audio.UseMixRate(88200);
        var source = Clips.NewSource();
        source.PlayOneShot(new AudioClip("steps", [0f, 0.5f, 0f, -0.5f], AudioMixer.SampleRate));
        var held = Clips.NewSource("long");
        held.PlayOneShot(Clips.Constant(0.25f, 0.5f));
        Clips.Ticks(world, 1);

        Assert.Equal(1470, world.Audio.SamplesMixed);
        var heard = Clips.Drain(world);
        Assert.Equal(1470, heard.Length);
        // Each clip sample takes two of the mix, halfway values between.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0.5f, 0.25f, 0f, -0.25f, 0f], heard[..8]);
        // The capacity follows the mix rate, so it still holds half a second.
        Assert.Equal(88200 / 2, world.Audio.BufferCapacity);

        // Half a second of the clip is half a second of the mix, whatever its rate.
        Clips.Ticks(world, 28);
        // Half a second is 30 ticks: after 29 the clip still plays, after the 30th it is gone.
        Assert.Equal(1, held.OneShotCount);
        Clips.Ticks(world, 1);
        Assert.Equal(0, held.OneShotCount);
    }

    /// <summary>
    /// A refused rate raises no exception; the mixer stays at its default rate and goes on mixing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-48000)]
    [InlineData(1_000_000)]
    public void AMixRateOutOfRangeIsRefused(int rate)
    {
        using var world = new World();
        world.Audio.UseMixRate(rate);
        Assert.Equal(AudioMixer.SampleRate, world.Audio.MixRate);
        Clips.Ticks(world, 60);
        Assert.Equal(AudioMixer.SampleRate, world.Audio.SamplesMixed);
    }

    [Fact]
    public void MixingAFrameAllocatesNothing()
    {
        using var world = new World();
        var looping = Clips.NewSource();
        looping.Clip = Synth.Tone("music", 220f, 1f);
        looping.Loop = true;
        looping.Play();
        var effects = Clips.NewSource("effects");
        var click = Synth.Noise("click", 0.5f);
        for (int i = 0; i < 4; i++) effects.PlayOneShot(click);
        var buffer = new float[1024];
        // Advance is called directly, so the rest of a world's tick is not measured. Each round
        // mixes about 0.35 s but reads only 1024 samples, so the buffer overflows from the second
        // round on and dropping old samples is measured too.
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                world.Audio.Advance(1f / 60);
                world.Audio.Advance(1f / 3);
                world.Audio.Read(buffer);
            }
        });

        Assert.Equal(0, allocated);
        // Shows that a source was still playing, so the zero does not come from an idle mixer.
        Assert.True(looping.IsPlaying);
    }
}
