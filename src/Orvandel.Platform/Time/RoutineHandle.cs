namespace Orvandel.Platform;

/// <summary>A running routine, as returned by <see cref="Component.StartRoutine"/>.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body, long order)
    {
        Owner = owner;
        Top = body;
        Order = order;
    }

    public Component Owner { get; }

    /// <summary>Whether the routine is still running (not ended, not stopped).</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The routine running now: the body, or the innermost routine it waits on; null once all have ended.</summary>
    internal IEnumerator<Wait>? Top;

    // The routines waiting on Top, made only when a routine waits on another: most never do.
    private Stack<IEnumerator<Wait>>? waiting;

    /// <summary>Makes <paramref name="nested"/> the running routine; the one now running waits for it to end.</summary>
    internal void Push(IEnumerator<Wait> nested)
    {
        if (Top is not null) (waiting ??= new Stack<IEnumerator<Wait>>()).Push(Top);
        Top = nested;
    }

    /// <summary>Drops the ended running routine; the one that waited on it runs again.</summary>
    internal void Pop() => Top = waiting is { Count: > 0 } ? waiting.Pop() : null;
    internal readonly long Order;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal int YieldFrame;

    /// <summary>Stops the routine; stopping one that already ended does nothing.</summary>
    public void Stop() => IsRunning = false;
}
