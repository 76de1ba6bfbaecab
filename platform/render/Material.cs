using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>How a renderer's surface looks. Every renderer owns its own instance.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>0 matte, 1 mirror-like highlights.</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Drawn in its colour alone, without light.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light of its own, added to what the scene's light gives (0 none, 1 full colour).</summary>
    public float Emission { get; set; }

    /// <summary>
    /// Fades into the background colour below the camera's <see cref="Camera.FloorFogTop"/>: for ground that
    /// should seem to reach down into the mist rather than end in an edge.
    /// </summary>
    public bool FloorFog { get; set; }

    /// <summary>Drawn after every opaque surface, blended by alpha.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public Material Copy() => new() { Color = Color, Gloss = Gloss, Unlit = Unlit, Emission = Emission, FloorFog = FloorFog };
}
