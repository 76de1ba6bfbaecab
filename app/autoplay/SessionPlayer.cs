using System.Globalization;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;
using Rollway.Screens;
using Rollway.Services;

namespace Rollway.Autoplay;

/// <summary>
/// --autoplay: plays whole sessions as a person would, through the pointer at the buttons' places on screen. It
/// presses start, lets its hand (<see cref="AutoPlayer"/>) steer the run with a plan drawn for it, waits through
/// the ad step and closes the house ad once its close button shows, reads the game-over card and presses retry,
/// now and then home and then start. A button that does not answer yet is waited for; when nothing has changed
/// for <see cref="Patience"/> seconds it says so in one line and tries the next sensible button. Once a person
/// presses the screen, the buttons are theirs and it only steers.
/// </summary>
public sealed class SessionPlayer : Component
{
    /// <summary>The pointer the built-in presses use: a finger of their own, told apart from a person's mouse and touches.</summary>
    public const int Finger = 15;

    /// <summary>Real seconds without any change on a screen before it tries another button.</summary>
    public const double Patience = 20;

    /// <summary>The share of runs in which it minds the line and lets the pickups go: those end when the time runs out.</summary>
    private const float SteadyShare = 0.15f;

    /// <summary>The share of pickups a steady run still takes where it cannot pass them by anyway.</summary>
    private const float SteadyAppetite = 0.1f;

    /// <summary>The share of game overs after which it goes home and starts from there.</summary>
    private const float HomeShare = 0.2f;

    public HomePanel home = null!;
    public LostPanel lost = null!;
    public GamePanel game = null!;
    public HouseAdCard ad = null!;
    public AutoPlayer hand = null!;
    public ScreenOnShow onShow = null!;

    private GameRandom mind = new(1);
    private bool rolling;
    private bool firstLook = true;
    private bool personHasButtons;

    private Selectable? target;
    private bool targetBack;
    private double answeringSince = -1;
    private double readyAt;
    private bool down;
    private System.Numerics.Vector2 downAt;

    private bool choseAfterRun;
    private bool goHome;

    private string watchedScreen = "";
    private bool watchedRolling;
    private double changedAt;
    private int fallback;
    private bool forced;

    /// <summary>Buttons it pressed (the back key counted too).</summary>
    public long Presses { get; private set; }

    /// <summary>Times it waited <see cref="Patience"/> seconds for a change and tried another button.</summary>
    public long Stalls { get; private set; }

    /// <summary>A person has pressed the screen, and it leaves the buttons to them.</summary>
    public bool PersonHasButtons => personHasButtons;

    protected override void OnCreated()
    {
        // Its own numbers, apart from the hand's and the track's.
        mind = new GameRandom(Scene.Random.Seed ^ 0x5E55);
    }

    protected override void OnFrame()
    {
        double now = Scene.Clock.UnscaledTime;
        if (!personHasButtons && PersonPressed())
        {
            personHasButtons = true;
            Scene.Log.Info("Autoplay: someone pressed the screen; the buttons are theirs, the built-in player only steers");
        }
        if (down)
        {
            // Up where it went down, a frame later, as a tap on a button is.
            Scene.Input.QueuePointerUp(Finger, downAt, TouchSource.Touch, now);
            down = false;
            Presses++;
            readyAt = now + 0.5;
            return;
        }

        bool roll = game.CurrentState == GamePanel.State.ROLL;
        if (roll && !rolling)
        {
            hand.Plan = DrawPlan();
            choseAfterRun = false;
        }
        rolling = roll;
        Watch(now);
        if (personHasButtons || roll) return;

        if (!forced) Want(Wanted(), targetBack: false);
        if (targetBack)
        {
            Scene.Input.QueueKeyDown(InputKey.Back, now);
            Presses++;
            forced = false;
            Want(null, false);
            return;
        }
        if (target is null) return;
        var at = target.Rect.Bounds.Center;
        if (!forced)
        {
            if (!ReferenceEquals(Scene.Ui.ControlAt(at), target))
            {
                answeringSince = -1;
                return;
            }
            if (answeringSince < 0)
            {
                answeringSince = now;
                readyAt = Math.Max(readyAt, now + Reaction());
            }
            if (now < readyAt) return;
        }
        forced = false;
        downAt = Scene.Ui.Fit.ToWindow(at);
        Scene.Input.QueuePointerDown(Finger, downAt, TouchSource.Touch, now);
        down = true;
    }

