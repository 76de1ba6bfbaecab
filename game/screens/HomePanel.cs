/*
 * Runs the home screen as a small state machine around isTransition. An OnGameHome event refreshes
 * the texts and starts the entrance, whose end turns the controls on and starts the pulse. Start,
 * help and shop share one exit, which ends by deactivating the panel, and then pass the choice to
 * GameController. Handlers stay attached from OnCreated to OnDestroyed, so the events still reach
 * the panel while it is inactive and can bring it back. Scores and switch states come from
 * GameData, and changes go out through GameController.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The first screen: the title, the best score, the coins, a pulsing start button, the music and sound switches,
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
    public Button helpButton = null!;
    public Button shopButton = null!;
    public Button shareButton = null!;

    /// <summary>
    /// StopAnimations stops this handle on the first entrance too, before any pulse has been
    /// started, so Stop has to accept a default handle.
    /// </summary>
    private TweenHandle tween;
    /// <summary>
    /// Set at the start of either transition and cleared by its end callback. While it is true, the
    /// back key is ignored and the resume and exit events leave the controls alone.
    /// </summary>
    private bool isTransition;

    /// <summary>
    /// Each Shown and Parked pair serves both transitions, in opposite directions. The logo and
    /// power-up panel park upward (y 360 to 800, -30 to 100), the buttons and best score downward
    /// (-180 to -800, 30 to -100).
    /// </summary>
    private static readonly Vector2 LogoShown = new(0, 360);
    private static readonly Vector2 LogoParked = new(0, 800);
    private static readonly Vector2 ButtonsShown = new(0, -180);
    private static readonly Vector2 ButtonsParked = new(0, -800);
    private static readonly Vector2 PowerupShown = new(0, -30);
    private static readonly Vector2 PowerupParked = new(0, 100);
    private static readonly Vector2 BestShown = new(0, 30);
    private static readonly Vector2 BestParked = new(0, -100);

    /// <summary>
    /// Built once in the constructor and reused, because passing an instance method by name creates
    /// a new delegate at each use.
    /// </summary>
    private readonly Action onTransOutEnd;
    private readonly Action onTransInEnd;

    public HomePanel()
    {
        onTransOutEnd = OnTransOutEnd;
        onTransInEnd = OnTransInEnd;
    }

    /// <summary>Entering or leaving: the controls are off and the back key is not answered.</summary>
    internal bool IsTransition => isTransition;

    /// <summary>The start button's idle pulse, while it runs.</summary>
    internal TweenHandle Pulse => tween;

    private Image StartImage => startButton.TargetImage!;

    protected override void OnCreated()
    {
        startButton.Clicked += StartGame;
        // The handlers are attached before the stored settings are assigned, so a change event
        // raised by an assignment also reaches GameController.
        soundToggle.ValueChanged += OnSoundToggle;
        soundToggle.IsOn = GameData.Instance.GetSoundOn();
        musicToggle.ValueChanged += OnMusicToggle;
        musicToggle.IsOn = GameData.Instance.GetMusicOn();
        helpButton.Clicked += Help;
        shopButton.Clicked += Shop;
        shareButton.Clicked += Share;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameResume += OnGameResume;
        GameController.OnGameExit += OnGameExit;
        GoogleAdManager.Instance.Init();
        // Requested this early so that the ad has time to load. The manager passes over the first
        // game over (1 % 2 is not 0) and wants an ad at the second; after a shown ad closes, it
        // requests the next one itself.
        GoogleAdManager.Instance.RequestInterstitial();
    }

    protected override void OnStarted() => UpdateText();

    protected override void OnDestroyed()
    {
        startButton.RemoveAllClickHandlers();
        musicToggle.RemoveAllValueChangedHandlers();
        soundToggle.RemoveAllValueChangedHandlers();
        helpButton.RemoveAllClickHandlers();
        shopButton.RemoveAllClickHandlers();
        shareButton.RemoveAllClickHandlers();
        // The GameController events are static, so a handler left attached would keep this panel
        // reachable and go on calling it after its destruction.
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameResume -= OnGameResume;
        GameController.OnGameExit -= OnGameExit;
    }

    protected override void OnFrame()
    {
        // Ignoring the key during a transition keeps the exit question from opening over a panel
        // whose controls are about to change state.
        if (Scene.Input.BackKeyDown && !isTransition) GameController.GameExit();
    }

    private void UpdateText()
    {
        bestscoreText.SetText(Localization.Instance.GetText("best_score") + ": ", GameData.Instance.GetBestScore());
        powerupText.SetText("x ", GameData.Instance.GetPowerup());
    }

    /// <summary>The share button is left out: it answers in every state.</summary>
    private void EnableButtons(bool enabled)
    {
        startButton.Interactable = enabled;
        musicToggle.Interactable = enabled;
        soundToggle.Interactable = enabled;
        helpButton.Interactable = enabled;
        shopButton.Interactable = enabled;
    }

    private void OnTransInStart()
    {
        isTransition = true;
        EnableButtons(false);
        // A home announced while the panel is still leaving: its exit must not finish over the new entrance
        // (and hide the panel), and the idle pulse must not run on under the fade-in.
        StopAnimations();

        var tweens = Scene.Tweens;
        // The start pose is set after StopAnimations, so no older tween can move these elements
        // again, and before the new tweens are created.
        logo.Rect.AnchoredPosition = LogoParked;
        startButton.Transform.LocalScale = Vector3.Zero;
        StartImage.Color = StartImage.Color.WithAlpha(0);
        buttonPanel.AnchoredPosition = ButtonsParked;
        powerupPanel.AnchoredPosition = PowerupParked;
        bestscoreText.Rect.AnchoredPosition = BestParked;

        tweens.AnchoredPosition(logo.Rect, LogoShown, 0.4f).SetEase(Ease.OutQuad);
        // The end callback hangs on the scale because its 0.6 seconds are the longest here: the
        // moves take 0.2 or 0.4, so they are done when the controls come on.
        tweens.Scale(startButton.SceneObject, Vector3.One, 0.6f).SetEase(Ease.OutElastic).OnComplete(onTransInEnd);
        tweens.Alpha(StartImage, 1, 0.6f).SetEase(Ease.OutElastic);
        tweens.AnchoredPosition(buttonPanel, ButtonsShown, 0.4f).SetEase(Ease.OutQuad);
        tweens.AnchoredPosition(powerupPanel, PowerupShown, 0.2f).SetEase(Ease.OutQuad);
        tweens.AnchoredPosition(bestscoreText.Rect, BestShown, 0.2f).SetEase(Ease.OutQuad);
    }

    private void OnTransInEnd()
    {
        isTransition = false;
        EnableButtons(true);
        // One pulse at a time, whatever came before.
        tween.Stop();
        // Starts where the fade-in ends, at alpha 1, and swings to 0.6 and back, 0.8 seconds each
        // way. The handle is kept so that either transition can stop it.
        tween = Scene.Tweens.Alpha(StartImage, 0.6f, 0.8f).SetEase(Ease.OutQuad).SetLoops(LoopMode.PingPong);
    }

    private void OnTransOutStart(Action completeAction)
    {
        isTransition = true;
        EnableButtons(false);
        // The pulse would fight the fade-out for the button's alpha; it ends here.
        tween.Stop();

        var tweens = Scene.Tweens;
        // Positions and scale are put at their resting values so the exit starts from a known
        // pose. The button's alpha is not reset; the pulse may have left it below 1.
        logo.Rect.AnchoredPosition = LogoShown;
        startButton.Transform.LocalScale = Vector3.One;
        buttonPanel.AnchoredPosition = ButtonsShown;
        powerupPanel.AnchoredPosition = PowerupShown;
        bestscoreText.Rect.AnchoredPosition = BestShown;

        tweens.AnchoredPosition(logo.Rect, LogoParked, 0.4f).SetEase(Ease.OutQuad);
        // The completion sits on one of the 0.4 second tweens, the longest of the exit, so the
        // panel is not hidden while the 0.2 second ones still run.
        tweens.Scale(startButton.SceneObject, Vector3.Zero, 0.4f).SetEase(Ease.OutElastic).OnComplete(completeAction);
        tweens.Alpha(StartImage, 0, 0.4f).SetEase(Ease.OutElastic);
        tweens.AnchoredPosition(buttonPanel, ButtonsParked, 0.4f).SetEase(Ease.OutQuad);
        tweens.AnchoredPosition(powerupPanel, PowerupParked, 0.2f).SetEase(Ease.OutQuad);
        tweens.AnchoredPosition(bestscoreText.Rect, BestParked, 0.2f).SetEase(Ease.OutQuad);
    }

    private void OnTransOutEnd()
    {
        isTransition = false;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Stops the pulse through its handle and the transition tweens through the objects they were
    /// started for. An element added to the transitions needs its own StopAll here, or an
    /// interrupted exit could still move it during the next entrance.
    /// </summary>
    private void StopAnimations()
    {
        var tweens = Scene.Tweens;
        tween.Stop();
        tweens.StopAll(logo.SceneObject);
        tweens.StopAll(startButton.SceneObject);
        tweens.StopAll(buttonPanel.SceneObject);
        tweens.StopAll(powerupPanel.SceneObject);
        tweens.StopAll(bestscoreText.SceneObject);
    }

    /// <summary>
    /// Activates the panel first, as a finished exit leaves it inactive. The texts are read again
    /// because a run or a purchase may have changed the best score or the coins.
    /// </summary>
    private void OnGameHome()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        OnTransInStart();
    }

    private void OnGameResume()
    {
        // During an entrance nothing is needed, as OnTransInEnd enables the controls; during an
        // exit they must stay off.
        if (!isTransition) EnableButtons(true);
    }

    private void OnGameExit()
    {
        if (!isTransition) EnableButtons(false);
    }

    private void StartGame()
    {
        // The exit starts before GameController is told, so isTransition is already true when
        // listeners respond. Help and Shop keep the same order.
        OnTransOutStart(onTransOutEnd);
        GameController.GameStart();
    }

    private void Help()
    {
        OnTransOutStart(onTransOutEnd);
        GameController.GameHelp();
    }

    private void Shop()
    {
        OnTransOutStart(onTransOutEnd);
        GameController.GameShop();
    }

    private void Share() => Sharing.Share();

    private static void OnSoundToggle(bool isOn) => GameController.SoundChange(isOn);

    private static void OnMusicToggle(bool isOn) => GameController.MusicChange(isOn);
}
