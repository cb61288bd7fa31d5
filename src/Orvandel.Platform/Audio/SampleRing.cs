namespace Orvandel.Platform;

/// <summary>
/// A fixed ring of mixed samples between the frame loop, which writes, and the audio device, which reads from its
/// own thread. When the ring is full the oldest samples give way.
/// </summary>
internal sealed class SampleRing
{
    private readonly object gate = new();
    private readonly float[] buffer;
    private int start;
    private int count;

    public SampleRing(int capacity) => buffer = new float[capacity];

    public int Capacity => buffer.Length;

    public int Count
    {
        get { lock (gate) return count; }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            // Only the newest samples that fit can survive anyway.
            if (samples.Length > buffer.Length) samples = samples[^buffer.Length..];
            int overflow = count + samples.Length - buffer.Length;
            if (overflow > 0)
            {
                start = (start + overflow) % buffer.Length;
                count -= overflow;
            }
            int end = (start + count) % buffer.Length;
            int first = Math.Min(samples.Length, buffer.Length - end);
            samples[..first].CopyTo(buffer.AsSpan(end));
            samples[first..].CopyTo(buffer);
            count += samples.Length;
        }
    }

    public int Read(Span<float> destination)
    {
        lock (gate)
        {
            int n = Math.Min(count, destination.Length);
            int first = Math.Min(n, buffer.Length - start);
            buffer.AsSpan(start, first).CopyTo(destination);
            buffer.AsSpan(0, n - first).CopyTo(destination[first..]);
            start = (start + n) % buffer.Length;
            count -= n;
            destination[n..].Clear();
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) { start = 0; count = 0; }
    }
}
