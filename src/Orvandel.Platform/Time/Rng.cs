using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// A seedable source of uniform random numbers (xoshiro128**). Every range includes both ends.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        // Rejection keeps every value equally likely.
        ulong limit = (1UL << 32) - ((1UL << 32) % span);
        ulong v;
        do v = NextUInt(); while (v >= limit);
        return (int)((long)min + (long)(v % span));
    }

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        float u = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        return min + (max - min) * u;
    }

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    public float Value() => Range(0f, 1f);
}

/// <summary>
/// The current world's random source for everything that can change how a run goes; every range includes both
/// ends. What only changes how the game looks or sounds draws from <see cref="PresentationRng"/> instead.
/// </summary>
public static class Rng
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float Value => World.Current.Random.Value();
    public static void Seed(int seed) => World.Current.Random.Reseed(seed);
}

/// <summary>
/// The current world's random source for looks and sounds only (music, clouds, pictures), kept apart so that
/// drawing from it never shifts what a run draws.
/// </summary>
public static class PresentationRng
{
    public static int Range(int min, int max) => World.Current.PresentationRandom.Range(min, max);
    public static float Range(float min, float max) => World.Current.PresentationRandom.Range(min, max);
    public static float Value => World.Current.PresentationRandom.Value();
}
