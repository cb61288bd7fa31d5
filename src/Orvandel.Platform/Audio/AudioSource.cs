using System.Runtime.InteropServices;

namespace Orvandel.Platform;

/// <summary>
/// Plays a clip (looping or once) and any number of one-shot clips mixed over it. Sound goes to the world's
/// mixer; without an audio device the mixer runs silent but keeps time.
/// The source is heard while it is enabled and its object is active. A disabled or inactive source is silent and
/// holds its place: its clips neither sound nor move on until it is heard again, and <see cref="IsPlaying"/> keeps
/// its value meanwhile. A clip started on a source that is not heard yet (for example one made inside a
/// construction scope) starts sounding once the source is. Destroying the source ends everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private int group;
    private Voice main;
    private bool mainPlaying;
    private readonly List<Voice> oneShots = new();
    private AudioMixer? mixer;

    /// <summary>The main clip. Giving the source another clip stops the one playing; <see cref="Play"/> starts the new one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            mainPlaying = false;
        }
    }

    /// <summary>Loudness from 0 to 1 (clamped); it scales the main clip and the one-shots alike, from the next mixed sample on.</summary>
    public float Volume
    {
        get => volume;
        set => volume = value > 1f ? 1f : value > 0f ? value : 0f;
    }

    /// <summary>
    /// The mixer's volume group this source belongs to (0 to <see cref="AudioMixer.GroupCount"/> − 1, clamped), so
    /// that a whole kind of sound, such as the music, can be made louder or softer at once.
    /// </summary>
    public int Group
    {
        get => group;
        set => group = Math.Clamp(value, 0, AudioMixer.GroupCount - 1);
    }

    /// <summary>Whether the main clip starts again from the beginning when it reaches the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the main clip is playing; false once a clip that does not loop has ended, and after <see cref="Stop"/>.</summary>
    public bool IsPlaying => mainPlaying;

    /// <summary>How far the main clip has played, in seconds of the clip; 0 when it is not playing.</summary>
    public float PlaybackSeconds => mainPlaying ? (float)(main.Position / main.Clip.SampleRate) : 0f;

    /// <summary>The number of one-shot clips still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>Starts <see cref="Clip"/> from its beginning, also when it is already playing. Without a clip, or on a destroyed source, nothing plays.</summary>
    public void Play()
    {
        if (clip is null || clip.SampleCount == 0 || IsDestroyed)
        {
            mainPlaying = false;
            return;
        }
        main = new Voice(clip, 1f);
        mainPlaying = true;
    }

    /// <summary>Stops the main clip. One-shots already playing go on to their end, so a click is never cut off.</summary>
    public void Stop() => mainPlaying = false;

    /// <summary>
    /// Plays a clip once, mixed over whatever this source already plays, at <paramref name="volumeScale"/> (0 to 1,
    /// clamped) times the source's <see cref="Volume"/>. Several one-shots may sound at once; each ends by itself.
    /// A missing clip plays nothing and logs a warning.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            // A gap in a scene's clip list should cost a sound, not the game.
            Log.Warning($"PlayOneShot on '{SceneObject?.Name}' was given no clip.");
            return;
        }
        if (clip.SampleCount == 0 || IsDestroyed) return;
        float scale = volumeScale > 1f ? 1f : volumeScale > 0f ? volumeScale : 0f;
        oneShots.Add(new Voice(clip, scale));
    }

    protected internal override void OnEnable()
    {
        mixer = SceneObject.World.Audio;
        mixer.Add(this);
    }

    protected internal override void OnDisable() => mixer?.Remove(this);

    protected internal override void OnDestroy()
    {
        mixer?.Remove(this);
        mainPlaying = false;
        oneShots.Clear();
    }

    /// <summary>Adds this source's next <paramref name="count"/> samples, scaled by <paramref name="gain"/>, onto <paramref name="mix"/> and moves its clips on.</summary>
    internal void MixInto(float[] mix, int count, float gain, int mixRate)
    {
        float volume = this.volume * gain;
        if (mainPlaying && !main.MixInto(mix, 0, count, volume, Loop, mixRate)) mainPlaying = false;
        var voices = CollectionsMarshal.AsSpan(oneShots);
        int kept = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].MixInto(mix, 0, count, volume * voices[i].Volume, loop: false, mixRate)) continue;
            voices[kept++] = voices[i];
        }
        if (kept < voices.Length) oneShots.RemoveRange(kept, voices.Length - kept);
    }

    /// <summary>Moves every voice on by <paramref name="count"/> samples, as mixing them would, when nothing listens.</summary>
    internal void SkipAhead(int count, int mixRate)
    {
        if (mainPlaying && !main.Skip(count, volume, Loop, mixRate)) mainPlaying = false;
        var voices = CollectionsMarshal.AsSpan(oneShots);
        int kept = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Skip(count, volume * voices[i].Volume, loop: false, mixRate)) continue;
            voices[kept++] = voices[i];
        }
        if (kept < voices.Length) oneShots.RemoveRange(kept, voices.Length - kept);
    }
}
