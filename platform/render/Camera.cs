using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>Looks along its object's forward axis (+Z) with its up (+Y), and clears to a background colour.</summary>
public sealed class Camera : Component
{
    public Color BackgroundColor { get; set; } = new(0.86f, 0.86f, 0.86f, 1);

    /// <summary>
    /// Vertical field of view in degrees. With <see cref="MinHorizontalFieldOfView"/> the camera frames a box
    /// this high and that wide; the picture shows the box whole, and more around it on a window of another
    /// shape, so a narrow window shows a taller field and a wide one a wider field.
    /// </summary>
    public float FieldOfView { get; set; } = 40;

    /// <summary>Horizontal field of view in degrees that every picture keeps at least; 0 for none.</summary>
    public float MinHorizontalFieldOfView { get; set; }

    /// <summary>
    /// Slides the picture sideways (x) and up (y) by this share of half the framed box (of half the screen
    /// without <see cref="MinHorizontalFieldOfView"/>), without turning the camera: a lens shift that frames
    /// what the camera looks at.
    /// </summary>
    public System.Numerics.Vector2 LensShift { get; set; }

    public float NearPlane { get; set; } = 0.3f;
    public float FarPlane { get; set; } = 200;

    /// <summary>Distance from the camera at which surfaces begin to fade into the background colour.</summary>
    public float FogStart { get; set; } = 1000;

    /// <summary>Distance at which they have faded into it completely.</summary>
    public float FogEnd { get; set; } = 2000;

    /// <summary>Height below which surfaces with <see cref="Material.FloorFog"/> begin to fade into the background colour.</summary>
    public float FloorFogTop { get; set; } = -1000;

    /// <summary>Height at which they have faded into it completely.</summary>
    public float FloorFogBottom { get; set; } = -2000;

    protected override void OnActivated() => Scene.Rendering.cameras.Add(this);

    protected override void OnDeactivated() => Scene.Rendering.cameras.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        BackgroundColor = s.BackgroundColor;
        FieldOfView = s.FieldOfView;
        MinHorizontalFieldOfView = s.MinHorizontalFieldOfView;
        LensShift = s.LensShift;
        NearPlane = s.NearPlane;
        FarPlane = s.FarPlane;
        FogStart = s.FogStart;
        FogEnd = s.FogEnd;
        FloorFogTop = s.FloorFogTop;
        FloorFogBottom = s.FloorFogBottom;
    }
}
