using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// Which screen the player is looking at, for the run report and the built-in player; one per scene, in its
/// <see cref="SceneSetup.ScreenSet"/>. The hub's screen events set the screen under
/// everything; the game-over panel is on show from the moment it begins to come up; the house ad is on show while the ad manager has it up;
/// any other card over everything (the quit question) claims the screen while it is up and releases it when it goes.
/// </summary>
public sealed class ScreenOnShow : Component
{
    public const string Home = "home";
    public const string Game = "game";
    public const string Lost = "lost";
    public const string Shop = "shop";
    public const string Help = "help";
    public const string Exit = "exit";
    public const string Ad = "ad";
    public const string Pause = "pause";

    private readonly List<string> claims = new(4);
    private string shown = Home;

    /// <summary>The screen on show: the latest claim still held, else the screen under the cards.</summary>
    public string Name => Top;

    /// <summary>A card that covers everything is up; claiming it again changes nothing.</summary>
    public void Claim(string screen)
    {
        if (!claims.Contains(screen)) claims.Add(screen);
    }

    /// <summary>The card has gone: what it covered is on show again.</summary>
    public void Release(string screen) => claims.Remove(screen);

    /// <summary>The game-over panel takes the place of the last screen when it begins to come up.</summary>
    public void Watch(LostPanel lost) => lost.CameUp += OnLostUp;

    /// <summary>The house ad covers everything while the ad manager has it up.</summary>
    private string Top => GoogleAdManager.Instance.IsShowingAd ? Ad : claims.Count > 0 ? claims[^1] : shown;

    protected override void OnCreated()
    {
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameShop += OnGameShop;
        GameController.OnGameHelp += OnGameHelp;
        GameController.OnGameExit += OnGameExit;
        GameController.OnGameResume += OnGameResume;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameShop -= OnGameShop;
        GameController.OnGameHelp -= OnGameHelp;
        GameController.OnGameExit -= OnGameExit;
        GameController.OnGameResume -= OnGameResume;
    }

    private void OnLostUp() => shown = Lost;

    private void OnGameHome() => shown = Home;

    private void OnGameStart() => shown = Game;

    private void OnGameShop() => shown = Shop;

    private void OnGameHelp() => shown = Help;

    private void OnGameExit() => Claim(Exit);

    private void OnGameResume() => Release(Exit);
}
