using System.Numerics;

namespace Rollway.Platform.Core;

/// <summary>
/// The drawing of the interface over the scene, in window pixels with y down. Colours are straight (not
/// premultiplied); the backend blends them with premultiplied alpha.
/// </summary>
public interface IScreen2D
{
    /// <summary>Starts the interface of a frame on a window of this size.</summary>
    void Begin(int width, int height);

    void FillRect(Rect2D rect, Color color);

    void End();
}
