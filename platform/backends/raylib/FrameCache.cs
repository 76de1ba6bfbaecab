using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The scene's picture without the interface, kept from the frames that drew it, so that an interface that changes
/// over a still scene is drawn over a copy of it. The scene is always drawn into the window itself and copied here,
/// never drawn here: a driver may lay a picture of its own out the other way up from its window (Mesa does) and round a
/// colour here and there otherwise, where a copy is pixel for pixel. The copies go through the driver's framebuffer
/// blit. Made on first use, at the window's size, and made again when that changes.
/// </summary>
internal sealed unsafe class FrameCache : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBuffer = 0x4000;

    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void> blit;

    private uint framebuffer;
    private uint texture;

    /// <summary>The copies can be made: raylib's build has the blit.</summary>
    public static bool Available
    {
        get
        {
            if (blit != null) return true;
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var raylib)) return false;
            if (!NativeLibrary.TryGetExport(raylib, "rlBlitFramebuffer", out var address)) return false;
            blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void>)address;
            return true;
        }
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The picture holds the scene as it stood when last drawn, all of it.</summary>
    public bool SceneValid { get; set; }

    /// <summary>A picture of this size, made now if it is not; false when the driver cannot make it.</summary>
    public bool Fit(int width, int height)
    {
        if (width == Width && height == Height && framebuffer != 0) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Release();
            return false;
        }
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>The area of the window's back buffer, just drawn with the scene, into the picture.</summary>
    public void FromWindow(PixelRect r) => Copy(0, framebuffer, r);

    /// <summary>The area of the picture into the window's back buffer.</summary>
    public void IntoWindow(PixelRect r) => Copy(framebuffer, 0, r);

    /// <summary>The same area from one framebuffer to the other; GL counts rows from the bottom, and the scissor must be off.</summary>
    private void Copy(uint from, uint to, PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        blit(r.X0, Height - r.Y1, r.X1, Height - r.Y0, r.X0, Height - r.Y1, r.X1, Height - r.Y0, ColorBuffer);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        texture = 0;
        framebuffer = 0;
        Width = 0;
        Height = 0;
        SceneValid = false;
    }

    public void Dispose() => Release();
}
