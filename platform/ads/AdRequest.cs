namespace Rollway.Platform.Ads;

/// <summary>One request for an ad, made by <see cref="AdRequestBuilder"/>; it does not change once built.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    /// <summary>Devices that get test ads instead of real ones.</summary>
    public IReadOnlyList<string> TestDevices { get; }
}
