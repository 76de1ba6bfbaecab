namespace Rollway.Platform.Storage;

/// <summary>
/// The one thread that writes a data folder's progress, so that no frame ever waits for the disk. It is
/// handed whole snapshots; while it writes one, only the newest of those handed after it is kept, so a slow
/// disk costs writes in between, never the latest state.
/// </summary>
internal sealed class FolderWriter
{
    private readonly object gate = new();
    private readonly Action<byte[]> write;
    private readonly Thread thread;
    private byte[]? pending;
    private long handed;
    private long done;
    private bool stopping;

    public FolderWriter(Action<byte[]> write, string name)
    {
        this.write = write;
        // A background thread, so that a disk that never answers cannot keep the process alive; the store
        // waits for the last write itself before it lets go.
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>The snapshot to write next, in place of any that waits still.</summary>
    public void Hand(byte[] snapshot)
    {
        lock (gate)
        {
            pending = snapshot;
            handed++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Whether everything handed so far was written (or failed and was logged) within <paramref name="limit"/>.</summary>
    public bool WaitUntilCaughtUp(TimeSpan limit)
    {
        long deadline = Environment.TickCount64 + (long)Math.Min(limit.TotalMilliseconds, int.MaxValue);
        bool endless = limit == Timeout.InfiniteTimeSpan;
        lock (gate)
        {
            long target = handed;
            while (done < target)
            {
                long left = deadline - Environment.TickCount64;
                if (!endless && left <= 0) return false;
                Monitor.Wait(gate, endless ? Timeout.Infinite : (int)left);
            }
            return true;
        }
    }

    /// <summary>The thread ends once what was handed is written.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] snapshot;
            long version;
            lock (gate)
            {
                while (pending is null && !stopping) Monitor.Wait(gate);
                if (pending is null) return;
                snapshot = pending;
                version = handed;
                pending = null;
            }
            write(snapshot);
            lock (gate)
            {
                done = version;
                Monitor.PulseAll(gate);
            }
        }
    }
}
