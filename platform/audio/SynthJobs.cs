namespace Rollway.Platform.Audio;

/// <summary>
/// Rendering sounds on other threads, for load time: each job renders into buffers of its own, so the result is
/// the same sample for sample however the threads happen to run.
/// </summary>
public static class SynthJobs
{
    /// <summary>Runs <paramref name="job"/> for every index from 0 to <paramref name="count"/> - 1 at once, and waits for all.</summary>
    public static void ForEach(int count, Action<int> job)
    {
        try
        {
            Parallel.For(0, count, job);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
    }

    /// <summary>Starts <paramref name="render"/> on another thread; the caller picks up the result with <see cref="PendingRender{T}.Wait"/>.</summary>
    public static PendingRender<T> Start<T>(Func<T> render) => new(Task.Run(render));
}
