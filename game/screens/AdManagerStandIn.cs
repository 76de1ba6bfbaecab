namespace Rollway.Services;

/// <summary>Until the ad manager lands: no ad is ever due, and the game goes on at once.</summary>
public sealed class GoogleAdManager
{
    public delegate void AdListener();

    private static GoogleAdManager? instance;

    public static GoogleAdManager Instance => instance ??= new GoogleAdManager();

    public event AdListener? OnAdFinished;

    public bool IsShowingAd => false;

    public void Init() { }

    public void RequestInterstitial() { }

    public void ShowInterstitial() => OnAdFinished?.Invoke();
}
