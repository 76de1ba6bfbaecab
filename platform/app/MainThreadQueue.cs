using System.Collections.Concurrent;
using Rollway.Platform.Core;

namespace Rollway.Platform.App;

/// <summary>
/// Work posted from other threads, run on the main thread at the start of the next frame. A post wakes the frame
/// loop where it sleeps between frames, so that the work does not wait for the player to come back to the window.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();
    private readonly Action? wake;
    private int due;

    internal MainThreadQueue(Action? wake = null) => this.wake = wake;

    public void Post(Action action)
    {
        work.Enqueue(action);
        wake?.Invoke();
    }

    public int Pending => work.Count;

    /// <summary>
    /// The frame begins: what has been posted until now is what it runs. Work posted once it is under way (by
    /// a thread that answers the frame's own input, however fast) waits for the next one, so that a headless
    /// game sees it in the same frame on every run, whatever the load on the machine.
    /// </summary>
    internal void BeginFrame() => due = work.Count;

    /// <summary>Runs what was posted before the frame began, each item under its own guard.</summary>
    internal void Drain(Scene scene)
    {
        int count = due;
        due = 0;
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
