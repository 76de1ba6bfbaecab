using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>
/// The scene's light: a soft key light shining from a fixed direction, plus a point light at the object's
/// position that brightens what is near it, over an ambient base.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1;

    /// <summary>Distance over which the point light fades out.</summary>
    public float Range { get; set; } = 8;

    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.48f, 1);

    /// <summary>Direction the key light travels in, in world space.</summary>
    public System.Numerics.Vector3 KeyDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.45f));

    public float KeyIntensity { get; set; } = 0.55f;

    protected override void OnActivated() => Scene.Rendering.lights.Add(this);

    protected override void OnDeactivated() => Scene.Rendering.lights.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Light)source;
        Color = s.Color;
        Intensity = s.Intensity;
        Range = s.Range;
        Ambient = s.Ambient;
        KeyDirection = s.KeyDirection;
        KeyIntensity = s.KeyIntensity;
    }
}
