using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;
using Rollway.SceneSetup;
using Rollway.Screens;
using Rollway.Services;

namespace Rollway.Autoplay;

/// <summary>
/// --tour: goes through every screen of the game by itself, as a player would, through the game's own buttons
/// and the back key, and says when the picture of each is due. Two runs are played with the built-in player: the
/// first ends in a fall; the second passes the pickups by, passes the best score on the way and lets the countdown
/// run out, which brings the house ad, as every second game over does.
/// </summary>
public sealed class TourGuide : Component
{
    public const string Home = "1-home.png";
    public const string Run = "2-run.png";
    public const string GameOver = "3-gameover.png";
    public const string Shop = "4-shop.png";
    public const string Help = "5-help.png";
    public const string Quit = "6-quit.png";
    public const string Ad = "7-ad.png";
    public const string Share = "8-share.png";
    public const string Pause = "9-pause.png";
    public const string NewBest = "10-newbest.png";
    public const string TimesUp = "11-timesup.png";

    /// <summary>Every picture, in the order of their numbers.</summary>
    public static IReadOnlyList<string> Pictures { get; } = [Home, Run, GameOver, Shop, Help, Quit, Ad, Share, Pause, NewBest, TimesUp];

    /// <summary>Real seconds into a run at which its picture is taken.</summary>
    private const double RunPictureAt = 4.5;

    /// <summary>Game seconds a banner has stood when its picture is taken: past its spring, well before the card or the ad.</summary>
    private const float BannerPictureAt = 0.6f;

    /// <summary>The second run: it goes for no pickup it can pass by, so the countdown ends it.</summary>
    private static readonly RunPlan NoPickups = new(0, 0);

    /// <summary>A step that has waited this long in real seconds has failed: the tour gives up and says where.</summary>
    private const double StepTimeout = 30;

    /// <summary>
    /// The step that waits for the countdown to run out, and how long it may: the pickups the player cannot pass
    /// by each put two seconds back.
    /// </summary>
    private const int RunOutStep = 24;

    private const double RunOutTimeout = 150;

    public ScreenSet screens = null!;
    public AutoPlayer player = null!;
    public HouseAdCard adCard = null!;
    public ShareCard shareCard = null!;

    private int step;
    private double stepStarted;
    private Selectable? pressing;
    private bool down;

    /// <summary>The picture to save of the frame just drawn, if one is due; cleared by <see cref="PictureTaken"/>.</summary>
    public string? PictureDue { get; private set; }

    /// <summary>Every screen has been seen.</summary>
    public bool Done { get; private set; }

    /// <summary>Set when a step never came about: what the tour was waiting for.</summary>
    public string? Failure { get; private set; }

    public void PictureTaken()
    {
        PictureDue = null;
        Next();
    }

    protected override void OnCreated() => player.SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (Done || PictureDue is not null) return;
        if (pressing is not null)
        {
            Click();
            return;
        }
        double waited = Scene.Clock.UnscaledTime - stepStarted;
        if (waited > (step == RunOutStep ? RunOutTimeout : StepTimeout))
        {
            Failure = "the tour waited in vain at step " + step;
            Done = true;
            return;
        }
        Take(waited);
    }

    /// <summary>One step of the tour: wait for what it needs, then act or ask for a picture.</summary>
    private void Take(double waited)
    {
        var home = screens.Home;
        var lost = screens.Lost;
        switch (step)
        {
            case 0: if (HomeIdle()) Picture(Home); break;
            case 1: Press(home.shopButton); break;
            case 2: if (screens.Shop.SceneObject.ActiveSelf && !screens.Shop.IsTransition) Picture(Shop); break;
            case 3: Press(screens.Shop.closeButton); break;
            case 4: Press(home.helpButton); break;
            case 5: if (screens.Help.SceneObject.ActiveSelf && !screens.Help.IsTransition) Picture(Help); break;
            case 6: Press(screens.Help.closeButton); break;
            case 7:
                if (!HomeIdle()) break;
                Scene.Input.QueueKeyDown(InputKey.Back, Scene.Clock.UnscaledTime);
                Next();
                break;
            case 8: if (screens.Exit.SceneObject.ActiveSelf && waited > 0.1) Picture(Quit); break;
            case 9: Press(screens.Exit.noButton); break;
            case 10: Press(home.shareButton); break;
            // Once the card has popped up and before it fades, with the start button near its rest size.
            case 11: if (shareCard.Showing && waited > 0.2 && (StartScale() < 1.01f || waited > 1.6)) Picture(Share); break;
            case 12: if (!shareCard.Showing) Press(home.startButton); break;
            case 13:
                player.SceneObject.SetActive(true);
                Next();
                break;
            case 14: if (waited >= RunPictureAt) Picture(Run); break;
            case 15:
                Scene.Input.QueueKeyDown(InputKey.Pause, Scene.Clock.UnscaledTime);
                Next();
                break;
            case 16: if (screens.Pause.CurrentPhase == PausePanel.Phase.Up && waited > 0.1) Picture(Pause); break;
            case 17: Press(screens.Pause.resumeButton); break;
            case 18: if (screens.Pause.CurrentPhase == PausePanel.Phase.Off) Next(); break;
            // The player looks away: the ball rolls on past the next turn and falls.
            case 19:
                player.SceneObject.SetActive(false);
                Next();
                break;
            case 20: if (lost.SceneObject.ActiveSelf && !lost.IsTransition && !lost.IsWaitingForAdStep && waited > 0.2) Picture(GameOver); break;
            case 21: Press(lost.retryButton); break;
            case 22:
                player.Plan = NoPickups;
                player.SceneObject.SetActive(true);
                Next();
                break;
            case 23: if (Stood(screens.Game.newBestBanner)) Picture(NewBest); break;
            case 24:
                if (!Stood(screens.Game.timesUpBanner)) break;
                player.SceneObject.SetActive(false);
                Picture(TimesUp);
                break;
            case 25: if (adCard.CanClose && waited > 0.1) Picture(Ad); break;
            case 26: Press(adCard.closeButton!); break;
            // Once the card stands: its buttons answer on the way up, but below the window there is nothing to click.
            case 27: if (!lost.IsTransition) Press(lost.homeButton); break;
            case 28:
                if (!HomeIdle()) break;
                Done = true;
                break;
        }
    }

    private float StartScale() => screens.Home.startButton.Transform.LocalScale.X;

    private static bool Stood(Banner? banner) => banner is not null && banner.Showing && banner.ShownFor >= BannerPictureAt;

    private bool HomeIdle() => screens.Home.SceneObject.ActiveSelf && !screens.Home.IsTransition && !screens.Exit.SceneObject.ActiveSelf;

    private void Picture(string name) => PictureDue = name;

    private void Next()
    {
        step++;
        stepStarted = Scene.Clock.UnscaledTime;
    }

    /// <summary>A press at the control's place once it answers there: down in one frame, up in the next.</summary>
    private void Press(Selectable control)
    {
        if (!ReferenceEquals(Scene.Ui.ControlAt(control.Rect.Bounds.Center), control)) return;
        pressing = control;
        down = false;
        Click();
    }

    private void Click()
    {
        var control = pressing!;
        var at = Scene.Ui.Fit.ToWindow(control.Rect.Bounds.Center);
        double time = Scene.Clock.UnscaledTime;
        if (!down)
        {
            Scene.Input.QueuePointerDown(0, at, TouchSource.Mouse, time);
            down = true;
            return;
        }
        Scene.Input.QueuePointerUp(0, at, TouchSource.Mouse, time);
        pressing = null;
        Next();
    }
}
