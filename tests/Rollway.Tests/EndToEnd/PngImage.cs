/*
 * Decodes PNG files into RGBA pixels and measures the colours in them, so tests can judge what was
 * drawn. Load unpacks a file into one byte array, while FromRgba wraps pixels that are already in
 * memory; both end in the private constructor. The indexer reads single pixels from that array,
 * and LargestBlob and Find scan through it with a caller's colour test. Nothing here writes to the
 * pixels after construction, so the scans can run in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rollway.Tests.EndToEnd;

/// <summary>Reads the 8-bit, non-interlaced RGB and RGBA pictures the game saves (or pixels read from the screen), to look at their pixels.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, rows from the top with no padding. FromRgba passes the caller's array
    /// straight in, so later changes to that array show here.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>A picture from pixels already read elsewhere: RGBA8, row by row from the top.</summary>
    public static PngImage FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Keep x within 0 to Width - 1: x = Width lands on the first pixel of the next row
            // instead of failing. In a picture 540 wide, (5, 2) starts at byte (1080 + 5) * 4 =
            // 4340.
            int i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(file) != 0x89504E470D0A1A0AUL) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // A file cut off inside a chunk makes this slice throw ArgumentOutOfRangeException,
            // which SessionWindowTests.Shot catches to try again while the game is still writing.
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA pictures") };
            }
            else if (type == "IDAT")
            {
                // The compressed data may be split over several IDAT chunks that form one zlib
                // stream, so they are joined before anything is inflated.
                idat.Write(data);
            }
            // Steps over length, type and checksum (4 bytes each) plus the data; chunks of other
            // types are passed over this way too.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The sum wraps modulo 256, as the filters require: 250 + 10 gives 4. The result
                // goes into row because later bytes use it as their left neighbour.
                row[i] = (byte)(line[i] + predictor);
            }
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                pixels[o] = row[x * channels];
                pixels[o + 1] = row[(x * channels) + 1];
                pixels[o + 2] = row[(x * channels) + 2];
                pixels[o + 3] = channels == 4 ? row[(x * channels) + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c, ties going in that
    /// order. For 10, 20, 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The largest patch of touching pixels that match, with its bounds, inside the given area.</summary>
    public Blob LargestBlob(Func<(int R, int G, int B), bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        var seen = new bool[Width * Height];
        var best = new Blob(0, 0, 0, 0, 0);
        var queue = new Queue<(int X, int Y)>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (seen[(y * Width) + x] || !match(this[x, y])) continue;
                var blob = new Blob(0, x, y, x, y);
                seen[(y * Width) + x] = true;
                queue.Enqueue((x, y));
                while (queue.TryDequeue(out var p))
                {
                    blob = blob with
                    {
                        Count = blob.Count + 1,
                        Left = Math.Min(blob.Left, p.X),
                        Top = Math.Min(blob.Top, p.Y),
                        Right = Math.Max(blob.Right, p.X),
                        Bottom = Math.Max(blob.Bottom, p.Y),
                    };
                    foreach (var (nx, ny) in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                    {
                        if (nx < x0 || ny < y0 || nx >= x1 || ny >= y1 || seen[(ny * Width) + nx] || !match(this[nx, ny])) continue;
                        // Marked when queued, not when taken out, so a pixel reached from two
                        // neighbours is counted once.
                        seen[(ny * Width) + nx] = true;
                        queue.Enqueue((nx, ny));
                    }
                }
                // On equal counts the patch met first, row by row, stays; with no match the result
                // has Count 0.
                if (blob.Count > best.Count) best = blob;
            }
        }
        return best;
    }

    /// <summary>
    /// Right and Bottom are inclusive, and X and Y are the middle of the bounds, not the mean of
    /// the pixels. Left 10 and Right 41 give X 25 and Radius 15.
    /// </summary>
    public readonly record struct Blob(int Count, int Left, int Top, int Right, int Bottom)
    {
        public int X => (Left + Right) / 2;
        public int Y => (Top + Bottom) / 2;
        public int Radius => (Right - Left) / 2;
    }

    /// <summary>The pixels that match, as a count and their centre.</summary>
    public (int Count, double X, double Y) Find(Func<(int R, int G, int B), bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int count = 0;
        double sx = 0, sy = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (!match(this[x, y])) continue;
                count++;
                sx += x;
                sy += y;
            }
        }
        // Without a match the centre is NaN, so comparisons such as X > 5 are false.
        return count == 0 ? (0, double.NaN, double.NaN) : (count, sx / count, sy / count);
    }
}
