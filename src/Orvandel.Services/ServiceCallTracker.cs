namespace Orvandel.Services;

/// <summary>
/// Counts the service calls under way and the replies not yet handled, so that a headless run can wait at the start
/// of each frame until every reply has landed: the same seed then gives the same run, however fast the machine.
/// Every provider of one <see cref="OnlineServices"/> shares one tracker. Safe to use from any thread.
/// </summary>
public sealed class ServiceCallTracker
{
    private readonly object gate = new();
    private int inFlight;

    /// <summary>The number of calls and reply handlers still running.</summary>
    public int InFlight { get { lock (gate) return inFlight; } }

    /// <summary>
    /// Waits until no call and no reply handler is running, at most <paramref name="timeout"/>, and no longer than
    /// until <paramref name="stop"/> is cancelled. Returns whether everything finished.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout, CancellationToken stop = default)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        using var wake = stop.CanBeCanceled ? stop.Register(static state =>
        {
            var tracker = (ServiceCallTracker)state!;
            lock (tracker.gate) Monitor.PulseAll(tracker.gate);
        }, this) : default;
        lock (gate)
        {
            while (inFlight > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || stop.IsCancellationRequested) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted until its task ends.</summary>
    public Task<T> Run<T>(Func<Task<T>> work)
    {
        Enter();
        var task = Task.Run(work);
        task.ContinueWith(static (_, state) => ((ServiceCallTracker)state!).Leave(), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted until its task ends.</summary>
    public Task Run(Func<Task> work) => Run<bool>(async () => { await work().ConfigureAwait(false); return true; });

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted until it returns.</summary>
    public Task<T> Run<T>(Func<T> work) => Run(() =>
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (OperationCanceledException e)
        {
            // A cancelled call ends cancelled, not faulted, whichever token it was cancelled with.
            return Task.FromCanceled<T>(e.CancellationToken.IsCancellationRequested ? e.CancellationToken : new CancellationToken(true));
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    });

    /// <summary>
    /// Hands the end of <paramref name="call"/> to <paramref name="reply"/> on a thread-pool thread, never on the
    /// caller's thread even when the call has already ended. The reply is counted from now until it returns, so
    /// <see cref="WaitIdle"/> also waits for what the reply stores and raises. A reply that throws is logged through
    /// <paramref name="log"/> when given.
    /// </summary>
    public void OnReply(Task call, Action<Task> reply, ServiceLog? log = null)
    {
        Enter();
        call.ContinueWith(done =>
        {
            try { reply(done); }
            catch (Exception e) { log?.Invoke(ServiceLogLevel.Error, "A service reply failed: " + e); }
            finally { Leave(); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>As <see cref="OnReply(Task, Action{Task}, ServiceLog?)"/>, with the call's result.</summary>
    public void OnReply<T>(Task<T> call, Action<Task<T>> reply, ServiceLog? log = null) =>
        OnReply((Task)call, done => reply((Task<T>)done), log);

    /// <summary>Counts something that will end later; pair with <see cref="Leave"/>.</summary>
    internal void Enter() { lock (gate) inFlight++; }

    internal void Leave()
    {
        lock (gate)
        {
            inFlight--;
            if (inFlight == 0) Monitor.PulseAll(gate);
        }
    }
}
