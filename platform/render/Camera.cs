using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>Looks along its object's forward axis (+Z) with its up (+Y), and clears to a background colour.</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor { get; set; } = new(0.86f, 0.86f, 0.86f, 1);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40;

    /// <summary>
    /// Slides the picture sideways (x) and up (y) by this share of half the screen, without turning the
    /// camera: a lens shift that frames what the camera looks at.
    /// </summary>
    public System.Numerics.Vector2 LensShift { get; set; }

    public float NearPlane { get; set; } = 0.3f;
    public float FarPlane { get; set; } = 200;

    /// <summary>Distance from the camera at which surfaces begin to fade into the background colour.</summary>
    public float FogStart { get; set; } = 1000;

    /// <summary>Distance at which they have faded into it completely.</summary>
    public float FogEnd { get; set; } = 2000;

    protected override void OnActivated() => Scene.Rendering.cameras.Add(this);

    protected override void OnDeactivated() => Scene.Rendering.cameras.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        BackgroundColor = s.BackgroundColor;
        FieldOfView = s.FieldOfView;
        LensShift = s.LensShift;
        NearPlane = s.NearPlane;
        FarPlane = s.FarPlane;
        FogStart = s.FogStart;
        FogEnd = s.FogEnd;
    }
}
