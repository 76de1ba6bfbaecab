using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The draws of one frame's interface as the interface made them, kept to be told apart from the last frame's
/// and played into the window's 2D layer as often as the frame needs. Two records that agree draw the same
/// pixels; where they differ, only the pixels of the draws that differ (as they were and as they are) can change,
/// since every other pixel sees the same draws in the same order.
/// </summary>
internal sealed class InterfaceRecord : IScreen2D
{
    /// <summary>Whole pixels round a text's pens that its glyphs may reach, in ems of its size: accents and marks stand tall.</summary>
    private const float GlyphReachUp = 2;
    private const float GlyphReachAcross = 1.5f;

    private Entry[] entries = new Entry[256];

    public int Count { get; private set; }

    public void Begin() => Count = 0;

    public void FillRect(Rect2D rect, Color color) => Add(new Entry(Kind.Fill, rect, color, null, null, 0, 0));

    public void DrawSprite(Sprite sprite, Rect2D rect, Color tint, float borderScale)
        => Add(new Entry(Kind.Sprite, rect, tint, sprite, null, 0, borderScale));

    public void DrawText(TextLayout layout, ReadOnlySpan<char> text, Rect2D box, float scale, Color color)
        => Add(new Entry(Kind.Text, box, color, null, layout, layout.Version, scale));

    public void End() { }

    /// <summary>Draws the record through <paramref name="screen"/>, as the interface drew it.</summary>
    public void PlayInto(IScreen2D screen)
    {
        screen.Begin();
        for (int i = 0; i < Count; i++) Play(screen, entries[i]);
        screen.End();
    }

    /// <summary>
    /// Draws through <paramref name="screen"/> only what reaches into <paramref name="area"/>, and says how the plan of
    /// the whole interface (<paramref name="cover"/>) reads for those draws: what it does not show is left out, and
    /// its veil is kept, wherever that lies.
    /// </summary>
    public InterfaceCover PlayInto(IScreen2D screen, PixelRect area, in InterfaceCover cover)
    {
        int veil = -1;
        int played = 0;
        screen.Begin();
        for (int i = cover.FirstShown; i < Count; i++)
        {
            ref readonly var e = ref entries[i];
            if (i == cover.Veil) veil = played;
            else if (!Reach(e).Touches(area)) continue;
            Play(screen, e);
            played++;
        }
        screen.End();
        return cover with { FirstShown = 0, Veil = veil };
    }

    private static void Play(IScreen2D screen, in Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Fill:
                screen.FillRect(e.Rect, e.Color);
                break;
            case Kind.Sprite:
                screen.DrawSprite(e.Sprite!, e.Rect, e.Color, e.Scale);
                break;
            default:
                screen.DrawText(e.Layout!, default, e.Rect, e.Scale, e.Color);
                break;
        }
    }

    /// <summary>Where the pictures of this record and <paramref name="last"/> may differ, into <paramref name="into"/>.</summary>
    public void Differences(InterfaceRecord last, Damage into, int width, int height)
    {
        int both = Math.Min(Count, last.Count);
        for (int i = 0; i < both; i++)
        {
            ref readonly var now = ref entries[i];
            ref readonly var then = ref last.entries[i];
            if (now.Same(then)) continue;
            into.Add(Reach(now), width, height);
            into.Add(Reach(then), width, height);
        }
        for (int i = both; i < Count; i++) into.Add(Reach(entries[i]), width, height);
        for (int i = both; i < last.Count; i++) into.Add(Reach(last.entries[i]), width, height);
    }

    /// <summary>
    /// Whether a draw the plan shows covers every pixel of <paramref name="area"/> with opaque colour: the scene cannot
    /// be seen there, however it changes.
    /// </summary>
    public bool Hides(PixelRect area, in InterfaceCover cover)
    {
        for (int i = cover.FirstShown; i < Count; i++)
        {
            if (i != cover.Veil && Opaque(entries[i]).Holds(area)) return true;
        }
        return false;
    }

    /// <summary>
    /// Pixels a draw surely covers with opaque colour: an opaque fill's, or the middle of an opaque sprite with a margin
    /// for the filtering that reaches across its slices; none for texts.
    /// </summary>
    private static PixelRect Opaque(in Entry e)
    {
        if (e.Color.A < 1 || e.Kind == Kind.Text) return default;
        var r = e.Rect;
        if (e.Kind == Kind.Fill) return PixelRect.Inside(r.X, r.Y, r.X + r.Width, r.Y + r.Height, 0);
        var sprite = e.Sprite!;
        if (!SpriteOpacity.MiddleOpaque(sprite)) return default;
        var b = sprite.Border;
        // The corners shrink when the rectangle is too small for them: the full borders are the safe side.
        return PixelRect.Inside(r.X + (b.Left * e.Scale), r.Y + (b.Top * e.Scale), r.X + r.Width - (b.Right * e.Scale), r.Y + r.Height - (b.Bottom * e.Scale),
            SpriteOpacity.FilterReach);
    }

    /// <summary>Lets go of the sprites and layouts, so that a record does not keep them alive.</summary>
    public void Forget()
    {
        Array.Clear(entries, 0, Count);
        Count = 0;
    }

    /// <summary>Every pixel a draw may touch: its rectangle, and for a text wherever its glyphs may reach.</summary>
    private static PixelRect Reach(in Entry e)
    {
        if (e.Kind != Kind.Text) return PixelRect.Around(e.Rect.X, e.Rect.Y, e.Rect.X + e.Rect.Width, e.Rect.Y + e.Rect.Height, 1);
        var glyphs = e.Layout!.Glyphs;
        if (glyphs.IsEmpty) return default;
        float em = e.Layout.AppliedSize * e.Scale;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var pen = glyphs[i].Origin;
            x0 = MathF.Min(x0, pen.X);
            y0 = MathF.Min(y0, pen.Y);
            x1 = MathF.Max(x1, pen.X);
            y1 = MathF.Max(y1, pen.Y);
        }
        return PixelRect.Around(e.Rect.X + (x0 * e.Scale) - (em * GlyphReachAcross), e.Rect.Y + (y0 * e.Scale) - (em * GlyphReachUp),
            e.Rect.X + (x1 * e.Scale) + (em * (GlyphReachAcross + 1)), e.Rect.Y + (y1 * e.Scale) + em, 1);
    }

    private void Add(in Entry entry)
    {
        if (Count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[Count++] = entry;
    }

    private enum Kind
    {
        Fill,
        Sprite,
        Text,
    }

    /// <summary>One draw; a text's layout is told apart from its earlier self by the number of its last layout.</summary>
    private readonly record struct Entry(Kind Kind, Rect2D Rect, Color Color, Sprite? Sprite, TextLayout? Layout, long LayoutVersion, float Scale)
    {
        public bool Same(in Entry o) => Kind == o.Kind && Rect == o.Rect && Color == o.Color && ReferenceEquals(Sprite, o.Sprite)
            && ReferenceEquals(Layout, o.Layout) && LayoutVersion == o.LayoutVersion && Scale == o.Scale;
    }
}
