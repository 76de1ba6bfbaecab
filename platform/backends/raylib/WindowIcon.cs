using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The icon of the window's title bar, task bar and switcher on Linux and Windows. A macOS window has none of
/// its own: the Dock shows the bundle's icon.
/// </summary>
public static class WindowIcon
{
    /// <summary>The sizes the desktops pick from: title bars, task bars, switchers.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128];

    internal static unsafe void Apply(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        if (icons.Count == 0 || OperatingSystem.IsMacOS()) return;
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                var (size, rgba) = icons[i];
                if (rgba.Length != size * size * 4) throw new ArgumentException("An icon of " + size + " px needs " + (size * size * 4) + " bytes", nameof(icons));
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = size,
                    Height = size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window keeps copies of its own.
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated) handle.Free();
            }
        }
    }
}
