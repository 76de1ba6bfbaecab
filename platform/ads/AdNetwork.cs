using System.Diagnostics;
using Rollway.Platform.App;
using Rollway.Platform.Core;

namespace Rollway.Platform.Ads;

/// <summary>
/// The desktop's stand-in for a mobile ad network. Its ads are the game's own house card. Loads, and the
/// loaded, failed-to-load and closed events, run on the network's one dedicated background thread, as a
/// real network reports on a thread of its own; showing goes through the presenter on the main thread.
/// </summary>
public static class AdNetwork
{
    public static readonly TimeSpan MinLoadDelay = TimeSpan.FromSeconds(0.2);
    public static readonly TimeSpan MaxLoadDelay = TimeSpan.FromSeconds(1.5);

    private static readonly object gate = new();
    private static readonly List<Job> jobs = [];
    private static readonly List<(string AdUnitId, AdRequest Request)> requests = [];
    private static Thread? worker;
    private static bool working;
    private static int generation;
    private static volatile bool fill = true;
    private static volatile bool initialized;
    private static Func<TimeSpan> loadDelay = RandomLoadDelay;
    private static IAdPresenter? presenter;
    private static MainThreadQueue? mainThread;
    private static EngineLog? log;

    /// <summary>False: every load fails, so no ad is ever shown (the game's --ads off). True at start.</summary>
    public static bool Fill
    {
        get => fill;
        set => fill = value;
    }

    /// <summary>How long a load takes on the network's thread; a random time between the two bounds unless set.</summary>
    public static Func<TimeSpan> LoadDelay
    {
        get { lock (gate) return loadDelay; }
        set { lock (gate) loadDelay = value ?? RandomLoadDelay; }
    }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public static bool Initialized => initialized;

    /// <summary>The id of the thread that loads ads and raises their events.</summary>
    internal static int WorkerThreadId
    {
        get { lock (gate) return EnsureWorker().ManagedThreadId; }
    }

    /// <summary>Work waiting for the network's thread, whether due or not.</summary>
    internal static int PendingJobs
    {
        get { lock (gate) return jobs.Count; }
    }

    /// <summary>Every request loaded since the start (or the last reset), oldest first (a copy).</summary>
    internal static IReadOnlyList<(string AdUnitId, AdRequest Request)> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    /// <summary>
    /// Where shown ads go: the presenter is called on the main thread through its queue; faults of event
    /// handlers on the network's thread go to the log.
    /// </summary>
    public static void UsePresenter(IAdPresenter adPresenter, MainThreadQueue queue, EngineLog engineLog)
    {
        lock (gate)
        {
            presenter = adPresenter;
            mainThread = queue;
            log = engineLog;
        }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called on the network's thread.</summary>
    public static void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Run(TimeSpan.Zero, () =>
        {
            initialized = true;
            onComplete(new AdInitStatus(true));
        });
    }

    /// <summary>Forgets pending work, the presenter, the requests and the settings, as in a fresh process.</summary>
    public static void ResetForTests()
    {
        lock (gate)
        {
            generation++;
            jobs.Clear();
            requests.Clear();
            loadDelay = RandomLoadDelay;
            presenter = null;
            mainThread = null;
            log = null;
            fill = true;
            initialized = false;
        }
    }

    internal static void RecordRequest(string adUnitId, AdRequest request)
    {
        lock (gate) requests.Add((adUnitId, request));
    }

    internal static TimeSpan NextLoadDelay()
    {
        var delay = LoadDelay();
        return delay < TimeSpan.Zero ? TimeSpan.Zero : delay;
    }

    /// <summary>Hands a shown ad to the presenter on the main thread; without one it closes at once.</summary>
    internal static void Present(Action closed)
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
    public static void Settle(TimeSpan limit)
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
    internal static void Run(TimeSpan delay, Action action)
    {
        long due = Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            EnsureWorker();
            int at = jobs.Count;
            while (at > 0 && jobs[at - 1].Due > due) at--;
            jobs.Insert(at, new Job(due, generation, action));
            Monitor.PulseAll(gate);
        }
    }

    private static Thread EnsureWorker()
    {
        if (worker is null)
        {
            worker = new Thread(Work) { IsBackground = true, Name = "Ad network" };
            worker.Start();
        }
        return worker;
    }

    private static void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (true)
                {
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
                // Work queued before a reset belongs to a finished game.
                if (job.Generation != generation)
                {
                    Monitor.PulseAll(gate);
                    continue;
                }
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

    private readonly record struct Job(long Due, int Generation, Action Action);
}
