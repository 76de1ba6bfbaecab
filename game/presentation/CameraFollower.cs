using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.Tweens;

namespace Rollway.Presentation;

/// <summary>
/// The game camera. At home it stands still behind the start; during a run it trails the ball from above,
/// behind and to the right with a damped lag (height slower than the ground plane), sways gently once it
/// has followed for a second, and shakes briefly when the run ends.
/// </summary>
public sealed class CameraFollower : Component
{
    public SceneObject? target;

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
    private Camera? view;
    private TweenHandle shake;

    public bool IsGameOver => isGameOver;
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
        distanceX = 3;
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
        if (currentHeight <= 6) return;

        position = new Vector3(currentDistanceX, currentHeight, currentDistanceZ);
        Transform.Position = position;

        // Reduced motion: the camera follows level, at the pitch it started with.
        if (currTime > timeToStartRotate && !GameData.Instance.GetReducedMotion())
        {
            angle1 += dt;
            angle2 += 0.8f * dt;
            rotation = Euler.ToQuaternion(30 + (4 * MathF.Cos(angle1)), 0, 2 * MathF.Sin(angle2));
            Transform.Rotation = rotation;
        }
        else
        {
            currTime += dt;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0, 1));
}
