using System.Globalization;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Rollway.Services;

namespace Rollway.Flow;

/// <summary>
/// Everything the game keeps between launches: best score, pickup currency, unlocked and chosen ball
/// colours, sound and music switches, and the reduced-motion switch. It hears of changes only through the hub and writes each one to the
/// store at once.
/// </summary>
public sealed class GameData
{
    public const int MaxBestScore = 999999;
    public const int MaxPowerup = 99999;
    public const int ColorCount = 6;

    /// <summary>The game's page on Google Play, the link of the share message on Android.</summary>
    public const string ANDROID_URL = StoreLinks.AndroidGame;

    /// <summary>The game's page on the App Store, the link of the share message on iOS.</summary>
    public const string IOS_URL = StoreLinks.IosGame;

    /// <summary>The maker's page on Google Play, opened by the more button on Android.</summary>
    public const string ANDROID_DEV_URL = StoreLinks.AndroidDeveloper;

    /// <summary>The maker's page on the App Store, opened by the more button on iOS.</summary>
    public const string IOS_DEV_URL = StoreLinks.IosDeveloper;

    /// <summary>The ball colours in the shop's order, colour 1 first: the ball's and the shop's swatches.</summary>
    public static IReadOnlyList<Color> BallColors { get; } =
    [
        Color.FromBytes(140, 0, 0),
        Color.FromBytes(0, 140, 0),
        Color.FromBytes(0, 90, 140),
        Color.FromBytes(0, 140, 140),
        Color.FromBytes(100, 100, 0),
        Color.FromBytes(100, 100, 100),
    ];

    private readonly IKeyValueStore store;
    private readonly EngineLog log;
    private int currScore;
    private int bestScore;
    private int powerup;
    private int soundOn;
    private int musicOn;
    private int reducedMotion;
    private readonly Color[] ballColor;
    private bool badSelectionLogged;

    /// <summary>The game scene's single instance, made on first access from the scene's store.</summary>
    public static GameData Instance => GameScope.Scene.Service(static s => new GameData(s.Store, s.Log));

    private GameData(IKeyValueStore store, EngineLog log)
    {
        this.store = store;
        this.log = log;

        GameController.OnSoundChange += OnSoundChange;
        GameController.OnMusicChange += OnMusicChange;
        GameController.OnMotionChange += OnMotionChange;
        GameController.OnBestScore += OnBestScore;
        GameController.OnPowerupScore += OnPowerupScore;
        GameController.OnBallColorUpgrade += OnBallColorUpgrade;
        GameController.OnBallColorSelect += OnBallColorSelect;

        ballColor = [.. BallColors];

        bestScore = InRange("best_score", MaxBestScore);
        powerup = InRange("powerup", MaxPowerup);
        store.SetInt(ColorKey(1), 1);
        soundOn = store.GetInt("sound_on", 1);
        musicOn = store.GetInt("music_on", 1);
        // Off unless the player turned it on: a file from before the switch has no such key.
        reducedMotion = store.GetInt("reduced_motion", 0);
    }

    /// <summary>
    /// A file edited by hand, or written by something else, can hold any number: play keeps to the game's
    /// ranges (never below 0, never above the cap), and the value in range is what is kept from now on.
    /// </summary>
    private int InRange(string key, int max)
    {
        int stored = store.GetInt(key, 0);
        int value = Math.Clamp(stored, 0, max);
        if (value == stored) return value;
        log.Info("Progress held " + key + "=" + stored.ToString(CultureInfo.InvariantCulture) + ", outside 0 to "
            + max.ToString(CultureInfo.InvariantCulture) + "; it is " + value.ToString(CultureInfo.InvariantCulture) + " from now on");
        store.SetInt(key, value);
        return value;
    }

    public int GetBestScore() => bestScore;

    public int GetCurrScore() => currScore;

    public Color GetBallColor()
    {
        int selection = GetBallColorSelect();
        if (selection is < 1 or > ColorCount)
        {
            // Only the shop writes the selection, always with one of its colours; anything else came from
            // outside the game, so fall back to the first colour and say so once.
            if (!badSelectionLogged)
            {
                badSelectionLogged = true;
                log.Info("Ball colour " + selection.ToString(CultureInfo.InvariantCulture) + " does not exist; using colour 1");
            }
            selection = 1;
        }
        return ballColor[selection - 1];
    }

    public int GetBallColorUpgrade(int i) => store.GetInt(ColorKey(i), 0);

    public int GetBallColorSelect() => store.GetInt("ball_select", 1);

    public int GetPowerup() => powerup;

    public bool GetSoundOn() => soundOn == 1;

    public bool GetMusicOn() => musicOn == 1;

    /// <summary>No sway, shake, pulse or bob: the switch on the home screen.</summary>
    public bool GetReducedMotion() => reducedMotion == 1;

    private void OnBestScore(int score)
    {
        currScore = score;
        if (store.HasKey("best_score") && bestScore >= score) return;
        int value = score < MaxBestScore ? score : MaxBestScore;
        bestScore = value;
        store.SetInt("best_score", value);
    }

    private void OnPowerupScore(int p)
    {
        // Summed in 64 bits so that no amount can wrap round past the cap.
        long sum = (long)powerup + p;
        powerup = sum < MaxPowerup ? (int)Math.Max(sum, int.MinValue) : MaxPowerup;
        store.SetInt("powerup", powerup);
    }

    private void OnBallColorUpgrade(int i) => store.SetInt(ColorKey(i), 1);

    private void OnBallColorSelect(int i) => store.SetInt("ball_select", i);

    private void OnSoundChange(bool isOn)
    {
        soundOn = isOn ? 1 : 0;
        store.SetInt("sound_on", soundOn);
    }

    private void OnMusicChange(bool isOn)
    {
        musicOn = isOn ? 1 : 0;
        store.SetInt("music_on", musicOn);
    }

    private void OnMotionChange(bool isOn)
    {
        reducedMotion = isOn ? 1 : 0;
        store.SetInt("reduced_motion", reducedMotion);
    }

    private static string ColorKey(int i) => "ball_color" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the instance, as a fresh process would. For tests.</summary>
}
