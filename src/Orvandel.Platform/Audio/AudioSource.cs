namespace Orvandel.Platform;

/// <summary>
/// Plays a clip (looping or once) and any number of one-shot clips mixed over it. Sound goes to the world's
/// mixer; without an audio device the mixer runs silent.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Whether the main clip is playing.</summary>
    public bool IsPlaying => throw new NotImplementedException();

    /// <summary>Starts <see cref="Clip"/> from its beginning.</summary>
    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    /// <summary>Plays a clip once, mixed over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => throw new NotImplementedException();
}
