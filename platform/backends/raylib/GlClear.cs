using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Clears of the picture for a software renderer. raylib clears the depth buffer without its stencil bits, which
/// share its words: the renderer must keep them, pixel by pixel, at three times the cost of a plain fill of the
/// words. Clearing both (nothing here draws with a stencil) is a plain fill, and the interface's backdrop needs
/// the colours alone. glClear is OpenGL 1.0, which every system's GL library exports; without it, raylib's clear.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x100;
    private const uint StencilBufferBit = 0x400;

    /// <summary>Colours, depth and stencil.</summary>
    public static void All(Color color) => To(color, ColorBufferBit | DepthBufferBit | StencilBufferBit);

    /// <summary>The colours alone.</summary>
    public static void Colors(Color color) => To(color, ColorBufferBit);

    private static void To(Color color, uint buffers)
    {
        if (SystemGl.Clear == null)
        {
            RL.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        SystemGl.Clear(buffers);
    }
}
