using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Looks;

namespace Rollway.Screens;

/// <summary>
/// The display of a run and the keeper of its score, its countdown and its pickups: a point every half second
/// of rolling, a second off the countdown every second, two seconds back per pickup, and the end of the run
/// when the countdown reaches 0. In the last five seconds the countdown turns the warning colour, grows a
/// little with every second and beats once per second to a tick a step higher each time. It marks the moment
/// the score passes the best, and the countdown running out, each with a banner. At the end of every run it
/// reports the score and the pickups to the hub.
/// </summary>
public sealed class GamePanel : Component
{
    public enum State
    {
        IDLE = 0,
        ROLL = 1,
    }

    private const int StartCountdown = 20;
    private const int LastSeconds = 5;

    /// <summary>How much the countdown grows with each of its last seconds, and how far past that each beat throws it.</summary>
    private const float GrowPerSecond = 0.05f;

    private const float BeatLift = 0.18f;
    private const float BeatTime = 0.45f;

    private State state = State.IDLE;
    public Label scoreText = null!;
    public Label timerText = null!;
    private AudioSource? sound;
    private int countdown;
    private readonly float timeToUpdateCountdown;
    private float currTimeCountdown;
    private int score;
    private readonly float timeToUpdateScore;
    private float currTimeScore;
    private int powerup;
    /// <summary>
    /// True while the pulse runs on the timer label, so that a countdown reaching six again does
    /// not start a second one.
    /// </summary>
    private bool isTweening;

    /// <summary>The last seconds' ticks, from five seconds left to one; the source's own clip when empty.</summary>
    public AudioClip[] countdownTicks = [];

    public AudioClip? newBestClip;
    public Banner? newBestBanner;
    public Banner? timesUpBanner;

    private bool timingOut;
    private int bestAtStart;
    private bool passedBest;

    public GamePanel()
    {
        timeToUpdateCountdown = 1.0f;
        timeToUpdateScore = 0.5f;
    }

    public State CurrentState => state;
    public int Score => score;
    public int Countdown => countdown;
    public int Powerups => powerup;
    internal bool IsTweening => isTweening;

    /// <summary>The countdown is ending the run: true only inside the game-over announcement it makes.</summary>
    public bool IsTimingOut => timingOut;

    /// <summary>The run's score has passed a best that there was before it (not the first best of all).</summary>
    public bool PassedBest => passedBest;

    /// <summary>Runs that ended because the countdown ran out, and those that ended otherwise (the ball fell).</summary>
    public long RunsByTime { get; private set; }

    public long RunsByFall { get; private set; }

    protected override void OnCreated()
    {
        sound = SceneObject.GetComponent<AudioSource>();
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameOver += OnGameOver;
        GameController.OnPowerup += OnPowerup;
    }

    /// <summary>
    /// The events are static and would keep a destroyed panel reachable and called, so each
    /// subscription made in OnCreated is undone here.
    /// </summary>
    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameOver -= OnGameOver;
        GameController.OnPowerup -= OnPowerup;
    }

    protected override void OnFrame()
    {
        if (state != State.ROLL) return;
        float dt = Scene.Clock.FrameDelta;

        currTimeScore += dt;
        if (currTimeScore >= timeToUpdateScore)
        {
            currTimeScore = 0;
            score++;
            setScore(score);
            if (!passedBest && bestAtStart > 0 && score > bestAtStart) NewBest();
        }

        currTimeCountdown += dt;
        if (currTimeCountdown < timeToUpdateCountdown) return;
        currTimeCountdown = 0;
        countdown--;
        if (countdown <= LastSeconds)
        {
            if (countdown >= 1)
            {
                Tick();
                Beat();
            }
            if (countdown <= 0)
            {
                countdown = 0;
                setTimer(0);
                isTweening = false;
                Scene.Tweens.StopAll(timerText.SceneObject);
                timesUpBanner?.Show();
                timingOut = true;
                try
                {
                    GameController.GameOver();
                }
                finally
                {
                    timingOut = false;
                }
                return;
            }
        }
        setTimer(countdown);
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        state = State.IDLE;
        HideBanners();
    }

    private void OnGameStart()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        countdown = StartCountdown;
        currTimeCountdown = 0;
        setTimer(StartCountdown);
        score = 0;
        currTimeScore = 0;
        setScore(0);
        state = State.ROLL;
        powerup = 0;
        bestAtStart = GameData.Instance.GetBestScore();
        passedBest = false;
        StopPulse();
        HideBanners();
    }

    private void OnGameOver()
    {
        if (state == State.ROLL)
        {
            if (timingOut) RunsByTime++;
            else RunsByFall++;
        }
        StopPulse();
        // The 0 that ended the run keeps the warning colour beside the word.
        if (timingOut) timerText.Color = UiPalette.CountdownWarning;
        GameController.BestScore(score);
        GameController.PowerupScore(powerup);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        state = State.IDLE;
    }

    /// <summary>The player leaves the run from the pause card: what it earned is kept as a game over would keep it.</summary>
    public void Leave()
    {
        if (state != State.ROLL) return;
        StopPulse();
        GameController.BestScore(score);
        GameController.PowerupScore(powerup);
        state = State.IDLE;
    }

    /// <summary>
    /// There is no upper limit on the countdown. A pickup at 5 gives 7 and stops the pulse, which
    /// starts anew at 6; a pickup at 4 gives 6 and the running pulse goes on.
    /// </summary>
    private void OnPowerup()
    {
        powerup++;
        countdown += 2;
        if (countdown > LastSeconds) StopPulse();
        setTimer(countdown);
    }

    private void StopPulse()
    {
        timerText.Transform.LocalScale = Vector3.One;
        timerText.Color = UiPalette.CountdownCalm;
        isTweening = false;
        Scene.Tweens.StopAll(timerText.SceneObject);
    }

    private void Tick()
    {
        if (sound is null || !GameData.Instance.GetSoundOn()) return;
        int i = LastSeconds - countdown;
        if ((uint)i < (uint)countdownTicks.Length) sound.Clip = countdownTicks[i];
        if (!sound.IsPlaying) sound.Play();
    }

    /// <summary>One second of the last five: the label jumps past its size for this second and settles back to it.</summary>
    private void Beat()
    {
        timerText.Color = UiPalette.CountdownWarning;
        // With reduced motion the colour and the tick say it; the label keeps its size.
        if (GameData.Instance.GetReducedMotion()) return;
        isTweening = true;
        float rest = 1 + (GrowPerSecond * (LastSeconds + 1 - countdown));
        float peak = rest + BeatLift;
        Scene.Tweens.StopAll(timerText.SceneObject);
        timerText.Transform.LocalScale = new Vector3(peak, peak, 1);
        Scene.Tweens.Scale(timerText.SceneObject, new Vector3(rest, rest, 1), BeatTime).SetEase(Ease.OutQuad);
    }

    private void NewBest()
    {
        passedBest = true;
        newBestBanner?.Show();
        if (newBestClip is not null && sound is not null && GameData.Instance.GetSoundOn()) sound.PlayOneShot(newBestClip);
    }

    private void HideBanners()
    {
        newBestBanner?.Hide();
        timesUpBanner?.Hide();
    }

    private void setScore(int s) => scoreText.SetText(s);

    private void setTimer(int t) => timerText.SetText(t);
}
