namespace Orvandel.Platform;

/// <summary>A running routine, as returned by <see cref="Component.StartRoutine"/>.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body, long order)
    {
        Owner = owner;
        Stack.Push(body);
        Order = order;
    }

    public Component Owner { get; }

    /// <summary>Whether the routine is still running (not ended, not stopped).</summary>
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator<Wait>> Stack = new();
    internal readonly long Order;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal int YieldFrame;

    /// <summary>Stops the routine; stopping one that already ended does nothing.</summary>
    public void Stop() => IsRunning = false;
}
