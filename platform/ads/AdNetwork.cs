using System.Diagnostics;
using Rollway.Platform.App;
using Rollway.Platform.Core;

namespace Rollway.Platform.Ads;

/// <summary>
/// The desktop's stand-in for a mobile ad network. Its ads are the game's own house card. Loads, and the
/// loaded, failed-to-load and closed events, run on the network's one dedicated background thread, as a
/// real network reports on a thread of its own; showing goes through the presenter on the main thread. Each
/// scene has its own, with its own settings, thread and work: two scenes in one process share nothing of it.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    public static readonly TimeSpan MinLoadDelay = TimeSpan.FromSeconds(0.2);
    public static readonly TimeSpan MaxLoadDelay = TimeSpan.FromSeconds(1.5);

    private readonly object gate = new();
    private readonly List<Job> jobs = [];
    private readonly List<(string AdUnitId, AdRequest Request)> requests = [];
    private Thread? worker;
    private bool working;
    private bool disposed;
    private volatile bool fill = true;
    private volatile bool initialized;
    private Func<TimeSpan> loadDelay = RandomLoadDelay;
    private IAdPresenter? presenter;
    private MainThreadQueue? mainThread;
    private EngineLog? log;

    /// <summary>False: every load fails, so no ad is ever shown (the game's --ads off). True at start.</summary>
    public bool Fill
    {
        get => fill;
        set => fill = value;
    }

    /// <summary>How long a load takes on the network's thread; a random time between the two bounds unless set.</summary>
    public Func<TimeSpan> LoadDelay
    {
        get { lock (gate) return loadDelay; }
        set { lock (gate) loadDelay = value ?? RandomLoadDelay; }
    }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public bool Initialized => initialized;

    /// <summary>The id of the thread that loads ads and raises their events.</summary>
    internal int WorkerThreadId
    {
        get { lock (gate) return EnsureWorker().ManagedThreadId; }
    }

    /// <summary>Work waiting for the network's thread, whether due or not.</summary>
    internal int PendingJobs
    {
        get { lock (gate) return jobs.Count; }
    }

    /// <summary>Every request loaded since the network was made, oldest first (a copy).</summary>
    internal IReadOnlyList<(string AdUnitId, AdRequest Request)> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>
    /// Where shown ads go: the presenter is called on the main thread through its queue; faults of event
    /// handlers on the network's thread go to the log.
    /// </summary>
    public void UsePresenter(IAdPresenter adPresenter, MainThreadQueue queue, EngineLog engineLog)
    {
        lock (gate)
        {
            presenter = adPresenter;
            mainThread = queue;
            log = engineLog;
        }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called on the network's thread.</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Run(TimeSpan.Zero, () =>
        {
            initialized = true;
            onComplete(new AdInitStatus(true));
        });
    }

    /// <summary>Forgets pending work and the presenter and lets the network's thread end: the scene's game is over.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            jobs.Clear();
            presenter = null;
            mainThread = null;
            Monitor.PulseAll(gate);
        }
    }

    internal void RecordRequest(string adUnitId, AdRequest request)
    {
        lock (gate) requests.Add((adUnitId, request));
    }

    internal TimeSpan NextLoadDelay()
    {
        var delay = LoadDelay();
        return delay < TimeSpan.Zero ? TimeSpan.Zero : delay;
    }

    /// <summary>Hands a shown ad to the presenter on the main thread; without one it closes at once.</summary>
    internal void Present(Action closed)
    {
        IAdPresenter? target;
        MainThreadQueue? queue;
        lock (gate)
        {
            target = presenter;
            queue = mainThread;
        }
        if (target is null || queue is null)
        {
            Run(TimeSpan.Zero, closed);
            return;
        }
        queue.Post(() => target.Present(() => Run(TimeSpan.Zero, closed)));
    }

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, until the network's thread has done all the work that is due
    /// now. A headless game runs its frames far faster than real time: settled before each frame, it sees a
    /// load or a close in the frame after it happened, the same on every run.
    /// </summary>
    public void Settle(TimeSpan limit)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (working || (jobs.Count > 0 && jobs[0].Due <= Stopwatch.GetTimestamp()))
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return;
                Monitor.Wait(gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> on the network's thread after <paramref name="delay"/>.</summary>
    internal void Run(TimeSpan delay, Action action)
    {
        long due = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            // Work for a finished game is dropped.
            if (disposed) return;
            EnsureWorker();
            int at = jobs.Count;
            while (at > 0 && jobs[at - 1].Due > due) at--;
            jobs.Insert(at, new Job(due, action));
            Monitor.PulseAll(gate);
        }
    }

    private Thread EnsureWorker()
    {
        if (worker is null)
        {
            worker = new Thread(Work) { IsBackground = true, Name = "Ad network" };
            worker.Start();
        }
        return worker;
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (true)
                {
                    if (disposed) return;
                    if (jobs.Count == 0)
                    {
                        Monitor.Wait(gate);
                        continue;
                    }
                    long wait = jobs[0].Due - Stopwatch.GetTimestamp();
                    if (wait <= 0) break;
                    Monitor.Wait(gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency) + TimeSpan.FromMilliseconds(1));
                }
                job = jobs[0];
                jobs.RemoveAt(0);
                working = true;
            }
            try
            {
                job.Action();
            }
            catch (Exception e)
            {
                EngineLog? target;
                lock (gate) target = log;
                target?.Fault("ad network", e);
            }
            finally
            {
                lock (gate)
                {
                    working = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private static TimeSpan RandomLoadDelay()
    {
        double span = (MaxLoadDelay - MinLoadDelay).TotalSeconds;
        return MinLoadDelay + TimeSpan.FromSeconds(Random.Shared.NextDouble() * span);
    }

    private readonly record struct Job(long Due, Action Action);
}
