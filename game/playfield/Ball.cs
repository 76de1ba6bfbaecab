/*
 * Turns hub events into the ball's motion and look. Home and start both reset the ball through
 * Init, then either pin the body or set it rolling. While it rolls, each physics step rewrites the
 * velocity from the current axis, and each frame checks the height. A fall is announced through
 * the hub, and the ball's own game-over handler, called back from there, spawns the explosion and
 * hides the object.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;

namespace Rollway.Playfield;

/// <summary>
/// The player's ball. While rolling it is driven along +Z or +X at a fixed speed every physics step, with
/// gravity alone deciding its height; every tap switches the axis; falling below -4 ends the run.
/// </summary>
public sealed class Ball : Component
{
    public enum State
    {
        IDLE = 0,
        ROLL = 1,
    }

    public const float FallHeight = -4;

    public SceneObject? trailer;
    public SceneObject? explosion;
    public AudioClip? soundHit;
    public AudioClip? soundPowerup;

    private AudioSource? sound;
    private State state = State.IDLE;
    /// <summary>
    /// True rolls along +Z, false along +X.
    /// </summary>
    private bool isForward = true;
    private Vector3 currVelocity = Vector3.Zero;
    private float ballSpeed;
    private float ballSize;
    private float speedFactor = 600;
    private float sizeFactor = 1.5f;
    private Color ballColor = Color.FromBytes(140, 0, 0);
    private Vector3 temp = Vector3.Zero;
    private RigidBody? body;
    private MeshRenderer? look;

    public State CurrentState => state;
    public bool IsForward => isForward;
    public Vector3 CurrVelocity => currVelocity;
    public float BallSpeed => ballSpeed;
    public float BallSize => ballSize;
    public Color BallColor => ballColor;

    /// <summary>Kept for the record; nothing reads them.</summary>
    internal (float Speed, float Size) Factors => (speedFactor, sizeFactor);

    protected override void OnCreated()
    {
        sound = SceneObject.GetComponent<AudioSource>();
        body = SceneObject.GetComponent<RigidBody>();
        look = SceneObject.GetComponent<MeshRenderer>();
        // Subscriptions last until the ball is destroyed, not merely hidden, so home and start
        // still reach it after a game over has deactivated it.
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameOver += OnGameOver;
        GameController.OnPowerup += OnPowerup;
        GameController.OnSimpleTap += OnSimpleTap;
    }

    protected override void OnDestroyed()
    {
        // The hub's events are static and would otherwise keep calling a destroyed ball.
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameOver -= OnGameOver;
        GameController.OnPowerup -= OnPowerup;
        GameController.OnSimpleTap -= OnSimpleTap;
    }

    private void Init()
    {
        // Read again at every reset, so a colour chosen in the shop shows from the next home or
        // start.
        ballColor = GameData.Instance.GetBallColor();
        ballSpeed = 640;
        ballSize = 1.35f;
        speedFactor = 640;
        sizeFactor = 1.35f;
        isForward = true;
        temp = new Vector3(0, 1, 0);
        Transform.Position = temp;
        // Tweens from an earlier reset may still be running when start follows home quickly; they
        // are stopped before new ones begin.
        Scene.Tweens.StopAll(SceneObject);
        if (look is not null) Scene.Tweens.Color(look, ballColor, 0.1f);
        temp = new Vector3(ballSize, ballSize, ballSize);
        Scene.Tweens.Scale(SceneObject, temp, 0.1f);
    }

    private void OnGameHome()
    {
        SceneObject.SetActive(true);
        Init();
        if (body is not null)
        {
            body.Constraints = RigidBodyConstraints.FreezeAll;
            body.Velocity = Vector3.Zero;
        }
        state = State.IDLE;
    }

    private void OnGameStart()
    {
        SceneObject.SetActive(true);
        Init();
        if (body is not null)
        {
            body.Constraints = RigidBodyConstraints.FreezeRotationY;
            body.Velocity = Vector3.Zero;
        }
        state = State.ROLL;
    }

    protected override void OnFixedStep()
    {
        if (state != State.ROLL || body is null) return;
        // The vertical speed is carried over; writing zero here would cancel gravity at each step
        // and the ball would never drop to FallHeight.
        float vy = body.Velocity.Y;
        // With a delta of 0.02 s this gives 640 * 0.02 = 12.8, so a tap turns (0, vy, 12.8) into
        // (12.8, vy, 0).
        float speed = ballSpeed * Scene.Clock.DeltaTime;
        currVelocity = isForward ? new Vector3(0, vy, speed) : new Vector3(speed, vy, 0);
        body.Velocity = currVelocity;
    }

    protected override void OnFrame()
    {
        // The ball's handler leaves ROLL during this call, so one fall is announced once.
        if (state == State.ROLL && Transform.Position.Y < FallHeight) GameController.GameOver();
    }

    private void OnGameOver()
    {
        // Only a rolling ball ends: a fall and a time-out meeting in one frame make one explosion.
        if (state != State.ROLL) return;
        if (explosion is not null)
        {
            var blast = Scene.Instantiate(explosion);
            blast.Transform.Position = Transform.Position;
        }
        body?.Sleep();
        state = State.IDLE;
        SceneObject.SetActive(false);
    }

    private void OnSimpleTap(Gesture gesture)
    {
        // Touches are forwarded in every game state, so those made outside a run must not turn the
        // ball.
        if (state != State.ROLL) return;
        if (sound is not null && soundHit is not null && GameData.Instance.GetSoundOn()) sound.PlayOneShot(soundHit);
        // Takes effect at the next physics step; two taps before it cancel out.
        isForward = !isForward;
    }

    private void OnPowerup()
    {
        if (sound is not null && soundPowerup is not null && GameData.Instance.GetSoundOn()) sound.PlayOneShot(soundPowerup);
    }
}
