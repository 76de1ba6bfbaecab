using System.Diagnostics;
using System.Numerics;
using Rollway.Platform.Text;

namespace Rollway.Bench;

/// <summary>
/// The text engine on its own: opening the fonts, laying out a short label whose number changes (in a Latin,
/// a Thai and a Japanese face), a wrapped help text that shrinks to fit its box, and the glyph atlas.
/// </summary>
internal static class TextBench
{
    private const int Layouts = 20_000;

    public static Dictionary<string, object> Run()
    {
        var engine = TextEngine.Shared;
        var layout = new TextLayout();
        var label = new TextStyle { Size = 40, Align = TextAlign.Center, VAlign = TextVAlign.Middle, Language = "en" };

        long rssBefore = Environment.WorkingSet;
        long start = Stopwatch.GetTimestamp();
        engine.Layout("Score", label, new Vector2(300, 80), layout);
        double firstUseMs = Elapsed(start) * 1e3;

        var report = new Dictionary<string, object> { ["firstUseMs"] = Math.Round(firstUseMs, 2) };
        foreach (var (key, language, prefix) in new[]
        {
            ("labelEn", "en", "Best score: 1"),
            ("labelTh", "th", "คะแนนสูงสุด: 1"),
            ("labelJa", "ja", "ベストスコア：1"),
        })
        {
            label.Language = language;
            var (us, bytes, chars) = LayoutNumbers(engine, prefix, label, new Vector2(400, 80), layout);
            report[key + "Us"] = Math.Round(us, 2);
            report[key + "Chars"] = chars;
            report[key + "BytesPerLayout"] = Math.Round(bytes, 3);
        }

        const string help = "Tap to switch the ball's direction and stay on the track. Every pickup adds 2 seconds "
            + "to the clock and a coin for the shop. How far can you roll?";
        var helpStyle = new TextStyle { Size = 48, Wrap = true, ShrinkToFit = true, MinSize = 16, Language = "en" };
        engine.Layout(help, helpStyle, new Vector2(560, 300), layout);
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layouts / 10; i++) engine.Layout(help, helpStyle, new Vector2(560, 300), layout);
        report["helpShrinkUs"] = Math.Round(Elapsed(start) * 1e6 / (Layouts / 10), 2);
        report["helpChars"] = help.Length;
        report["helpAppliedSize"] = Math.Round(layout.AppliedSize, 2);

        // New glyphs: the alphabet at sizes not seen yet (the face is open, each size's font is new), then the
        // same glyphs looked up again.
        label.Language = "en";
        engine.Layout("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ", label, Vector2.Zero, layout);
        var glyphs = layout.Glyphs.ToArray();
        foreach (var g in glyphs) engine.GetGlyph(g.Key, 60);
        start = Stopwatch.GetTimestamp();
        for (int size = 61; size < 65; size++)
        {
            foreach (var g in glyphs) engine.GetGlyph(g.Key, size);
        }
        report["rasterUsPerGlyph"] = Math.Round(Elapsed(start) * 1e6 / (4 * glyphs.Length), 2);
        for (int i = 0; i < 2000; i++)
        {
            foreach (var g in glyphs) engine.GetGlyph(g.Key, 61);
        }
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < 2000; i++)
        {
            foreach (var g in glyphs) engine.GetGlyph(g.Key, 61);
        }
        report["lookupNsPerGlyph"] = Math.Round(Elapsed(start) * 1e9 / (2000 * glyphs.Length), 1);
        // Fonts of every language open, three scripts shaped, one atlas page.
        report["rssGrowthMB"] = Math.Round((Environment.WorkingSet - rssBefore) / (1024.0 * 1024.0), 1);
        return report;
    }

    private static (double Us, double Bytes, int Chars) LayoutNumbers(TextEngine engine, string prefix, TextStyle style, Vector2 box, TextLayout layout)
    {
        Span<char> text = stackalloc char[64];
        prefix.CopyTo(text);
        int chars = 0;
        for (int i = 0; i < 1000; i++) Once(i, text);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layouts; i++) chars = Once(i, text);
        double us = Elapsed(start) * 1e6 / Layouts;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Layouts, chars);

        int Once(int i, Span<char> buffer)
        {
            // A score in the millions: the label is about 20 characters.
            (1_000_000 + i * 7).TryFormat(buffer[prefix.Length..], out int digits);
            engine.Layout(buffer[..(prefix.Length + digits)], style, box, layout);
            return prefix.Length + digits;
        }
    }

    private static double Elapsed(long start) => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
}
