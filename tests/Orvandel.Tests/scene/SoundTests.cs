/*
 * Measures the samples and lengths of the GameSounds clips directly, with no playback, then starts
 * a session to see that the scene's AudioController holds clips for its effects. The theory passes
 * set names, which Clips turns back into arrays.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class SoundTests
{
    public static TheoryData<string> Sets() => new(["music", "success", "end", "click", "coin", "hit"]);

    /// <summary>
    /// "hit" has no arm of its own and lands in the default, as would any unlisted name, so a name
    /// added to Sets needs its arm here.
    /// </summary>
    private static AudioClip[] Clips(string set) => set switch
    {
        "music" => GameSounds.Music,
        "success" => GameSounds.SuccessJingles,
        "end" => GameSounds.EndJingles,
        "click" => GameSounds.Click,
        "coin" => GameSounds.CoinGet,
        _ => GameSounds.GetHit,
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_clip_is_audible_and_never_clips(string set)
    {
        var clips = Clips(set);

        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            // The peak ignores sign, so a lowest sample of -0.8 counts as 0.8; a clip with no
            // samples makes Max throw.
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 1f);
            Assert.Equal(Synth.SampleRate, clip.SampleRate);
        }
    }

    /// <summary>The playlist plays a track for its length less two seconds before it may change, so tracks must be longer.</summary>
    [Fact]
    public void Music_tracks_are_long_enough_for_the_playlist_and_differ()
    {
        var music = GameSounds.Music;

        Assert.True(music.Length >= 2, "With one track the music never changes.");
        Assert.All(music, t => Assert.True(t.Length > 8f, $"{t.Name} lasts {t.Length} s"));
        // Indexing the second track relies on the count check above, and AsSpan throws if either
        // track has under 44100 samples.
        Assert.False(music[0].Samples.AsSpan(0, 44100).SequenceEqual(music[1].Samples.AsSpan(0, 44100)), "The two tracks start alike.");
    }

    [Fact]
    public void Effects_are_short_and_jingles_leave_room_for_the_music()
    {
        Assert.All(GameSounds.Click, c => Assert.True(c.Length < 0.1f));
        Assert.All(GameSounds.CoinGet, c => Assert.True(c.Length < 0.4f));
        Assert.All(GameSounds.GetHit, c => Assert.True(c.Length < 0.4f));
        Assert.All(GameSounds.EndJingles, c => Assert.InRange(c.Length, 1f, 4f));
    }

    [Fact]
    public void The_scene_gives_every_effect_its_clips()
    {
        using var session = new GameSession(3);
        session.Run(0.1);
        // Read while the session is open, since instance belongs to the running world.
        var audio = AudioController.instance!;

        Assert.NotEmpty(audio.defaultMusicClip);
        Assert.NotEmpty(audio.coinGetClip);
        Assert.NotEmpty(audio.clickClip);
        Assert.NotEmpty(audio.gethitClip);
        Assert.NotEmpty(audio.endClip);
        Assert.NotEmpty(audio.successClip);
        Assert.InRange(audio.defaultMusicVolume, 0.1f, 1f);
    }
}
