using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// The display of a run and the keeper of its score, its countdown and its pickups: a point every half second
/// of rolling, a second off the countdown every second, two seconds back per pickup, and the end of the run
/// when the countdown reaches 0. The last six seconds tick and pulse. At the end of every run it reports the
/// score and the pickups to the hub.
/// </summary>
public sealed class GamePanel : Component
{
    public enum State
    {
        IDLE = 0,
        ROLL = 1,
    }

    private const int StartCountdown = 20;
    private const int LastSeconds = 6;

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
    private bool isTweening;

    private bool timingOut;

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
        }

        currTimeCountdown += dt;
        if (currTimeCountdown < timeToUpdateCountdown) return;
        currTimeCountdown = 0;
        countdown--;
        if (countdown <= LastSeconds)
        {
            if (countdown >= 1 && sound is not null && GameData.Instance.GetSoundOn() && !sound.IsPlaying) sound.Play();
            if (countdown == LastSeconds && !isTweening && !GameData.Instance.GetReducedMotion())
            {
                isTweening = true;
                timerText.Transform.LocalScale = Vector3.One;
                Scene.Tweens.Scale(timerText.SceneObject, new Vector3(0.8f, 0.8f, 1), 0.4f).SetEase(Ease.OutQuad).SetLoops(LoopMode.PingPong);
            }
            if (countdown <= 0)
            {
                countdown = 0;
                setTimer(0);
                isTweening = false;
                Scene.Tweens.StopAll(timerText.SceneObject);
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
    }

    private void OnGameOver()
    {
        if (state == State.ROLL)
        {
            if (timingOut) RunsByTime++;
            else RunsByFall++;
        }
        StopPulse();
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
        isTweening = false;
        Scene.Tweens.StopAll(timerText.SceneObject);
    }

    private void setScore(int s) => scoreText.SetText(s);

    private void setTimer(int t) => timerText.SetText(t);
}
