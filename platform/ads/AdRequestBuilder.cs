namespace Rollway.Platform.Ads;

/// <summary>Builds an <see cref="AdRequest"/>; a new builder has the network's default settings.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> testDevices = [];

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        testDevices.Add(deviceId);
        return this;
    }

    public AdRequest Build() => new(testDevices.ToArray());
}
