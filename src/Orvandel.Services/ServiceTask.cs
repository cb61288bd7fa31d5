namespace Orvandel.Services;

/// <summary>Hands the end of a provider's synchronous work back as a task: its result, its fault or its cancel.</summary>
internal static class ServiceTask
{
    /// <summary>Runs <paramref name="work"/> on the calling thread; it never throws at the caller.</summary>
    public static Task<T> From<T>(Func<T> work)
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
    }

    /// <summary>As <see cref="From{T}"/>, for work without a result.</summary>
    public static Task From(Action work) => From(() => { work(); return true; });
}
