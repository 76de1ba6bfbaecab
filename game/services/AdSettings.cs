namespace Rollway.Services;

/// <summary>The ad network's identifiers of the publisher's account, kept in one place.</summary>
public static class AdSettings
{
    /// <summary>Application id of the iOS edition: publisher prefix and number, "~", 10 digits.</summary>
    public const string AppIdIos = "ca-app-pub-4816203957146382~7305918264";

    /// <summary>Application id of the Android edition.</summary>
    public const string AppIdAndroid = "ca-app-pub-4816203957146382~2950461837";

    /// <summary>Interstitial ad unit of the iOS edition: publisher prefix and number, "/", 10 digits.</summary>
    public const string InterstitialUnitIos = "ca-app-pub-4816203957146382/8163029475";

    /// <summary>Interstitial ad unit of the Android edition, the one every request uses.</summary>
    public const string InterstitialUnitAndroid = "ca-app-pub-4816203957146382/5092746318";

    /// <summary>The device hash that gets test ads: 32 upper-case hexadecimal digits.</summary>
    public const string TestDeviceId = "7D3A9C51E08B46F2A1C94E6B3F0D5827";
}
