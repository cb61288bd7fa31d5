namespace Orvandel.Platform;

/// <summary>
/// Mixes every playing source into one mono stream, once per frame, by the frame's unscaled time. A device
/// (when the host has one) takes the mixed samples; without one they are dropped.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    internal void Advance(float unscaledDeltaSeconds) { }
}
