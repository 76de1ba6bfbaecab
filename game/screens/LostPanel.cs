using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The game-over screen: the score of the run just ended, the best score, retry, home (also the close button
/// and the back key), share and, where there is a store, the developer's page. It is filled at the end of a run
/// but waits below the screen until the ad step is over, then slides up, its buttons live from the first frame.
/// </summary>
public sealed class LostPanel : Component
{
    /// <summary>The panel has begun to come up after a run, once per run.</summary>
    public event Action? CameUp;

    /// <summary>
    /// Real seconds the panel waits for the ad step with no ad on screen before it comes up anyway: the
    /// notification may never come (an ad that failed to show), and the player must always have a way on.
    /// </summary>
    public const float AdStepTimeout = 10;

    /// <summary>
    /// Game seconds from the end of a run to the ad step: long enough to see the blast begin, short enough that
    /// retry is under the finger soon after the fall.
    /// </summary>
    public const float AdDelay = 0.15f;

    /// <summary>
    /// Game seconds from a run the countdown ended to the ad step: the word that the time is up stands over the
    /// track this long before anything covers it.
    /// </summary>
    public const float TimesUpDelay = 1.2f;

    public Label bestscoreText = null!;
    public Label scoreText = null!;
    public Button homeButton = null!;
    public Button retryButton = null!;
    public Button shareButton = null!;
    public Button closeButton = null!;
    public Button moreButton = null!;
    public Label moreText = null!;

    /// <summary>Where the best score stands, the news that this run set it, when it did.</summary>
    public Label newBestText = null!;

    /// <summary>The run's keeper, read as the run ends: how it ended and whether it beat the best.</summary>
    public GamePanel game = null!;

    /// <summary>Where the card waits, out of sight below the screen.</summary>
    private static readonly Vector2 Parked = new(0, -1000);

    private PanelTransition transition = null!;
    private Action onGameHome = null!;
    private Action onGameStart = null!;
    private UiRect rect = null!;
    private bool waitingForAdStep;
    private bool leaving;
    private bool adAsked;
    private float waitedWithoutAd;

    /// <summary>Waiting for the ad step, coming up or going down: the controls are off and the back key is not answered.</summary>
    internal bool IsTransition => waitingForAdStep || transition.IsRunning;

    /// <summary>The buttons answer: from the first frame of the way up (a player who knows where retry lands needs no wait) until the way down.</summary>
    internal bool IsAnswering => SceneObject.ActiveSelf && !waitingForAdStep && !leaving;

    /// <summary>The developer's page leads somewhere only where there is a store app to open it in.</summary>
    public static bool HasStore(RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    /// <summary>The run has ended and the panel waits, out of sight, for the ad step to finish.</summary>
    internal bool IsWaitingForAdStep => waitingForAdStep;

    protected override void OnCreated()
    {
        rect = SceneObject.GetComponent<UiRect>()!;
        rect.AnchoredPosition = Parked;
        // Up from below and back down.
        transition = new PanelTransition(Scene.Tweens, [Motion.Slide(rect, from: Parked, to: Vector2.Zero, 0.4f)],
            [homeButton, retryButton, moreButton, shareButton, closeButton]);
        onGameHome = OnGameHome;
        onGameStart = OnGameStart;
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
        if (Scene.Input.BackKeyDown && IsAnswering) Home();
        if (!adAsked) return;
        if (GoogleAdManager.Instance.IsShowingAd)
        {
            waitedWithoutAd = 0;
            return;
        }
        waitedWithoutAd += Scene.Clock.UnscaledDeltaTime;
        if (waitedWithoutAd < AdStepTimeout) return;
        Scene.Log.Info("The ad step did not finish; the game-over screen comes up");
        ComeUp();
    }

    private void UpdateText()
    {
        var data = GameData.Instance;
        var strings = Localization.Instance;
        var pattern = strings.GetText(LabelValue.Key);
        var (bestBefore, bestAfter) = LabelValue.Around(pattern, strings.GetText("best_score"));
        bestscoreText.SetText(bestBefore, data.GetBestScore(), bestAfter);
        var (scoreBefore, scoreAfter) = LabelValue.Around(pattern, strings.GetText("score"));
        scoreText.SetText(scoreBefore, data.GetCurrScore(), scoreAfter);
        moreText.Text = strings.GetText("more");
        bool newBest = game.PassedBest;
        if (newBest) newBestText.Text = strings.GetText("new_best");
        newBestText.SceneObject.SetActive(newBest);
        bestscoreText.SceneObject.SetActive(!newBest);
    }

    /// <summary>The end of the ad step brings the panel in, once per run: a late word after it came up anyway changes nothing.</summary>
    private void OnAdFinished()
    {
        if (waitingForAdStep) ComeUp();
    }

    private void ComeUp()
    {
        waitingForAdStep = false;
        adAsked = false;
        leaving = false;
        transition.In();
        transition.EnableControls(true);
        CameUp?.Invoke();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf && !IsTransition) SceneObject.SetActive(false);
    }

    private void OnGameStart()
    {
        if (SceneObject.ActiveSelf && !IsTransition) SceneObject.SetActive(false);
    }

    private void OnGameOver()
    {
        // A run that ends while the card still slides away after retry: the slide's end would hide the panel
        // while it waits, so it stops, and the card waits out of sight as ever, its controls still off.
        transition.Stop();
        rect.AnchoredPosition = Parked;
        leaving = false;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        waitingForAdStep = true;
        Invoke(nameof(ShowAd), game.IsTimingOut ? TimesUpDelay : AdDelay);
    }

    private void ShowAd()
    {
        adAsked = true;
        waitedWithoutAd = 0;
        GoogleAdManager.Instance.ShowInterstitial();
    }

    private void Retry()
    {
        leaving = true;
        transition.Out(onGameStart);
        GameController.GameStart();
    }

    private void Home()
    {
        leaving = true;
        transition.Out(onGameHome);
        GameController.GameHome();
    }

    private static void Share() => Sharing.Share();

    private static void More() => Sharing.More();
}
