namespace Orvandel.Platform;

/// <summary>
/// A sound in memory: mono PCM samples from −1 to 1 at a sample rate. A long clip made in code can be rendered
/// later: its length is known at once, its samples are made on a worker thread the first time the mixer wants
/// them, and until then it plays as silence that keeps time.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Func<float[]>? render;
    private Task? rendering;

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The number of samples, known before a deferred clip is rendered.</summary>
    public int SampleCount { get; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when they are first
    /// needed; it must return exactly that many.
    /// </summary>
    public AudioClip(string name, int sampleCount, Func<float[]> render, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.render = render;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
    }

    /// <summary>A clip the synthesiser plans: its length and how its samples are written, made only when asked for.</summary>
    internal AudioClip(string name, SynthPart recipe) : this(name, recipe.Length, recipe.Render, Synth.SampleRate) => Recipe = recipe;

    /// <summary>How a clip the synthesiser planned is written; null for every other clip.</summary>
    internal SynthPart? Recipe { get; }

    /// <summary>The samples; a deferred clip that is not rendered yet is rendered now, on the caller's thread if need be.</summary>
    public float[] Samples
    {
        get
        {
            var ready = Volatile.Read(ref samples);
            if (ready is not null) return ready;
            StartRendering().Wait();
            return samples!;
        }
    }

    /// <summary>Whether the samples are there; a deferred clip starts rendering on a worker thread when they are not.</summary>
    public bool TryGetSamples(out float[] ready)
    {
        ready = Volatile.Read(ref samples)!;
        if (ready is not null) return true;
        StartRendering();
        return false;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";

    private Task StartRendering()
    {
        var task = Volatile.Read(ref rendering);
        if (task is not null) return task;
        var started = new Task(Render);
        task = Interlocked.CompareExchange(ref rendering, started, null);
        if (task is not null) return task;
        started.Start(TaskScheduler.Default);
        return started;
    }

    private void Render()
    {
        var made = render!();
        if (made.Length != SampleCount)
            throw new InvalidOperationException($"The clip '{Name}' was to have {SampleCount} samples and got {made.Length}.");
        Volatile.Write(ref samples, made);
    }
}
