namespace Rollway.Platform.Core;

/// <summary>
/// The engine's log: lines for developers, never shown to the player. Any thread may write. It keeps the
/// newest lines, and an exception that repeats from the same place is one line and a count, so a fault
/// in every frame costs a line, not the memory of the process.
/// </summary>
public sealed class EngineLog
{
    public const int KeptLines = 2_000;

    /// <summary>Distinct faults kept with their own entry; any further ones share one entry.</summary>
    public const int KeptFaults = 256;

    private const string OtherFaults = "(further faults)";

    private readonly object gate = new();
    private readonly LogLine[] ring = new LogLine[KeptLines];
    private readonly long[] written = new long[3];
    private readonly Dictionary<(string Where, string Type, string Message), FaultCount> faultIndex = [];
    private readonly List<FaultCount> faults = [];
    private int nextSlot;
    private int keptCount;

    /// <summary>Called for every line written, on the writer's thread, for example to echo it on the console.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>The kept lines, oldest first (a copy).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var copy = new string[keptCount];
                for (int i = 0; i < keptCount; i++) copy[i] = ring[Slot(i)].Text;
                return copy;
            }
        }
    }

    /// <summary>The kept lines with their levels, oldest first (a copy).</summary>
    public IReadOnlyList<LogLine> Entries
    {
        get
        {
            lock (gate)
            {
                var copy = new LogLine[keptCount];
                for (int i = 0; i < keptCount; i++) copy[i] = ring[Slot(i)];
                return copy;
            }
        }
    }

    /// <summary>Every distinct fault so far, in the order they first happened (a copy).</summary>
    public IReadOnlyList<LoggedFault> Faults
    {
        get
        {
            lock (gate)
            {
                var copy = new LoggedFault[faults.Count];
                for (int i = 0; i < copy.Length; i++)
                {
                    var f = faults[i];
                    copy[i] = new LoggedFault(f.Where, f.Type, f.Message, f.Count, f.StackTrace);
                }
                return copy;
            }
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Lines written at <paramref name="level"/> since the log was made, including those no longer kept.</summary>
    public long Written(LogLevel level)
    {
        lock (gate) return written[Index(level)];
    }

    /// <summary>
    /// Records an exception caught at <paramref name="where"/>. The first of its kind (place, type and
    /// message) is written as an error line; repeats only raise its count.
    /// </summary>
    public void Fault(string where, Exception exception)
    {
        string type = exception.GetType().FullName ?? exception.GetType().Name;
        var key = (where, type, exception.Message);
        bool full = false;
        lock (gate)
        {
            if (faultIndex.TryGetValue(key, out var known))
            {
                known.Count++;
                return;
            }
            if (faults.Count < KeptFaults)
            {
                Keep(key, new FaultCount(where, type, exception.Message, exception.StackTrace));
            }
            else
            {
                // Beyond the limit every new kind shares one entry, announced by a single line.
                var otherKey = (OtherFaults, OtherFaults, OtherFaults);
                if (faultIndex.TryGetValue(otherKey, out var other))
                {
                    other.Count++;
                    return;
                }
                Keep(otherKey, new FaultCount(OtherFaults, OtherFaults, "more kinds of fault than are kept one by one", null));
                full = true;
            }
        }
        if (full)
        {
            Error("More than " + KeptFaults + " kinds of fault; further new ones are only counted");
            return;
        }
        Error("Exception in " + where + ": " + type + ": " + exception.Message);
    }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            ring[nextSlot] = line;
            nextSlot = (nextSlot + 1) % KeptLines;
            if (keptCount < KeptLines) keptCount++;
            written[Index(level)]++;
        }
        LineWritten?.Invoke(line);
    }

    private void Keep((string, string, string) key, FaultCount fault)
    {
        faultIndex[key] = fault;
        faults.Add(fault);
    }

    private int Slot(int age) => (nextSlot - keptCount + age + KeptLines) % KeptLines;

    private static int Index(LogLevel level) => Math.Clamp((int)level, 0, 2);

    private sealed class FaultCount(string where, string type, string message, string? stackTrace)
    {
        public string Where { get; } = where;
        public string Type { get; } = type;
        public string Message { get; } = message;
        public string? StackTrace { get; } = stackTrace;
        public long Count { get; set; } = 1;
    }
}