    /// <summary>The button it would press on the screen now on show, if any.</summary>
    private Selectable? Wanted()
    {
        switch (onShow.Name)
        {
            case ScreenOnShow.Ad:
                return ad.IsUp && ad.CanClose ? ad.closeButton : null;
            case ScreenOnShow.Lost:
                if (!choseAfterRun)
                {
                    choseAfterRun = true;
                    goHome = mind.Value() < HomeShare;
                }
                return goHome ? lost.homeButton : lost.retryButton;
            case ScreenOnShow.Home:
                return home.startButton;
            default:
                return null;
        }
    }

    private void Want(Selectable? control, bool targetBack)
    {
        if (ReferenceEquals(control, target) && targetBack == this.targetBack) return;
        target = control;
        this.targetBack = targetBack;
        answeringSince = -1;
    }

    /// <summary>How long a person takes, once the button answers: the first look at the title is long, the game-over card is read.</summary>
    private double Reaction()
    {
        if (ReferenceEquals(target, home.startButton))
        {
            if (firstLook)
            {
                firstLook = false;
                return mind.Range(3f, 4f);
            }
            return mind.Range(0.4f, 1.2f);
        }
        if (ReferenceEquals(target, ad.closeButton)) return mind.Range(0.3f, 0.9f);
        return mind.Range(1.2f, 2.5f);
    }

    /// <summary>
    /// Most runs it goes for every pickup and slips after some corners; some runs it minds the line, passes
    /// the pickups by where it can and keeps going until the time runs out (or, much later, it slips).
    /// </summary>
    private RunPlan DrawPlan()
    {
        if (mind.Value() < SteadyShare) return new RunPlan(SteadyAppetite, mind.Range(150, 250));
        return new RunPlan(1, mind.Range(8, 33));
    }

    /// <summary>Outside a run, a screen on which nothing has changed for a long while gets the next sensible button.</summary>
    private void Watch(double now)
    {
        var screen = onShow.Name;
        if (!ReferenceEquals(screen, watchedScreen) || rolling != watchedRolling || rolling || personHasButtons)
        {
            watchedScreen = screen;
            watchedRolling = rolling;
            changedAt = now;
            fallback = 0;
            return;
        }
        if (now - changedAt < Patience) return;
        changedAt = now;
        Stalls++;
        fallback++;
        var (control, back, name) = Fallback(screen, fallback);
        Scene.Log.Info("Autoplay: nothing has changed on the " + screen + " screen for "
            + Patience.ToString(CultureInfo.InvariantCulture) + " s; it tries " + name);
        Want(control, back);
        forced = true;
    }

    /// <summary>The buttons to try, in turn, on a screen that does not go on.</summary>
    private (Selectable? Control, bool Back, string Name) Fallback(string screen, int attempt)
    {
        switch (screen)
        {
            case ScreenOnShow.Lost:
                return (attempt % 3) switch
                {
                    1 => (goHome ? lost.retryButton : lost.homeButton, false, goHome ? "retry" : "home"),
                    2 => (lost.closeButton, false, "close"),
                    _ => (goHome ? lost.homeButton : lost.retryButton, false, goHome ? "home" : "retry"),
                };
            case ScreenOnShow.Home:
                return (home.startButton, false, "start");
            case ScreenOnShow.Ad when attempt % 2 == 1:
                return (ad.closeButton, false, "the ad's close button");
            default:
                return (null, true, "the back key");
        }
    }

    /// <summary>A pointer went down this frame that is not the built-in finger.</summary>
    private bool PersonPressed()
    {
        foreach (var e in Scene.Input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown && e.PointerId != Finger) return true;
        }
        return false;
    }
}
