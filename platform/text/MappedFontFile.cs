using System.IO.MemoryMappedFiles;
using HarfBuzzSharp;
using HbBlob = HarfBuzzSharp.Blob;

namespace Rollway.Platform.Text;

/// <summary>
/// A font file mapped into memory for HarfBuzz, which reads it in place: the pages of every shipped face are
/// shared with the system's file cache rather than copied into the heap.
/// </summary>
internal sealed unsafe class MappedFontFile : IDisposable
{
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private bool pointerHeld;

    private MappedFontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
    {
        this.file = file;
        this.view = view;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        pointerHeld = true;
        Blob = new HbBlob((nint)(start + view.PointerOffset), (int)length, MemoryMode.ReadOnly);
    }

    public HbBlob Blob { get; }

    public static MappedFontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) throw new IOException("not a font file size: " + length);
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            return new MappedFontFile(file, file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read), length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Only once every face made from the blob is gone: HarfBuzz reads the mapped memory directly.</summary>
    public void Dispose()
    {
        Blob.Dispose();
        if (pointerHeld)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            pointerHeld = false;
        }
        view.Dispose();
        file.Dispose();
    }
}
