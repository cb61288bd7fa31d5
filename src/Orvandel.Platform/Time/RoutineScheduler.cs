namespace Orvandel.Platform;

/// <summary>Resumes routines at their waits, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> running = new();
    private long nextOrder;
    private GameClock? clock;

    internal void Bind(GameClock gameClock) => clock = gameClock;

    public int Count => running.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine started on inactive or destroyed {owner}.");
        var handle = new RoutineHandle(owner, body, nextOrder++);
        running.Add(handle);
        owner.RoutineCount++;
        Advance(handle);
        return handle;
    }

    public void StopOwnedBy(Component owner)
    {
        // Most components own no routine; switching a level's thousands of objects off must not scan the list each.
        if (owner.RoutineCount == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].IsRunning = false;
    }

    /// <summary>Resumes routines whose wait is one of the per-frame kinds and has run out.</summary>
    public void ResumeFrame() => Resume(static (r, c) => r.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => c.Time + 1e-7 >= r.ResumeAt,
        WaitKind.RealSeconds => c.RealTime + 1e-7 >= r.ResumeAt,
        WaitKind.Until => r.Condition!(),
        _ => false,
    });

    public void ResumeFixedStep() => Resume(static (r, _) => r.Kind == WaitKind.FixedStep);

    public void ResumeEndOfFrame() => Resume(static (r, _) => r.Kind == WaitKind.EndOfFrame);

    private void Resume(Func<RoutineHandle, GameClock, bool> due)
    {
        var c = clock!;
        int frame = c.FrameCount;
        // Routines started during this pass have already run to their first wait; the count is fixed here.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            bool sameFrame = r.YieldFrame == frame;
            if (sameFrame && r.Kind != WaitKind.EndOfFrame && r.Kind != WaitKind.FixedStep) continue;
            if (!due(r, c)) continue;
            Advance(r);
        }
        RemoveEnded();
    }

    /// <summary>Drops the routines that have ended or were stopped, keeping the order of the others.</summary>
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[kept++] = r;
            else r.Owner.RoutineCount--;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>Runs the routine until its next wait (through nested routines) or its end.</summary>
    private void Advance(RoutineHandle r)
    {
        var c = clock!;
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsRunning = false; return; }
            var top = r.Top!;
            if (!top.MoveNext())
            {
                r.Pop();
                if (r.Top is null) { r.IsRunning = false; return; }
                continue;
            }
            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine)
            {
                if (wait.Nested is not null) r.Push(wait.Nested);
                continue;
            }
            r.Kind = wait.Kind;
            r.Condition = wait.Condition;
            r.YieldFrame = c.FrameCount;
            r.ResumeAt = wait.Kind switch
            {
                WaitKind.Seconds => c.Time + wait.Seconds_,
                WaitKind.RealSeconds => c.RealTime + wait.Seconds_,
                _ => 0,
            };
            if (wait.Kind == WaitKind.Until && wait.Condition is null) r.Kind = WaitKind.NextFrame;
            return;
        }
    }
}
