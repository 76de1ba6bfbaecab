using Rollway.Platform.Core;

namespace Rollway.Platform.Backends.Headless;

/// <summary>One thing the interface drew in a frame. Records are reused from frame to frame.</summary>
public sealed class DrawRecord
{
    private char[] text = new char[32];
    private int textLength;

    public DrawKind Kind { get; private set; }

    /// <summary>Where it was drawn, in window pixels; for a text, the box it was laid out in.</summary>
    public Rect2D Rect { get; private set; }

    /// <summary>The colour or tint it was drawn with, looks of its controls included.</summary>
    public Color Color { get; private set; }

    public string? SpriteName { get; private set; }

    /// <summary>The text drawn (made on each call: for tests).</summary>
    public string Text => new(text, 0, textLength);

    internal void Set(DrawKind kind, Rect2D rect, Color color, string? spriteName, ReadOnlySpan<char> chars)
    {
        Kind = kind;
        Rect = rect;
        Color = color;
        SpriteName = spriteName;
        if (chars.Length > text.Length) text = new char[Math.Max(chars.Length, text.Length * 2)];
        chars.CopyTo(text);
        textLength = chars.Length;
    }

    public override string ToString() => Kind + " " + (SpriteName ?? Text) + " at " + Rect + " in " + Color;
}
