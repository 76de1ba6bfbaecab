using System.Collections.Concurrent;
using Rollway.Platform.Core;

namespace Rollway.Platform.App;

/// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();

    public void Post(Action action) => work.Enqueue(action);

    public int Pending => work.Count;

    /// <summary>
    /// Runs what was posted before this call, each item under its own guard; work posted meanwhile waits
    /// for the next frame.
    /// </summary>
    internal void Drain(Scene scene)
    {
        int count = work.Count;
        while (count-- > 0 && work.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                scene.Report(e, "posted work");
            }
        }
    }
}
