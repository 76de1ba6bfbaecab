using System.Runtime.InteropServices;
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

    private static readonly delegate* unmanaged<uint, void> Clear = Find();

    /// <summary>Colours, depth and stencil.</summary>
    public static void All(Color color) => To(color, ColorBufferBit | DepthBufferBit | StencilBufferBit);

    /// <summary>The colours alone.</summary>
    public static void Colors(Color color) => To(color, ColorBufferBit);

    private static void To(Color color, uint buffers)
    {
        if (Clear == null)
        {
            RL.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(buffers);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glClear", out var clear)) return null;
        return (delegate* unmanaged<uint, void>)clear;
    }
}
