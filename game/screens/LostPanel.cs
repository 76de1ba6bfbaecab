using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The game-over screen: the score of the run just ended, the best score, retry, home (also the close button
/// and the back key), share and the developer's page. It is filled at the end of a run but waits below the
/// screen until the ad step is over, then slides up.
/// </summary>
public sealed class LostPanel : Component
{
    /// <summary>
    /// Real seconds the panel waits for the ad step with no ad on screen before it comes up anyway: the
    /// notification may never come (an ad that failed to show), and the player must always have a way on.
    /// </summary>
    public const float AdStepTimeout = 10;

    public Label bestscoreText = null!;
    public Label scoreText = null!;
    public Button homeButton = null!;
    public Button retryButton = null!;
    public Button shareButton = null!;
    public Button closeButton = null!;
    public Button moreButton = null!;
    public Label moreText = null!;

    private bool isTransition;

    private static readonly Vector2 Shown = Vector2.Zero;
    private static readonly Vector2 Parked = new(0, -1000);

    private readonly Action onTransInEnd;
    private readonly Action onTransOutEndGameHome;
    private readonly Action onTransOutEndGameStart;
    private UiRect rect = null!;
    private bool waitingForAdStep;
    private bool adAsked;
    private float waitedWithoutAd;

    public LostPanel()
    {
        onTransInEnd = OnTransInEnd;
        onTransOutEndGameHome = OnTransOutEndGameHome;
        onTransOutEndGameStart = OnTransOutEndGameStart;
    }

    internal bool IsTransition => isTransition;

    /// <summary>The run has ended and the panel waits, out of sight, for the ad step to finish.</summary>
    internal bool IsWaitingForAdStep => waitingForAdStep;

    protected override void OnCreated()
    {
        rect = SceneObject.GetComponent<UiRect>()!;
        rect.AnchoredPosition = Parked;
        homeButton.Clicked += Home;
        retryButton.Clicked += Retry;
        moreButton.Clicked += More;
        shareButton.Clicked += Share;
        closeButton.Clicked += Home;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameOver += OnGameOver;
        GoogleAdManager.Instance.OnAdFinished += OnAdFinished;
    }

    protected override void OnDestroyed()
    {
        homeButton.RemoveAllClickHandlers();
        retryButton.RemoveAllClickHandlers();
        moreButton.RemoveAllClickHandlers();
        shareButton.RemoveAllClickHandlers();
        closeButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameOver -= OnGameOver;
        GoogleAdManager.Instance.OnAdFinished -= OnAdFinished;
    }

    protected override void OnFrame()
    {
        if (Scene.Input.BackKeyDown && !isTransition) Home();
        if (!adAsked) return;
        if (GoogleAdManager.Instance.IsShowingAd)
        {
            waitedWithoutAd = 0;
            return;
        }
        waitedWithoutAd += Scene.Clock.UnscaledDeltaTime;
        if (waitedWithoutAd < AdStepTimeout) return;
        Scene.Log.Info("The ad step did not finish; the game-over screen comes up");
        OnTransInStart();
    }

    private void UpdateText()
    {
        var data = GameData.Instance;
        var strings = Localization.Instance;
        bestscoreText.SetText(strings.GetText("best_score") + ": ", data.GetBestScore());
        scoreText.SetText(strings.GetText("score") + ": ", data.GetCurrScore());
        moreText.Text = strings.GetText("more");
    }

    private void EnableButtons(bool enabled)
    {
        homeButton.Interactable = enabled;
        retryButton.Interactable = enabled;
        moreButton.Interactable = enabled;
        shareButton.Interactable = enabled;
        closeButton.Interactable = enabled;
    }

    /// <summary>The end of the ad step brings the panel in, once per run: a late word after it came up anyway changes nothing.</summary>
    private void OnAdFinished()
    {
        if (waitingForAdStep) OnTransInStart();
    }

    private void OnTransInStart()
    {
        waitingForAdStep = false;
        adAsked = false;
        isTransition = true;
        EnableButtons(false);
        Scene.Tweens.StopAll(SceneObject);
        rect.AnchoredPosition = Parked;
        Scene.Tweens.AnchoredPosition(rect, Shown, 0.4f).SetEase(Ease.OutQuad).OnComplete(onTransInEnd);
        ScreenOnShow.Show(ScreenOnShow.Lost);
    }

    private void OnTransInEnd()
    {
        isTransition = false;
        EnableButtons(true);
    }

    private void OnTransOutStart(Action action)
    {
        isTransition = true;
        EnableButtons(false);
        rect.AnchoredPosition = Shown;
        Scene.Tweens.AnchoredPosition(rect, Parked, 0.4f).SetEase(Ease.OutQuad).OnComplete(action);
    }

    private void OnTransOutEndGameHome()
    {
        isTransition = false;
        OnGameHome();
    }

    private void OnTransOutEndGameStart()
    {
        isTransition = false;
        OnGameStart();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf && !isTransition) SceneObject.SetActive(false);
    }

    private void OnGameStart()
    {
        if (SceneObject.ActiveSelf && !isTransition) SceneObject.SetActive(false);
    }

    private void OnGameOver()
    {
        // A run that ends while the card still slides away after retry: the slide's end would hide the panel
        // while it waits, so it stops, and the card waits out of sight as ever.
        Scene.Tweens.StopAll(SceneObject);
        rect.AnchoredPosition = Parked;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        isTransition = true;
        waitingForAdStep = true;
        Invoke(nameof(ShowAd), 0.5f);
    }

    private void ShowAd()
    {
        adAsked = true;
        waitedWithoutAd = 0;
        GoogleAdManager.Instance.ShowInterstitial();
    }

    private void Retry()
    {
        OnTransOutStart(onTransOutEndGameStart);
        GameController.GameStart();
    }

    private void Home()
    {
        OnTransOutStart(onTransOutEndGameHome);
        GameController.GameHome();
    }

    private static void Share() => Sharing.Share();

    private static void More() => Sharing.More();
}
