using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.Tweens;

namespace Rollway.Presentation;

/// <summary>
/// The game camera. At home it stands still behind the start; during a run it trails the ball at the run's
/// offsets with a damped lag (height slower than the ground plane), turns in its first second from the home
/// pose to the run's pitch and heading, then sways gently about them, and shakes briefly when the run ends.
/// The run's pose is the one its framing gives for the window's shape.
/// </summary>
public sealed class CameraFollower : Component
{
    public SceneObject? target;
    public CameraFraming? framing;

    private float distanceZ;
    private float distanceX;
    private float height;
    private readonly float heightDamping = 1;
    private readonly float ZdistanceDamping = 3;
    private readonly float XdistanceDamping = 3;
    private float wantedHeight;
    private float wantedDistanceZ;
    private float wantedDistanceX;
    private float currentHeight;
    private float currentDistanceZ;
    private float currentDistanceX;
    private float currTime;
    private float timeToStartRotate;
    private float angle1;
    private float angle2;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 position = Vector3.Zero;
    private readonly Color bgColor0 = Color.FromBytes(220, 220, 220);
    private bool isGameOver = true;

    /// <summary>Without a framing: above, behind and to the right, looking along +Z.</summary>
    private readonly CameraPose standardPose = new(new Vector3(3, 7, -12.12f), 30, 0);

    /// <summary>
    /// How far the camera goes down with a falling ball, below its height on the track (or its height at the
    /// start, while it is still rising to a run's that is higher).
    /// </summary>
    private readonly float fallFollow = 2;

    private float startHeight;
    private float startCameraHeight;
    private Quaternion homeRotation = Quaternion.Identity;
    private Camera? view;
    private TweenHandle shake;

    public bool IsGameOver => isGameOver;
    public CameraPose RunPose => framing is { run.Length: > 0 } f ? f.RunPose : standardPose;
    public Vector3 Offsets => new(distanceX, height, distanceZ);
    public bool Swaying => currTime > timeToStartRotate;

    protected override void OnCreated()
    {
        view = SceneObject.GetComponent<Camera>();
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameOver += OnGameOver;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameOver -= OnGameOver;
    }

    private void Init()
    {
        Scene.Tweens.StopAll(SceneObject);
        if (view is not null) view.BackgroundColor = bgColor0;
        position = new Vector3(0, 8, -12.12f);
        rotation = Euler.ToQuaternion(30, 0, 0.01f);
        currTime = 0;
        timeToStartRotate = 1;
        angle1 = MathF.PI / 2;
        angle2 = 0;
        Transform.Position = position;
        Transform.Rotation = rotation;
        homeRotation = rotation;
        var at = target!.Transform.Position;
        var camera = Transform.Position;
        distanceZ = camera.Z - at.Z;
        distanceX = 0;
        height = camera.Y - at.Y;
    }

    private void OnGameHome()
    {
        Init();
        isGameOver = true;
    }

    private void OnGameStart()
    {
        Init();
        isGameOver = false;
        startHeight = target!.Transform.Position.Y;
        startCameraHeight = Transform.Position.Y;
        FollowPose();
    }

    /// <summary>The offsets of the run's pose; they change only with the window's shape.</summary>
    private CameraPose FollowPose()
    {
        var pose = RunPose;
        distanceX = pose.Offset.X;
        distanceZ = pose.Offset.Z;
        height = pose.Offset.Y;
        return pose;
    }

    private void OnGameOver()
    {
        // The shake turns from the camera's own pose: one that comes during another starts over from there,
        // not from wherever the first has turned it to.
        shake.Stop();
        Transform.Rotation = rotation;
        isGameOver = true;
        if (GameData.Instance.GetReducedMotion()) return;
        shake = Scene.Tweens.RotateAroundLocalAxis(SceneObject, Vector3.UnitX, 0.5f, 0.12f)
            .SetEase(Ease.Shake)
            .SetLoops(LoopMode.Restart, 4);
    }

    protected override void OnPostFrame()
    {
        if (isGameOver || target is null || target.IsDestroyed) return;
        float dt = Scene.Clock.DeltaTime;
        var pose = FollowPose();
        var at = target.Transform.Position;
        wantedHeight = at.Y + height;
        wantedDistanceZ = at.Z + distanceZ;
        wantedDistanceX = at.X + distanceX;

        var camera = Transform.Position;
        currentHeight = camera.Y;
        currentDistanceZ = camera.Z;
        currentDistanceX = camera.X;

        currentHeight = Lerp(currentHeight, wantedHeight, heightDamping * dt);
        currentDistanceZ = Lerp(currentDistanceZ, wantedDistanceZ, ZdistanceDamping * dt);
        currentDistanceX = Lerp(currentDistanceX, wantedDistanceX, XdistanceDamping * dt);

        // Down with a falling ball only so far: the camera stays to watch it drop away.
        if (currentHeight <= MathF.Min(startHeight + height, startCameraHeight) - fallFollow) return;

        position = new Vector3(currentDistanceX, currentHeight, currentDistanceZ);
        Transform.Position = position;

        // Reduced motion: the camera follows level, at the pitch it started with.
        if (currTime > timeToStartRotate && !GameData.Instance.GetReducedMotion())
        {
            angle1 += dt;
            angle2 += 0.8f * dt;
            rotation = Euler.ToQuaternion(pose.Pitch + (4 * MathF.Cos(angle1)), pose.Heading, 2 * MathF.Sin(angle2));
            Transform.Rotation = rotation;
        }
        else
        {
            currTime += dt;
            // Into the run's pitch and heading by the time the sway starts, which then sets in from them.
            float t = Math.Clamp(currTime / timeToStartRotate, 0, 1);
            rotation = Quaternion.Slerp(homeRotation, Euler.ToQuaternion(pose.Pitch, pose.Heading, 0), t * t * (3 - (2 * t)));
            Transform.Rotation = rotation;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0, 1));
}
