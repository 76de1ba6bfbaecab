using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Presentation;

/// <summary>
/// How much the camera's picture takes in. At home it frames the ball and the start of the track closely;
/// when a run starts it widens, over a moment, to the run's framing, which keeps the track ahead in view in
/// a narrow window too; the next home announcement brings the close framing back at once, as the camera's
/// pose comes back. Where the camera stands and turns is the follower's alone.
/// </summary>
public sealed class CameraFraming : Component
{
    public Framing home;
    public Framing run;

    /// <summary>Seconds the widening takes.</summary>
    public float widenTime = 0.6f;

    private Camera? view;
    private float progress = 1;
    private bool widening;

    protected override void OnCreated()
    {
        view = SceneObject.GetComponent<Camera>();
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
        widening = false;
        Apply(home);
    }

    private void OnGameStart()
    {
        widening = true;
        progress = 0;
        Apply(home);
    }

    protected override void OnFrame()
    {
        if (!widening) return;
        progress = widenTime <= 0 ? 1 : MathF.Min(1, progress + (Scene.Clock.DeltaTime / widenTime));
        float t = progress * progress * (3 - (2 * progress));
        Apply(Framing.Lerp(home, run, t));
        if (progress >= 1) widening = false;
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
