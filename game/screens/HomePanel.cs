using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The first screen: the title, the best score, the coins, a gently swelling start button, the music and sound switches,
/// the reduced-motion switch,
/// help, shop and share. It slides in on every announcement of home and slides out when the player leaves it.
/// </summary>
public sealed class HomePanel : Component
{
    public Label bestscoreText = null!;
    public UiRect powerupPanel = null!;
    public Label powerupText = null!;
    public Image logo = null!;
    public Button startButton = null!;
    public UiRect buttonPanel = null!;
    public Toggle musicToggle = null!;
    public Toggle soundToggle = null!;
    public Toggle motionToggle = null!;
    public Label motionText = null!;
    public Button helpButton = null!;
    public Button shopButton = null!;
    public Button shareButton = null!;

    private TweenHandle tween;
    private CountPill? coinPill;
    private PanelTransition transition = null!;
    private Action onShown = null!;
    private Action onHidden = null!;

    /// <summary>Entering or leaving: the controls are off and the back key is not answered.</summary>
    internal bool IsTransition => transition.IsRunning;

    /// <summary>The start button's idle pulse, while it runs.</summary>
    internal TweenHandle Pulse => tween;

    private Image StartImage => startButton.TargetImage!;

    protected override void OnCreated()
    {
        // Only the logo, the score block's two parts, the start button and the row move. The share button is no control of the transition: it
        // answers in every state.
        transition = new PanelTransition(Scene.Tweens,
        [
            Motion.Slide(logo.Rect, from: new(0, 800), to: new(0, 360), 0.4f),
            Motion.Scale(startButton.SceneObject, from: Vector3.Zero, to: Vector3.One, 0.6f, Ease.OutElastic) with { OutDuration = 0.4f, Ends = true },
            Motion.Fade(StartImage, from: 0, to: 1, 0.6f, Ease.OutElastic) with { OutDuration = 0.4f, LeavesFromWhereItIs = true },
            Motion.Slide(buttonPanel, from: new(0, -800), to: new(0, -180), 0.4f),
            Motion.Slide(powerupPanel, from: new(0, 100), to: new(0, -30), 0.2f),
            Motion.Slide(bestscoreText.Rect, from: new(0, -100), to: new(0, 30), 0.2f),
        ],
        [startButton, musicToggle, soundToggle, motionToggle, helpButton, shopButton]);
        coinPill = powerupPanel.SceneObject.GetComponent<CountPill>();
        onShown = StartPulse;
        onHidden = Hide;
        startButton.Clicked += StartGame;
        soundToggle.ValueChanged += OnSoundToggle;
        soundToggle.IsOn = GameData.Instance.GetSoundOn();
        musicToggle.ValueChanged += OnMusicToggle;
        musicToggle.IsOn = GameData.Instance.GetMusicOn();
        motionToggle.SetIsOnWithoutNotify(GameData.Instance.GetReducedMotion());
        motionToggle.ValueChanged += OnMotionToggle;
        helpButton.Clicked += Help;
        shopButton.Clicked += Shop;
        shareButton.Clicked += Share;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameResume += OnGameResume;
        GameController.OnGameExit += OnGameExit;
        GoogleAdManager.Instance.Init();
        GoogleAdManager.Instance.RequestInterstitial();
    }

    protected override void OnStarted() => UpdateText();

    protected override void OnDestroyed()
    {
        startButton.RemoveAllClickHandlers();
        musicToggle.RemoveAllValueChangedHandlers();
        soundToggle.RemoveAllValueChangedHandlers();
        motionToggle.RemoveAllValueChangedHandlers();
        helpButton.RemoveAllClickHandlers();
        shopButton.RemoveAllClickHandlers();
        shareButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameResume -= OnGameResume;
        GameController.OnGameExit -= OnGameExit;
    }

    protected override void OnFrame()
    {
        if (Scene.Input.BackKeyDown && !IsTransition) GameController.GameExit();
    }

    private void UpdateText()
    {
        var strings = Localization.Instance;
        var (before, after) = LabelValue.Around(strings.GetText(LabelValue.Key), strings.GetText("best_score"));
        bestscoreText.SetText(before, GameData.Instance.GetBestScore(), after);
        powerupText.SetText("x ", GameData.Instance.GetPowerup());
        motionText.Text = strings.GetText("reduced_motion");
        coinPill?.Fit();
    }

    /// <summary>How far the idle start button swells; it stays fully opaque, so it never looks switched off.</summary>
    internal const float PulseScale = 1.06f;

    /// <summary>In: one pulse at a time, whatever came before; none with reduced motion.</summary>
    private void StartPulse()
    {
        tween.Stop();
        StartImage.Color = StartImage.Color.WithAlpha(1);
        startButton.SceneObject.Transform.LocalScale = Vector3.One;
        if (GameData.Instance.GetReducedMotion()) return;
        tween = Scene.Tweens.Scale(startButton.SceneObject, new Vector3(PulseScale, PulseScale, 1), 0.8f).SetEase(Ease.OutQuad).SetLoops(LoopMode.PingPong);
    }

    private void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    private void Leave()
    {
        // The pulse would fight the exit for the button's scale; it ends here.
        tween.Stop();
        transition.Out(onHidden);
    }

    private void OnGameHome()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        // A home announced while the panel is still leaving: the entrance stops its exit, which must not finish
        // over it (and hide the panel), and the idle pulse must not run on under the fade-in.
        tween.Stop();
        transition.In(onShown);
    }

    private void OnGameResume()
    {
        if (!IsTransition) transition.EnableControls(true);
    }

    private void OnGameExit()
    {
        if (!IsTransition) transition.EnableControls(false);
    }

    private void StartGame()
    {
        Leave();
        GameController.GameStart();
    }

    private void Help()
    {
        Leave();
        GameController.GameHelp();
    }

    private void Shop()
    {
        Leave();
        GameController.GameShop();
    }

    private void Share() => Sharing.Share();

    private static void OnSoundToggle(bool isOn) => GameController.SoundChange(isOn);

    private static void OnMusicToggle(bool isOn) => GameController.MusicChange(isOn);

    private void OnMotionToggle(bool isOn)
    {
        GameController.MotionChange(isOn);
        // The switch answers only while the panel is idle, so the pulse goes or comes back at once.
        StartPulse();
    }
}
