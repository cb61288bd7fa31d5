using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The music playlist and the sound effects. Each effect draws one of its clips and plays it once on a source of
/// its own, made the first time the effect is heard. The controller survives scene loads; a copy that arrives with
/// a later scene removes itself, so the music never breaks.
/// </summary>
public sealed partial class AudioController : Component
{
    /// <summary>This world's AudioController, or null when the running world has none.</summary>
    public static AudioController? instance => World.CurrentOrNull?.Singleton<AudioController>();

    public AudioClip[] defaultMusicClip = [];
    public float defaultMusicVolume = 1f;
    public AudioSource? defaultMusicAudiosource;
    public bool pauseDefaultMusic;
    public AudioClip[] coinGetClip = [];
    public float coinGetClipVolume = 1f;
    public AudioSource? coinGetAudioSource;
    public AudioClip[] clickClip = [];
    public float clickClipVolume = 1f;
    public AudioSource? clickAudioSource;
    public AudioClip[] gethitClip = [];
    public float gethitClipVolume = 1f;
    public AudioSource? gethitAudioSource;
    public AudioClip[] endClip = [];
    public float endClipVolume = 1f;
    public AudioSource? endAudioSource;
    public int endClipIndex;
    public AudioClip[] successClip = [];
    public float successClipVolume = 1f;
    public AudioSource? successAudioSource;
    public int successClipIndex;

    protected override void Awake()
    {
        if (!SceneObject.World.KeepFirstSingleton(this)) return;
        SceneObject.SurviveSceneLoad();
        StartRoutine(PlayDefaultMusicIE());
    }

    public void PlayCoinGet() => PlayEffect(ref coinGetAudioSource, "Coin Get Audio Source", coinGetClipVolume, coinGetClip);

    public void PlayClick() => PlayEffect(ref clickAudioSource, "Click Audio Source", clickClipVolume, clickClip);

    public void PlayGethit() => PlayEffect(ref gethitAudioSource, "Gethit Audio Source", gethitClipVolume, gethitClip);

    /// <summary>The defeat jingle; the music steps aside while it sounds.</summary>
    public void PlayEnd()
    {
        int index = PlayEffect(ref endAudioSource, "End Audio Source", endClipVolume, endClip);
        if (index < 0) return;
        endClipIndex = index;
        StartRoutine(PauseDefaultMusicIE(JingleSilence(endClip[index])));
    }

    /// <summary>The success jingle; the music steps aside while it sounds.</summary>
    public void PlaySuccess()
    {
        int index = PlayEffect(ref successAudioSource, "Success Audio Source", successClipVolume, successClip);
        if (index < 0) return;
        successClipIndex = index;
        StartRoutine(PauseDefaultMusicIE(JingleSilence(successClip[index])));
    }

    /// <summary>
    /// The music stays silent for as long as the jingle lasts: the fade-out already overlaps its start, so the
    /// music comes back as the jingle ends.
    /// </summary>
    private static float JingleSilence(AudioClip clip) => clip.Length;

    /// <summary>Plays one clip drawn at random once on the effect's source; returns the drawn index, or −1 with no clips.</summary>
    private int PlayEffect(ref AudioSource? source, string sourceName, float volume, AudioClip[] clips)
    {
        if (source is null)
        {
            var obj = new SceneObject(sourceName, Transform);
            source = obj.AddComponent<AudioSource>();
            source.Loop = false;
            // Only a new source takes the volume; later changes of the field do not reach it.
            source.Volume = volume;
        }
        if (clips.Length == 0) return -1;
        int index = PresentationRng.Range(0, clips.Length - 1);
        source.PlayOneShot(clips[index]);
        return index;
    }
}
