namespace Orvandel.Platform;

/// <summary>One clip being played: where it is and how loud, as the mixer advances it.</summary>
internal struct Voice
{
    public AudioClip Clip;

    /// <summary>Play position in samples of the clip (fractional when the clip's rate differs from the mix).</summary>
    public double Position;

    /// <summary>Loudness of this voice alone, from 0 to 1, before the source's volume.</summary>
    public float Volume;

    public Voice(AudioClip clip, float volume)
    {
        Clip = clip;
        Position = 0;
        Volume = volume;
    }

    /// <summary>
    /// Adds <paramref name="count"/> samples of this voice, times <paramref name="gain"/>, onto <paramref name="mix"/>
    /// (a stream of <paramref name="mixRate"/> samples a second) from <paramref name="offset"/>, and moves the play
    /// position on by as many samples of the mix. Returns whether
    /// the voice still plays afterwards.
    /// </summary>
    public bool MixInto(float[] mix, int offset, int count, float gain, bool loop, int mixRate)
    {
        if (gain <= 0f || !Clip.TryGetSamples(out var samples)) return Skip(count, gain, loop, mixRate);
        int length = samples.Length;
        if (length == 0) return false;
        double step = (double)Clip.SampleRate / mixRate;
        double pos = Position;

        for (int k = 0; k < count; k++)
        {
            if (pos >= length)
            {
                if (!loop) { Position = pos; return false; }
                pos %= length;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            float a = samples[i];
            float b = i + 1 < length ? samples[i + 1] : loop ? samples[0] : 0f;
            mix[offset + k] += (a + (b - a) * frac) * gain;
            pos += step;
        }

        if (loop && pos >= length) pos %= length;
        Position = pos;
        return loop || pos < length;
    }
    /// <summary>
    /// Moves the play position on by <paramref name="count"/> samples of the mix without mixing, landing exactly
    /// where <see cref="MixInto"/> would, so a clip ends at the same moment whether or not anything is heard.
    /// Returns whether the voice still plays afterwards.
    /// </summary>
    public bool Skip(int count, float gain, bool loop, int mixRate)
    {
        int length = Clip.SampleCount;
        if (length == 0) return false;
        double step = (double)Clip.SampleRate / mixRate;
        double pos = Position;

        if (gain <= 0f)
        {
            // A silent voice still keeps time, so a fade that comes back up finds the music where it should be.
            pos += step * count;
            if (loop) pos %= length;
            Position = pos;
            return loop || pos < length;
        }

        // A clip at the mix's own rate moves one sample a sample: from a whole position every step is exact, so
        // where the steps end is reckoned at once.
        if (step == 1.0 && pos >= 0 && pos < int.MaxValue && pos == Math.Floor(pos)) return SkipWhole((long)pos, count, loop, length);

        // The same steps as mixing, one per sample, so the rounding of the position is the same too.
        for (int k = 0; k < count; k++)
        {
            if (pos >= length)
            {
                if (!loop) { Position = pos; return false; }
                pos %= length;
            }
            pos += step;
        }
        if (loop && pos >= length) pos %= length;
        Position = pos;
        return loop || pos < length;
    }

    /// <summary>Where <paramref name="count"/> steps of one sample from the whole position <paramref name="pos"/> end, as the loop above takes them.</summary>
    private bool SkipWhole(long pos, int count, bool loop, int length)
    {
        if (loop)
        {
            // A position past the end wraps before the first step; each step that reaches the end wraps to the start.
            if (pos >= length) pos %= length;
            Position = (pos + count) % length;
            return true;
        }
        // A one-shot stops at the first step that finds it at or past its end.
        if (pos >= length)
        {
            Position = pos;
            return false;
        }
        if (length - pos < count)
        {
            Position = length;
            return false;
        }
        Position = pos + count;
        return pos + count < length;
    }
}
