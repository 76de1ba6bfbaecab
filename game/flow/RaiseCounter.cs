namespace Rollway.Flow;

/// <summary>How many times each hub event has been raised since start.</summary>
public sealed class RaiseCounter
{
    private readonly long[] counts = new long[Enum.GetValues<HubEvent>().Length];

    public long this[HubEvent e] => counts[(int)e];

    internal void Count(HubEvent e) => counts[(int)e]++;

    internal void Reset() => Array.Clear(counts);
}
