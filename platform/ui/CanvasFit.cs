using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.UI;

/// <summary>
/// How the canvas sits in a window: the reference area of 720 x 1280 units scaled to fit and centred. Canvas
/// points have y down, with (0, 0) at the top-left corner of the reference area.
/// </summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public const float ReferenceWidth = 720;
    public const float ReferenceHeight = 1280;

    public static CanvasFit For(int width, int height)
    {
        // A minimised window reports nothing; keep the numbers finite.
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        var offset = new Vector2((width - (ReferenceWidth * scale)) / 2, (height - (ReferenceHeight * scale)) / 2);
        return new CanvasFit(scale, offset, width, height);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) => Offset + (canvasPoint * Scale);

    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Rect2D ToWindow(Rect2D canvasRect)
    {
        var min = ToWindow(canvasRect.Min);
        return new Rect2D(min.X, min.Y, canvasRect.Width * Scale, canvasRect.Height * Scale);
    }

    /// <summary>The whole window in canvas units: wider or taller than the reference area where the window's shape differs.</summary>
    public Rect2D WindowRect => new(-Offset.X / Scale, -Offset.Y / Scale, WindowWidth / Scale, WindowHeight / Scale);
}
