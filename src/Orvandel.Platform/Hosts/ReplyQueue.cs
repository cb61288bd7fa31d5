using System.Collections.Concurrent;

namespace Orvandel.Platform;

/// <summary>
/// Where work finished on other threads (the replies of outside services) comes back to the game: any thread may
/// <see cref="Post"/> an action, and the world runs the posted actions on its own thread at the start of the next
/// frame, in the order they were posted. An action posted while the queue is being drained waits for the frame
/// after, so a reply is always seen on the same frame of a headless run, however fast its service was.
/// </summary>
public sealed class ReplyQueue
{
    private readonly ConcurrentQueue<Action> queued = new();

    /// <summary>The number of actions waiting for the next frame.</summary>
    public int Count => queued.Count;

    /// <summary>Keeps <paramref name="action"/> for the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queued.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions posted before this call, oldest first, on the calling thread. An action that throws stops
    /// the drain as a component's update would; the actions after it stay queued.
    /// </summary>
    public void Drain()
    {
        for (int left = queued.Count; left > 0 && queued.TryDequeue(out var action); left--) action();
    }
}
