using System.Collections.Concurrent;

namespace Rollway.Platform.App;

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();

    public void Post(Action action) => work.Enqueue(action);

    public int Pending => work.Count;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int count = work.Count;
        while (count-- > 0 && work.TryDequeue(out var action)) action();
    }
}
