using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// A black veil of the interface, drawn by darkening what lies beneath it rather than as a layer of its own:
/// inside <see cref="Area"/> (window pixels) the scene's colours are multiplied by <see cref="Factor"/>. On a
/// software renderer a blended layer over the whole window costs as much as a good part of the interface.
/// </summary>
internal readonly record struct SceneShade(Rect2D Area, float Factor)
{
    public static SceneShade None => new(default, 1);

    public bool IsNone => Factor >= 1;

    /// <summary>The factor at a window point.</summary>
    public float At(Vector2 point) => !IsNone && Area.Contains(point) ? Factor : 1;
}
