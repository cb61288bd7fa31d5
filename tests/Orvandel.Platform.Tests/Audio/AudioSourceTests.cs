/*
 * Plays short clips of constant value through an AudioSource and checks the state it reports and
 * the samples the mixer buffers. The tests build a World, tick it in steps of 1/60 s and read the
 * mix back with Clips.Drain, which takes the samples out, so a second drain shows only what was
 * mixed since. As the clips are constant, a mixed value tells which voices were sounding at that
 * moment.
 */
namespace Orvandel.Platform.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// One tick of 1/60 s mixes 44100 / 60 = 735 samples with no remainder, so offsets can be
    /// written as whole frames.
    /// </summary>
    private const int SamplesPerFrame = AudioMixer.SampleRate / 60;

    /// <summary>
    /// The end frame is the length times 60, rounded up: 0.51 s is 30.6 frames, so 31, and 1.005 s
    /// is 60.3, so 61. The lengths end inside a frame, which keeps rounding at a frame edge from
    /// deciding the result.
    /// </summary>
    [Theory]
    [InlineData(44100, 0.51f, 31)]
    [InlineData(22050, 0.51f, 31)]   // resampled up: must not end at half the time
    [InlineData(48000, 1.005f, 61)]  // resampled down: must not run long
    [InlineData(8000, 0.11f, 7)]
    public void ClipThatDoesNotLoopEndsInTheFrameThatPassesItsLength(int sampleRate, float seconds, int endFrame)
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.1f, seconds, sampleRate);
        source.Play();

        int frames = 0;
        // The cap of 1000 frames makes a clip that does not end fail the assertion below instead
        // of hanging the run.
        while (source.IsPlaying && frames < 1000) { world.Tick(1.0 / 60); frames++; }

        Assert.Equal(endFrame, frames);
    }

    [Fact]
    public void LoopingClipKeepsSoundingUntilLoopIsSwitchedOff()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.3f, 0.1f);
        source.Loop = true;
        source.Play();

        Clips.Ticks(world, 120);
        Assert.True(source.IsPlaying);
        var heard = Clips.Drain(world);
        // Checks the last frame alone, so the result does not depend on how much of the two
        // seconds the buffer still holds.
        Assert.All(heard[^SamplesPerFrame..], s => Assert.Equal(0.3f, s));

        // The pass under way finishes, then the clip stops.
        source.Loop = false;
        // A pass lasts 0.1 s, or 6 frames, so 7 ticks outlast whatever is left of it.
        Clips.Ticks(world, 7);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndEndByThemselves()
    {
        using var world = new World();
        var source = Clips.NewSource();
        var clip = Clips.Constant(0.25f, 0.2f); // 8820 samples

        source.PlayOneShot(clip);
        Clips.Ticks(world, 3);
        source.PlayOneShot(clip);
        Assert.Equal(2, source.OneShotCount);
        Clips.Ticks(world, 17);

        var heard = Clips.Drain(world);
        Assert.Equal(20 * SamplesPerFrame, heard.Length);
        // The first clip covers samples 0 to 8820 and the second, started 3 frames later, 2205 to
        // 11025. Where they overlap, 0.25 + 0.25 gives 0.5; from 11025 to the end at 14700 there
        // is silence.
        int second = 3 * SamplesPerFrame;
        AssertRange(heard, 0, second, 0.25f);
        AssertRange(heard, second, 8820, 0.5f);
        AssertRange(heard, 8820, second + 8820, 0.25f);
        AssertRange(heard, second + 8820, heard.Length, 0f);
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopEndsTheMainClipButLetsOneShotsFinish()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.5f, 1f);
        source.Play();
        source.PlayOneShot(Clips.Constant(0.25f, 1f));
        Clips.Ticks(world, 1);

        source.Stop();
        Clips.Ticks(world, 1);

        Assert.False(source.IsPlaying);
        var heard = Clips.Drain(world);
        AssertRange(heard, 0, SamplesPerFrame, 0.75f);
        AssertRange(heard, SamplesPerFrame, heard.Length, 0.25f);
    }

    [Fact]
    public void PlayRestartsAndANewClipStopsTheOldOne()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.1f, 1f);
        source.Play();
        Clips.Ticks(world, 30);
        Assert.Equal(0.5f, source.PlaybackSeconds, 3);

        // Play on a clip already under way goes back to its start; if it carried on, 6 more ticks
        // would read 0.6 s, not 0.1 s.
        source.Play();
        Clips.Ticks(world, 6);
        Assert.Equal(0.1f, source.PlaybackSeconds, 3);

        source.Clip = Clips.Constant(0.2f, 1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Expected is sourceVolume × (0.25 + 0.5 × volumeScale), with both volumes clamped first. For
    /// 0.5 and 0.5 that is 0.5 × (0.25 + 0.25) = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.75f)]
    [InlineData(0.5f, 1f, 0.375f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(3f, 1f, 0.75f)]   // volumes clamp to 1
    [InlineData(-1f, 1f, 0f)]     // and to 0
    [InlineData(1f, 2f, 0.75f)]
    public void VolumeScalesTheMainClipAndTheOneShots(float sourceVolume, float volumeScale, float expected)
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Volume = sourceVolume;
        source.Clip = Clips.Constant(0.25f, 1f);
        source.Play();
        source.PlayOneShot(Clips.Constant(0.5f, 1f), volumeScale);
        Clips.Ticks(world, 1);

        Assert.All(Clips.Drain(world), s => Assert.Equal(expected, s, 6));
    }

    [Theory]
    [InlineData(4, 0.4f, 1f)]
    [InlineData(4, -0.4f, -1f)]
    public void MixIsLimitedToFullScale(int voices, float value, float expected)
    {
        using var world = new World();
        var source = Clips.NewSource();
        var clip = Clips.Constant(value, 0.1f);
        for (int i = 0; i < voices; i++) source.PlayOneShot(clip);
        Clips.Ticks(world, 1);

        Assert.All(Clips.Drain(world), s => Assert.Equal(expected, s));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    public void SourceThatIsNotHeardIsSilentAndHoldsItsPlace(string how)
    {
        using var world = new World();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("child", parent.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clips.Constant(0.5f, 0.5f);
        source.Play();
        source.PlayOneShot(Clips.Constant(0.25f, 0.5f));
        Clips.Ticks(world, 6);

        Silence(how, source, true);
        // Throws away the 6 audible frames, so the next drain holds only what was mixed while
        // silenced.
        Clips.Drain(world);
        Clips.Ticks(world, 60);
        Assert.All(Clips.Drain(world), s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.PlaybackSeconds, 3);

        Silence(how, source, false);
        // Both clips last 30 frames and 6 were played before the silence, so 24 remain: still
        // playing after 23 ticks, over after one more. Had the 60 silent ticks counted, both would
        // have ended long before.
        Clips.Ticks(world, 23);
        Assert.True(source.IsPlaying);
        Clips.Ticks(world, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
    }

    /// <summary>
    /// Applies one way of silencing a source, or undoes it when silent is false. A name other than
    /// the first two switches the parent object, so the source then needs a parent.
    /// </summary>
    private static void Silence(string how, AudioSource source, bool silent)
    {
        switch (how)
        {
            case "disabled": source.Enabled = !silent; break;
            case "inactive": source.SceneObject.SetActive(!silent); break;
            default: source.Transform.Parent!.SceneObject.SetActive(!silent); break;
        }
    }

    [Fact]
    public void DestroyedSourceReleasesEverythingItPlayed()
    {
        using var world = new World();
        var source = Clips.NewSource();
        source.Clip = Clips.Constant(0.5f, 1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clips.Constant(0.5f, 1f));
        Clips.Ticks(world, 1);

        SceneObject.Destroy(source.SceneObject);
        Clips.Ticks(world, 1);
        // Drops the sound from before the destruction and from the tick right after it, leaving
        // the 2 later frames for the last check.
        Clips.Drain(world);
        Clips.Ticks(world, 2);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0, world.Audio.SourceCount);
        Assert.All(Clips.Drain(world), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ClipStartedWhileTheSourceIsBeingBuiltSoundsOnceItIsHeard()
    {
        using var world = new World();
        AudioSource source;
        using (world.Construct())
        {
            source = Clips.NewSource();
            source.Clip = Clips.Constant(0.5f, 1f);
            source.Loop = true;
            source.Play();
        }
        Clips.Ticks(world, 1);

        Assert.True(source.IsPlaying);
        Assert.All(Clips.Drain(world), s => Assert.Equal(0.5f, s));
    }

    /// <summary>
    /// Covers from up to but not including to, and passes on an empty range. Exact equality works
    /// because 0.25, 0.5 and 0.75 have exact float forms.
    /// </summary>
    private static void AssertRange(float[] samples, int from, int to, float expected)
    {
        for (int i = from; i < to; i++)
            if (samples[i] != expected)
                Assert.Fail($"sample {i} is {samples[i]}, expected {expected} from {from} to {to}");
    }
}
