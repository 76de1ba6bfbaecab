using Rollway.Platform.Core;

namespace Rollway.Platform.Time;

/// <summary>Calls of a component's method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private readonly List<Entry> entries = new(64);
    private readonly Clock clock;
    private readonly Core.EngineLog log;
    private long nextSequence;

    internal DelayedCalls(Clock clock, Core.EngineLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => entries.Count;

    internal void Schedule(Component target, string methodName, float delay)
    {
        var call = MessageCache.Find(target.GetType(), methodName);
        if (call is null)
        {
            log.Warning("No method " + methodName + " on " + target.GetType().Name + " to call later");
            return;
        }
        var entry = new Entry(target, methodName, call, clock.Time + Math.Max(0, delay), nextSequence++);
        // Keep the list ordered by due time, then by order of scheduling.
        int index = entries.Count;
        while (index > 0 && entries[index - 1].Due > entry.Due) index--;
        entries.Insert(index, entry);
    }

    internal void Cancel(Component target)
    {
        entries.RemoveAll(e => ReferenceEquals(e.Target, target));
    }

    internal bool IsScheduled(Component target, string methodName)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Target, target) && e.Name == methodName) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs every call that is due by now, each under its own guard; calls scheduled while running wait for
    /// the next frame.
    /// </summary>
    internal void RunDue(Scene scene)
    {
        long limit = nextSequence;
        double now = clock.Time;
        int i = 0;
        while (i < entries.Count)
        {
            var entry = entries[i];
            if (entry.Due > now) break;
            if (entry.Sequence >= limit)
            {
                i++;
                continue;
            }
            entries.RemoveAt(i);
            if (entry.Target.IsDestroyed) continue;
            try
            {
                entry.Call(entry.Target);
            }
            catch (Exception e)
            {
                scene.Report(e, entry.Target, "delayed call " + entry.Name);
            }
        }
    }

    private readonly record struct Entry(Component Target, string Name, Action<Component> Call, double Due, long Sequence);
}
