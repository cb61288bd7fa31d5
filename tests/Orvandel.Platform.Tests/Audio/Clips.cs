namespace Orvandel.Platform.Tests;

/// <summary>Small clips whose samples are easy to predict in the mix.</summary>
internal static class Clips
{
    public static AudioClip Constant(float value, float seconds, int sampleRate = AudioMixer.SampleRate)
    {
        var samples = new float[(int)Math.Round(seconds * sampleRate)];
        Array.Fill(samples, value);
        return new AudioClip($"constant {value}", samples, sampleRate);
    }

    /// <summary>Sample i holds i / count, so a mixed sample tells which clip sample it came from.</summary>
    public static AudioClip Ramp(int count)
    {
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = (float)i / count;
        return new AudioClip("ramp", samples);
    }

    public static AudioSource NewSource(string name = "source")
    {
        var obj = new SceneObject(name);
        return obj.AddComponent<AudioSource>();
    }

    /// <summary>Everything the mixer has buffered, oldest first.</summary>
    public static float[] Drain(World world)
    {
        var buffer = new float[world.Audio.BufferCapacity];
        int n = world.Audio.Read(buffer);
        return buffer[..n];
    }

    public static void Ticks(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Tick(1.0 / 60);
    }
}
