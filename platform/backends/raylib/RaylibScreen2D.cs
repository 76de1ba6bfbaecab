using Raylib_cs;
using Rollway.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>The interface drawn over the scene with premultiplied-alpha blending.</summary>
internal sealed class RaylibScreen2D : IScreen2D, IDisposable
{
    public void Begin(int width, int height)
    {
        // The scene's batch (its 3D texts) goes out under its own blending first.
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void FillRect(Rect2D rect, Core.Color color)
        => RL.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Premultiplied(color));

    public void End() => RL.EndBlendMode();

    internal static Raylib_cs.Color Premultiplied(Core.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return SceneRenderer.ToRaylib(new Core.Color(c.R * a, c.G * a, c.B * a, a));
    }

    public void Dispose() { }
}
