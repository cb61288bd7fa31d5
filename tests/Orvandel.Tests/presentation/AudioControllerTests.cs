/*
 * Checks the controller that plays the sound effects and the background music. Each effect gets
 * its own audio source on first use, as a child of the controller. The music has one source whose
 * volume is stepped once per frame, by the fade-in and by the defeat jingle, which holds the music
 * through pauseDefaultMusic. The expected volumes are therefore counted in frames, at 60 per
 * second, with a tolerance of about one step.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class AudioControllerTests
{
    /// <summary>
    /// Pairs each effect's method name with the name of the child object that its source must get.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { nameof(AudioController.PlayCoinGet), "Coin Get Audio Source" },
        { nameof(AudioController.PlayClick), "Click Audio Source" },
        { nameof(AudioController.PlayGethit), "Gethit Audio Source" },
        { nameof(AudioController.PlayEnd), "End Audio Source" },
        { nameof(AudioController.PlaySuccess), "Success Audio Source" },
    };

    /// <summary>
    /// Turns the name from the test data into a call. A name that is not listed falls through to
    /// the success effect, so a new effect needs its own case.
    /// </summary>
    private static void Play(AudioController audio, string effect)
    {
        switch (effect)
        {
            case nameof(AudioController.PlayCoinGet): audio.PlayCoinGet(); break;
            case nameof(AudioController.PlayClick): audio.PlayClick(); break;
            case nameof(AudioController.PlayGethit): audio.PlayGethit(); break;
            case nameof(AudioController.PlayEnd): audio.PlayEnd(); break;
            default: audio.PlaySuccess(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void AnEffectMakesItsSourceOnFirstUseAndOverlapsQuickRepeats(string effect, string sourceName)
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio();
        // All five volumes are set because the test does not know which one belongs to the effect
        // it was given.
        audio.coinGetClipVolume = audio.clickClipVolume = audio.gethitClipVolume = audio.endClipVolume = audio.successClipVolume = 0.3f;
        Assert.Null(audio.Transform.Find(sourceName));

        Play(audio, effect);
        var source = audio.Transform.Find(sourceName)!.SceneObject.GetComponent<AudioSource>()!;
        Assert.False(source.Loop);
        Assert.Equal(0.3f, source.Volume);
        Assert.Equal(1, source.OneShotCount);

        // A later volume change does not reach a source that exists.
        audio.coinGetClipVolume = audio.clickClipVolume = audio.gethitClipVolume = audio.endClipVolume = audio.successClipVolume = 0.9f;
        Play(audio, effect);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(0.3f, source.Volume);
        Assert.Single(Children(audio, sourceName));
    }

    /// <summary>
    /// Find returns a single match, so the children are walked to show that a repeat did not add a
    /// second source of the same name.
    /// </summary>
    private static IEnumerable<Transform> Children(AudioController audio, string name)
    {
        for (int i = 0; i < audio.Transform.ChildCount; i++)
            if (audio.Transform.GetChild(i).Name == name) yield return audio.Transform.GetChild(i);
    }

    [Fact]
    public void EffectsDrawAmongTheirClips()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio();
        audio.endClip = [PresentationScene.Clip("a", 0.1f), PresentationScene.Clip("b", 0.1f), PresentationScene.Clip("c", 0.1f)];
        var seen = new HashSet<int>();
        // If the draws are even, the chance that 60 of them miss one of three clips is below one
        // in a billion.
        for (int i = 0; i < 60; i++)
        {
            audio.PlayEnd();
            seen.Add(audio.endClipIndex);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void AnEffectWithoutClipsPlaysNothingAndKeepsTheMusic()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio(30f);
        audio.endClip = [];
        scene.RunSeconds(2);
        audio.PlayEnd();
        // An effect with no clip must not hold the music, since there is no jingle whose end would
        // release it. Its source is still made.
        Assert.False(audio.pauseDefaultMusic);
        Assert.Equal(0, audio.endAudioSource!.OneShotCount);
    }

    [Fact]
    public void OneTrackStartsAtOnceFadesInAndLoopsForGood()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio(4f);
        var music = audio.defaultMusicAudiosource!;
        Assert.Equal("Default Music Audio Source", music.Name);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Same(audio.defaultMusicClip[0], music.Clip);
        // The first fade-in step comes with the start, then one per frame.
        Assert.Equal(0.01f, music.Volume, 0.001f);
        // Ten more steps of 0.01 on top of the first give 0.11. The next 60 frames are more than
        // enough to reach the full 0.5, where the fade stops.
        scene.Frames(10);
        Assert.Equal(0.11f, music.Volume, 0.001f);
        scene.Frames(60);
        Assert.Equal(0.5f, music.Volume, 0.011f);
        // Twenty seconds are five lengths of the 4 s track, so the music must have looped without
        // a new fade.
        scene.RunSeconds(20);
        Assert.True(music.IsPlaying);
        Assert.Same(audio.defaultMusicClip[0], music.Clip);
        Assert.Equal(0.5f, music.Volume, 0.011f);
    }

    [Fact]
    public void TheDefeatJingleFadesTheMusicOutForItsLengthAndBackIn()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio(60f);
        var music = audio.defaultMusicAudiosource!;
        scene.RunSeconds(3);
        Assert.Equal(0.5f, music.Volume, 0.011f);

        audio.PlayEnd();
        Assert.True(audio.pauseDefaultMusic);
        // The fade-out takes 0.005 off per frame: one step at once and ten more bring 0.5 down to
        // 0.445.
        scene.Frames(10);
        Assert.Equal(0.45f, music.Volume, 0.006f);
        // 100 frames of fade-out, then the jingle's 1.5 s of silence.
        scene.Frames(100);
        Assert.Equal(0f, music.Volume);
        // After 110 frames the silence has lasted about 0.2 s. Another 1.2 s stays inside the
        // jingle's 1.5 s, and the 0.5 s after that passes its end.
        scene.RunSeconds(1.2);
        Assert.True(audio.pauseDefaultMusic);
        Assert.Equal(0f, music.Volume);
        scene.RunSeconds(0.5);
        Assert.False(audio.pauseDefaultMusic);
        // One second is 60 frames, and the way back from 0 to 0.5 takes 50.
        scene.RunSeconds(1);
        Assert.Equal(0.5f, music.Volume, 0.011f);
    }

    /// <summary>
    /// The fade-in and the fade-out change the same volume and neither stops the other, so it rises
    /// by a net 0.005 per frame: 0.005 at the start and 0.055 after ten frames.
    /// </summary>
    [Fact]
    public void AJingleDuringTheFirstFadeInStepsTheVolumeInTheSameFrames()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio(60f);
        var music = audio.defaultMusicAudiosource!;
        audio.PlayEnd();
        scene.Frames(10);
        // Each routine takes its first step at once, then up 0.01 and down 0.005 in every frame.
        Assert.Equal(0.01f - 0.005f + (0.01f - 0.005f) * 10, music.Volume, 0.001f);
        Assert.True(audio.pauseDefaultMusic);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]   // louder than a source can play: the fade-in still ends
    public void TwoTracksChangeOnlyOnADrawThatDiffers(float volume)
    {
        using var scene = new PresentationScene(seed: 3);
        var audio = scene.WithAudio(3f, 3f);
        audio.defaultMusicVolume = volume;
        var music = audio.defaultMusicAudiosource!;
        var clips = new List<AudioClip>();
        // One minute of play, frame by frame, so that no change of track is missed.
        for (int i = 0; i < 60 * 60; i++)
        {
            scene.Frames();
            // Only a change of clip adds an entry, so the list counts tracks, not frames. In whole
            // numbers 60 / 7 + 1 is 9, the most that fit; at least 2 means the track changed once.
            if (clips.Count == 0 || clips[^1] != music.Clip) clips.Add(music.Clip!);
        }
        // A track plays at least its length less two seconds plus two more waits (7 s in all for 3 s tracks).
        Assert.InRange(clips.Count, 2, 60 / 7 + 1);
        for (int i = 1; i < clips.Count; i++) Assert.NotSame(clips[i - 1], clips[i]);
    }

    [Fact]
    public void TheMusicStaysSilentAndOnItsTrackWhileAJingleHoldsIt()
    {
        using var scene = new PresentationScene(seed: 3);
        var audio = scene.WithAudio(3f, 3f);
        // A jingle far longer than the 3 s tracks, so the playlist comes round several times while
        // the music is held.
        audio.endClip = [PresentationScene.Clip("long end", 20f)];
        var music = audio.defaultMusicAudiosource!;
        scene.RunSeconds(0.5);
        var track = music.Clip;
        audio.PlayEnd();

        bool silent = false;
        int heldFrames = 0;
        while (audio.pauseDefaultMusic)
        {
            scene.Frames();
            Assert.Same(track, music.Clip);
            // The hold can end during the frame just run, and the music may then rise again, so
            // the flag is read once more before a sound counts as wrong.
            if (music.Volume == 0f) silent = true;
            // Once faded out, the playlist must not bring the music back while the jingle holds it.
            else Assert.False(silent && audio.pauseDefaultMusic, "the music came back during the jingle");
            heldFrames++;
        }
        // The hold outlasted several of the playlist's rounds of 3 s.
        Assert.True(heldFrames > 60 * 20, "held for " + heldFrames + " frames");
        // Two seconds leave room for the 50 frames of fade-in after the hold is released.
        scene.RunSeconds(2);
        Assert.Equal(0.5f, music.Volume, 0.011f);
    }

    /// <summary>
    /// The music source is made even without tracks; it just stays stopped at volume 0.
    /// </summary>
    [Fact]
    public void WithoutTracksNoMusicPlays()
    {
        using var scene = new PresentationScene();
        var audio = scene.WithAudio();
        scene.RunSeconds(3);
        var music = audio.defaultMusicAudiosource!;
        Assert.Equal("Default Music Audio Source", music.Name);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        // The effects still sound.
        audio.PlayClick();
        Assert.Equal(1, audio.clickAudioSource!.OneShotCount);
    }

    [Fact]
    public void ASecondControllerRemovesItselfAndTheMusicGoesOn()
    {
        using var scene = new PresentationScene();
        var first = scene.WithAudio(30f);
        scene.RunSeconds(1);
        var music = first.defaultMusicAudiosource!;
        // The second controller comes while the first one's music is at full volume. It must be
        // gone after one frame without having made a music source, or two tracks would sound
        // together.
        var second = scene.WithAudio(30f);
        scene.Frames();
        Assert.Same(first, AudioController.instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Null(second.defaultMusicAudiosource);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Volume, 0.011f);
    }
}
