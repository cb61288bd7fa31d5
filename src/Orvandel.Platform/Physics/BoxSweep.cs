namespace Orvandel.Platform;

/// <summary>
/// Boxes sorted by where they start along X (a physics step's triggers), so that the boxes another box may meet are
/// found without looking at every one: only those that start between its start less the widest box and its end. Boxes much wider than the rest (and any box without a proper extent along X) are kept aside and offered to
/// every search, so one long wall does not widen every search. A search offers a superset of the boxes that meet
/// along X, in no particular order; the caller still tests each one in full.
/// </summary>
internal sealed class BoxSweep
{
    private const float WideX = 4f;

    private float[] starts = new float[64];
    private int[] sorted = new int[64];
    private int[] found = new int[64];
    private int count;
    private float widest;
    private readonly List<int> wide = new();

    /// <summary>Sorts the boxes searched until the next build.</summary>
    public void Build(ReadOnlySpan<Bounds> boxes)
    {
        if (starts.Length < boxes.Length)
        {
            int size = Math.Max(boxes.Length, 2 * starts.Length);
            starts = new float[size];
            sorted = new int[size];
            found = new int[size];
        }
        count = 0;
        widest = 0f;
        wide.Clear();
        for (int i = 0; i < boxes.Length; i++)
        {
            float lo = boxes[i].Min.X, hi = boxes[i].Max.X;
            float width = hi - lo;
            if (!(lo <= hi) || !(width <= WideX))
            {
                wide.Add(i);
                continue;
            }
            starts[count] = lo;
            sorted[count] = i;
            count++;
            if (width > widest) widest = width;
        }
        Array.Sort(starts, sorted, 0, count);
    }

    /// <summary>The indices of the boxes that may meet <paramref name="box"/> along X, each once.</summary>
    public ReadOnlySpan<int> Near(in Bounds box, ReadOnlySpan<Bounds> boxes)
    {
        float lo = box.Min.X, hi = box.Max.X;
        int n = 0;
        if (!(lo <= hi))
        {
            for (int j = 0; j < boxes.Length; j++) found[n++] = j;
            return found.AsSpan(0, n);
        }
        // A box that reaches this one starts at most its own width (at most the widest) before it; the margin
        // keeps the rounding of that difference from leaving one out.
        float from = lo - widest - (widest + MathF.Abs(lo)) * 1e-5f - 1e-5f;
        for (int k = FirstStartingAt(from); k < count && starts[k] <= hi; k++)
        {
            int j = sorted[k];
            if (boxes[j].Max.X >= lo) found[n++] = j;
        }
        foreach (int j in wide) found[n++] = j;
        return found.AsSpan(0, n);
    }

    private int FirstStartingAt(float x)
    {
        int a = 0, b = count;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (starts[m] < x) a = m + 1;
            else b = m;
        }
        return a;
    }
}
