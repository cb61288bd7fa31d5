using Orvandel.Platform;

namespace Orvandel;

public sealed partial class AudioController
{
    /// <summary>
    /// The playlist: a new track plays for its length less two seconds and then at least two more waits, each as
    /// long as a freshly drawn track; only a draw that differs from the current track changes the music.
    /// </summary>
    public IEnumerator<Wait> PlayDefaultMusicIE()
    {
        if (defaultMusicAudiosource is null)
        {
            var obj = new SceneObject("Default Music Audio Source", Transform);
            defaultMusicAudiosource = obj.AddComponent<AudioSource>();
            defaultMusicAudiosource.Loop = true;
            defaultMusicAudiosource.Group = GameSettings.MusicGroup;
            defaultMusicAudiosource.Volume = 0f;
        }
        var music = defaultMusicAudiosource;
        if (defaultMusicClip.Length == 0) yield break;

        int lastIndex = -1;
        int i = 5;
        while (true)
        {
            while (pauseDefaultMusic) yield return Wait.NextFrame;
            int index = PresentationRng.Range(0, defaultMusicClip.Length - 1);
            if (index == lastIndex || i < 3)
            {
                // The current track loops on meanwhile.
                yield return Wait.Seconds(defaultMusicClip[index].Length);
                i++;
                continue;
            }
            while (music.Volume > 0f)
            {
                music.Volume -= 0.005f;
                yield return Wait.NextFrame;
            }
            lastIndex = index;
            i = 0;
            music.Clip = defaultMusicClip[index];
            music.Play();
            while (music.Volume < FullMusicVolume)
            {
                music.Volume += 0.01f;
                yield return Wait.NextFrame;
            }
            yield return Wait.Seconds(defaultMusicClip[index].Length - 2f);
            i++;
        }
    }

    /// <summary>The volume fades climb to; a source cannot go above 1, so neither does a fade.</summary>
    private float FullMusicVolume => Math.Min(defaultMusicVolume, 1f);

    /// <summary>Fades the music out, keeps it silent for <paramref name="time"/> seconds, and fades it back in.</summary>
    public IEnumerator<Wait> PauseDefaultMusicIE(float time)
    {
        pauseDefaultMusic = true;
        var music = defaultMusicAudiosource;
        while (music is not null && music.Volume > 0f)
        {
            music.Volume -= 0.005f;
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(time);
        pauseDefaultMusic = false;
        while (music is not null && music.Volume < FullMusicVolume)
        {
            music.Volume += 0.01f;
            yield return Wait.NextFrame;
        }
    }
}
