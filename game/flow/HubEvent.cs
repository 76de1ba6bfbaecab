namespace Rollway.Flow;

/// <summary>The hub's events, in declaration order; names as they appear in run reports.</summary>
public enum HubEvent
{
    OnGameHome,
    OnGameStart,
    OnGameOver,
    OnGameShop,
    OnGameHelp,
    OnGameResume,
    OnGameExit,
    OnLevelItemUpdate,
    OnBestScore,
    OnPowerupScore,
    OnPowerup,
    OnBallColorUpgrade,
    OnBallColorSelect,
    OnSimpleTap,
    OnSoundChange,
    OnMusicChange,
    OnMotionChange,
}
