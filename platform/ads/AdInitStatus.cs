namespace Rollway.Platform.Ads;

/// <summary>What the ad network's start reports to its completion callback.</summary>
public sealed class AdInitStatus
{
    internal AdInitStatus(bool ready) => Ready = ready;

    /// <summary>True once the network can serve ads.</summary>
    public bool Ready { get; }
}
