using System.Runtime.CompilerServices;
using Rollway.Platform.UI;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Whether a sprite's middle is opaque: all of it for a sprite in one piece; for a sliced one its middle slice and the
/// texels round it, which filtering mixes into the middle's edge however far it is stretched. Worked out once per
/// sprite from its pixels, which never change.
/// </summary>
internal static class SpriteOpacity
{
    /// <summary>
    /// Window pixels of a sprite's opaque middle, from its edge in, that filtering may mix with what lies beyond it:
    /// texels of the slices around it, and of smaller mipmap levels, where the sprite is drawn smaller than it is.
    /// </summary>
    public const int FilterReach = 4;

    private static readonly ConditionalWeakTable<Sprite, StrongBox<bool>> known = [];

    public static bool MiddleOpaque(Sprite sprite)
    {
        if (known.TryGetValue(sprite, out var box)) return box.Value;
        bool opaque = Opaque(sprite);
        known.Add(sprite, new StrongBox<bool>(opaque));
        return opaque;
    }

    private static bool Opaque(Sprite sprite)
    {
        var b = sprite.Border;
        int x0 = Math.Max(0, b.Left - 1), y0 = Math.Max(0, b.Top - 1);
        int x1 = Math.Min(sprite.Width, sprite.Width - b.Right + 1), y1 = Math.Min(sprite.Height, sprite.Height - b.Bottom + 1);
        if (sprite.Width - b.Right <= b.Left || sprite.Height - b.Bottom <= b.Top) return false;
        var pixels = sprite.Pixels;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (pixels[(((y * sprite.Width) + x) * 4) + 3] != 255) return false;
            }
        }
        return true;
    }
}
