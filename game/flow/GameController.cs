using Rollway.Platform.Core;
using Rollway.Platform.Input;

namespace Rollway.Flow;

/// <summary>
/// The one place through which every change of game state is announced. Components raise an event here
/// and every handler subscribed at that moment is called, oldest subscription first.
/// </summary>
/// <remarks>
/// Each event is a multicast delegate. Adding and removing handlers replaces the whole list atomically
/// (the compiler's compare-and-swap accessors), and removal takes out the most recent equal entry, so a
/// raise that is under way keeps calling the list it started with: a handler that subscribes or
/// unsubscribes during a raise changes only the next raise. A handler that throws ends the raise there.
/// </remarks>
public sealed class GameController : Component
{
    public delegate void GameState();

    public delegate void LevelAction(SceneObject go);

    public delegate void ScoreDataAction(int score);

    public delegate void PowerupDataAction(int p);

    public delegate void PowerupAction();

    public delegate void BallColorAction(int i);

    public delegate void TouchAction(Gesture gesture);

    public delegate void SoundAction(bool isOn);

    public static event GameState? OnGameHome;
    public static event GameState? OnGameStart;
    public static event GameState? OnGameOver;
    public static event GameState? OnGameShop;
    public static event GameState? OnGameHelp;
    public static event GameState? OnGameResume;
    public static event GameState? OnGameExit;
    public static event LevelAction? OnLevelItemUpdate;
    public static event ScoreDataAction? OnBestScore;
    public static event PowerupDataAction? OnPowerupScore;
    public static event PowerupAction? OnPowerup;
    public static event BallColorAction? OnBallColorUpgrade;
    public static event BallColorAction? OnBallColorSelect;
    public static event TouchAction? OnSimpleTap;
    public static event SoundAction? OnSoundChange;
    public static event SoundAction? OnMusicChange;
    public static event SoundAction? OnMotionChange;

    /// <summary>Counts raises per event, for the run report and the tests.</summary>
    public static RaiseCounter Raises => GameScope.Scene.Service(static _ => new RaiseCounter());

    protected override void OnCreated()
    {
        Scene.App.TargetFrameRate = 60;
        Scene.App.VSyncCount = 0;
    }

    protected override void OnStarted() => GameHome();

    public static void GameHome()
    {
        SetTimeScale(1);
        Raises.Count(HubEvent.OnGameHome);
        OnGameHome?.Invoke();
    }

    public static void GameStart()
    {
        SetTimeScale(1);
        Raises.Count(HubEvent.OnGameStart);
        OnGameStart?.Invoke();
    }

    public static void GameOver()
    {
        Raises.Count(HubEvent.OnGameOver);
        OnGameOver?.Invoke();
    }

    public static void GameShop()
    {
        Raises.Count(HubEvent.OnGameShop);
        OnGameShop?.Invoke();
    }

    public static void GameHelp()
    {
        Raises.Count(HubEvent.OnGameHelp);
        OnGameHelp?.Invoke();
    }

    public static void GameResume()
    {
        SetTimeScale(1);
        Raises.Count(HubEvent.OnGameResume);
        OnGameResume?.Invoke();
    }

    public static void GameExit()
    {
        SetTimeScale(0);
        Raises.Count(HubEvent.OnGameExit);
        OnGameExit?.Invoke();
    }

    public static void LevelItemUpdate(SceneObject go)
    {
        Raises.Count(HubEvent.OnLevelItemUpdate);
        OnLevelItemUpdate?.Invoke(go);
    }

    public static void BestScore(int score)
    {
        Raises.Count(HubEvent.OnBestScore);
        OnBestScore?.Invoke(score);
    }

    public static void PowerupScore(int p)
    {
        Raises.Count(HubEvent.OnPowerupScore);
        OnPowerupScore?.Invoke(p);
    }

    public static void Powerup()
    {
        Raises.Count(HubEvent.OnPowerup);
        OnPowerup?.Invoke();
    }

    public static void BallColorUpgrade(int i)
    {
        Raises.Count(HubEvent.OnBallColorUpgrade);
        OnBallColorUpgrade?.Invoke(i);
    }

    public static void BallColorSelect(int i)
    {
        Raises.Count(HubEvent.OnBallColorSelect);
        OnBallColorSelect?.Invoke(i);
    }

    public static void SimpleTap(Gesture gesture)
    {
        Raises.Count(HubEvent.OnSimpleTap);
        OnSimpleTap?.Invoke(gesture);
    }

    public static void SoundChange(bool isOn)
    {
        Raises.Count(HubEvent.OnSoundChange);
        OnSoundChange?.Invoke(isOn);
    }

    public static void MusicChange(bool isOn)
    {
        Raises.Count(HubEvent.OnMusicChange);
        OnMusicChange?.Invoke(isOn);
    }

    public static void MotionChange(bool isOn)
    {
        Raises.Count(HubEvent.OnMotionChange);
        OnMotionChange?.Invoke(isOn);
    }

    private static void SetTimeScale(float scale) => GameScope.Scene.Clock.TimeScale = scale;

    /// <summary>Forgets every handler: the hub of a new game hears none of an earlier one's objects.</summary>
    internal static void ForgetHandlers()
    {
        OnGameHome = null;
        OnGameStart = null;
        OnGameOver = null;
        OnGameShop = null;
        OnGameHelp = null;
        OnGameResume = null;
        OnGameExit = null;
        OnLevelItemUpdate = null;
        OnBestScore = null;
        OnPowerupScore = null;
        OnPowerup = null;
        OnBallColorUpgrade = null;
        OnBallColorSelect = null;
        OnSimpleTap = null;
        OnSoundChange = null;
        OnMusicChange = null;
        OnMotionChange = null;
    }

    /// <summary>How many handlers each event has now. For tests.</summary>
    internal static int HandlerCount(HubEvent e) => e switch
    {
        HubEvent.OnGameHome => Count(OnGameHome),
        HubEvent.OnGameStart => Count(OnGameStart),
        HubEvent.OnGameOver => Count(OnGameOver),
        HubEvent.OnGameShop => Count(OnGameShop),
        HubEvent.OnGameHelp => Count(OnGameHelp),
        HubEvent.OnGameResume => Count(OnGameResume),
        HubEvent.OnGameExit => Count(OnGameExit),
        HubEvent.OnLevelItemUpdate => Count(OnLevelItemUpdate),
        HubEvent.OnBestScore => Count(OnBestScore),
        HubEvent.OnPowerupScore => Count(OnPowerupScore),
        HubEvent.OnPowerup => Count(OnPowerup),
        HubEvent.OnBallColorUpgrade => Count(OnBallColorUpgrade),
        HubEvent.OnBallColorSelect => Count(OnBallColorSelect),
        HubEvent.OnSimpleTap => Count(OnSimpleTap),
        HubEvent.OnSoundChange => Count(OnSoundChange),
        HubEvent.OnMusicChange => Count(OnMusicChange),
        HubEvent.OnMotionChange => Count(OnMotionChange),
        _ => 0,
    };

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
