namespace Rollway.Tests.EndToEnd;

/// <summary>
/// One patch of touching ink in a picture (a glyph, or a piece of one), with its bounding box, and a comparison of
/// shapes that ignores size: the same glyph drawn at two sizes compares as alike.
/// </summary>
internal sealed class InkShape
{
    private const int Grid = 12;

    // How dark each cell of a 12 x 12 grid over the box is on average: a thin stroke keeps its share at any size.
    private readonly double[] cells;

    private InkShape(int left, int top, int width, int height, double[] darkness)
    {
        Left = left;
        Top = top;
        Width = width;
        Height = height;
        cells = Cells(darkness, width, height);
    }

    public int Left { get; }
    public int Top { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Width} x {Height} at ({Left}, {Top})";

    /// <summary>
    /// Every patch of ink (8-connected pixels the test says are ink) inside the area, at least
    /// <paramref name="minHeight"/> pixels tall, each with the darkness of its pixels (0 to 1) as its picture.
    /// </summary>
    public static List<InkShape> Find(PngImage image, int x0, int y0, int width, int height,
        Func<(int R, int G, int B), bool> ink, Func<(int R, int G, int B), double> darkness, int minHeight = 1)
    {
        var shapes = new List<InkShape>();
        var seen = new bool[width * height];
        var queue = new Queue<int>();
        var members = new List<int>();
        for (int start = 0; start < seen.Length; start++)
        {
            if (seen[start] || !ink(image[x0 + (start % width), y0 + (start / width)])) continue;
            seen[start] = true;
            queue.Enqueue(start);
            members.Clear();
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            while (queue.TryDequeue(out int p))
            {
                members.Add(p);
                int px = p % width, py = p / width;
                left = Math.Min(left, px);
                right = Math.Max(right, px);
                top = Math.Min(top, py);
                bottom = Math.Max(bottom, py);
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = px + dx, ny = py + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int n = (ny * width) + nx;
                        if (seen[n] || !ink(image[x0 + nx, y0 + ny])) continue;
                        seen[n] = true;
                        queue.Enqueue(n);
                    }
                }
            }
            int w = right - left + 1, h = bottom - top + 1;
            if (h < minHeight) continue;
            var dark = new double[w * h];
            foreach (int p in members)
            {
                int px = p % width, py = p / width;
                dark[((py - top) * w) + px - left] = darkness(image[x0 + px, y0 + py]);
            }
            shapes.Add(new InkShape(x0 + left, y0 + top, w, h, dark));
        }
        return shapes;
    }

    /// <summary>
    /// How alike two shapes are, whatever their sizes: 0 when their proportions differ by more than a fifth, else
    /// the correlation of their grids of darkness (1 for the same picture).
    /// </summary>
    public double Similarity(InkShape other)
    {
        double aspect = (double)Width / Height / ((double)other.Width / other.Height);
        if (aspect > 1.2 || aspect < 1 / 1.2) return 0;
        double meanA = cells.Average(), meanB = other.cells.Average();
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            double a = cells[i] - meanA, b = other.cells[i] - meanB;
            ab += a * b;
            aa += a * a;
            bb += b * b;
        }
        return aa <= 0 || bb <= 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    // Each pixel's darkness spread over the cells it overlaps, by the area it covers in each.
    private static double[] Cells(double[] darkness, int width, int height)
    {
        var grid = new double[Grid * Grid];
        double sx = (double)Grid / width, sy = (double)Grid / height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double d = darkness[(y * width) + x];
                if (d <= 0) continue;
                for (int gy = (int)(y * sy); gy < Grid && gy < (y + 1) * sy; gy++)
                {
                    double hy = Math.Min((y + 1) * sy, gy + 1) - Math.Max(y * sy, gy);
                    for (int gx = (int)(x * sx); gx < Grid && gx < (x + 1) * sx; gx++)
                    {
                        double hx = Math.Min((x + 1) * sx, gx + 1) - Math.Max(x * sx, gx);
                        grid[(gy * Grid) + gx] += d * hx * hy;
                    }
                }
            }
        }
        return grid;
    }
}
