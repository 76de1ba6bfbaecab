using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Presentation;

/// <summary>
/// How the camera frames the game for the window's shape. At home its lens frames the ball and the start of the
/// track closely; in a run it takes the run's shot for the window as it is (a tall window wants the camera close
/// with a wide lens, a wide one lets it stand further off), widening over a moment from the home lens at the
/// start; the next home announcement brings the home lens back at once, as the camera's pose comes back. The
/// follower takes the shot's pose from here; where the camera stands and turns is still its own doing.
/// </summary>
public sealed class CameraFraming : Component
{
    public Framing home;

    /// <summary>The run's shots for windows of a few shapes, narrowest first.</summary>
    public CameraShot[] run = [];

    /// <summary>Seconds the widening takes.</summary>
    public float widenTime = 0.6f;

    private Camera? view;
    private float progress = 1;
    private bool inRun;
    private CameraShot shot;

    /// <summary>The run's pose for the window's shape as it is.</summary>
    public CameraPose RunPose => shot.Pose;

    protected override void OnCreated()
    {
        view = SceneObject.GetComponent<Camera>();
        TakeShot();
        Apply(home);
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
    }

    private void OnGameHome()
    {
        inRun = false;
        Apply(home);
    }

    private void OnGameStart()
    {
        inRun = true;
        progress = 0;
        Apply(home);
    }

    protected override void OnFrame()
    {
        TakeShot();
        if (!inRun) return;
        progress = widenTime <= 0 ? 1 : MathF.Min(1, progress + (Scene.Clock.DeltaTime / widenTime));
        float t = progress * progress * (3 - (2 * progress));
        Apply(Framing.Lerp(home, shot.Lens, t));
    }

    private void TakeShot()
    {
        var window = Scene.Backend.Window;
        shot = CameraShot.For(run, window.Width / (float)Math.Max(window.Height, 1));
    }

    private void Apply(in Framing f)
    {
        if (view is null) return;
        view.FieldOfView = f.FieldOfView;
        view.MinHorizontalFieldOfView = f.MinHorizontalFieldOfView;
        view.LensShift = f.LensShift;
    }

    /// <summary>A camera's field of view, the horizontal field it keeps at least, and its lens shift.</summary>
    public readonly record struct Framing(float FieldOfView, float MinHorizontalFieldOfView, Vector2 LensShift)
    {
        public static Framing Lerp(in Framing a, in Framing b, float t) => new(
            a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t),
            a.MinHorizontalFieldOfView + ((b.MinHorizontalFieldOfView - a.MinHorizontalFieldOfView) * t),
            Vector2.Lerp(a.LensShift, b.LensShift, t));
    }
}
