using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Core;

/// <summary>
/// The drawing of the interface over the scene, in window pixels with y down. Colours are straight (not
/// premultiplied); the backend blends with premultiplied alpha and premultiplies the tints itself.
/// </summary>
public interface IScreen2D
{
    /// <summary>Starts the interface of a frame.</summary>
    void Begin();

    void FillRect(Rect2D rect, Color color);

    /// <summary>
    /// The sprite stretched over the rectangle and multiplied by the tint. A sliced sprite keeps its corners:
    /// its borders are drawn at <paramref name="borderScale"/> window pixels per sprite pixel (less where the
    /// rectangle is too small for them) and only its edges and middle stretch.
    /// </summary>
    void DrawSprite(Sprite sprite, Rect2D rect, Color tint, float borderScale);

    /// <summary>
    /// A text laid out in <paramref name="box"/> (its glyphs placed from the box's top-left corner) at
    /// <paramref name="scale"/> window pixels per canvas unit; <paramref name="text"/> is what was laid out, for
    /// records, not for shaping.
    /// </summary>
    void DrawText(TextLayout layout, ReadOnlySpan<char> text, Rect2D box, float scale, Color color);

    void End();

    /// <summary>
    /// The sprites the interface will draw, so that a window can make them ready ahead of their first draw in time it
    /// would otherwise sleep, rather than in the frame that first shows one.
    /// </summary>
    void Prepare(IReadOnlyList<Sprite> sprites)
    {
    }
}
