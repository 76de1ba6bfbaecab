using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Platform.Tests;

/// <summary>A text engine of its own for a test class, on the fonts the game ships, with its log lines kept.</summary>
public sealed class TextTestEngine : IDisposable
{
    public TextTestEngine() => Engine = new TextEngine(ShippedFonts.Default, Log.Add);

    internal TextEngine Engine { get; }
    public List<string> Log { get; } = [];

    public void Dispose() => Engine.Release();

    public static TextStyle Style(float size, string language = "en", TextAlign align = TextAlign.Left,
        TextVAlign valign = TextVAlign.Top, bool wrap = false, bool shrink = false, float minSize = 0,
        FontWeight weight = FontWeight.Regular) => new()
    {
        Size = size,
        Language = language,
        Align = align,
        VAlign = valign,
        Wrap = wrap,
        ShrinkToFit = shrink,
        MinSize = minSize,
        Weight = weight,
    };

    /// <summary>Lays the text out and returns the text of each line, as the engine cut it.</summary>
    public (TextLayout Layout, string[] Lines) LayoutLines(string text, TextStyle style, Vector2 box)
    {
        var layout = new TextLayout();
        Engine.Layout(text, style, box, layout);
        var clusters = Engine.Shaper.Clusters;
        var lines = new List<string>();
        foreach (var line in Engine.Breaker.Lines)
        {
            if (line.Start == line.End)
            {
                lines.Add("");
                continue;
            }
            int from = clusters[line.Start].Start;
            int to = clusters[line.End - 1].Start + clusters[line.End - 1].Length;
            lines.Add(text[from..to]);
        }
        return (layout, [.. lines]);
    }
}
