namespace Rollway.Platform.Ads;

/// <summary>
/// Puts a full-screen ad in front of the game. The network calls it on the main thread; the presenter calls
/// <paramref name="closed"/> once, on the main thread, when the player has closed the ad.
/// </summary>
public interface IAdPresenter
{
    void Present(Action closed);
}
