using System.Globalization;
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Text;

namespace Rollway.Platform.UI;

/// <summary>
/// A text of the interface, shaped and laid out inside its rectangle (wrapped, aligned, shrunk to fit as its
/// style says). It is laid out again only when its text, style or box changed; numbers are written into its
/// own buffer, so a score that changes twice a second allocates nothing.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout layout = new();
    private char[] chars = new char[32];
    private int length;
    private string? text = "";
    private TextStyle style = new() { Size = 40, Align = TextAlign.Center, VAlign = TextVAlign.Middle };
    private bool changed = true;
    private Vector2 laidOutBox;

    /// <summary>The text as a string, made when asked for and kept until the text changes.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set => SetText(value.AsSpan());
    }

    /// <summary>Size, weight, language, alignment, wrapping, shrink-to-fit and line spacing.</summary>
    public TextStyle Style
    {
        get => style;
        set
        {
            style = value;
            changed = true;
        }
    }

    /// <summary>The text as the last layout placed it (shrunk size, lines, extent, overflow).</summary>
    public TextLayout Layout => layout;

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Sets the text; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        changed = true;
    }

    /// <summary>The number in decimal digits.</summary>
    public void SetText(int number) => SetText("", number);

    /// <summary>The prefix followed by the number in decimal digits, such as "x " and the coins.</summary>
    public void SetText(string prefix, int number) => SetText(prefix, number, "");

    /// <summary>The number in decimal digits between a prefix and a suffix, as a language writes a label and its value.</summary>
    public void SetText(string prefix, int number, string suffix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        Span<char> buffer = stackalloc char[prefix.Length + 11 + suffix.Length];
        prefix.AsSpan().CopyTo(buffer);
        number.TryFormat(buffer[prefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        suffix.AsSpan().CopyTo(buffer[(prefix.Length + digits)..]);
        SetText(buffer[..(prefix.Length + digits + suffix.Length)]);
    }

    internal override void AfterLayout()
    {
        var box = Rect.LocalBounds.Size;
        if (!changed && box == laidOutBox) return;
        Scene.Ui.Layout(Chars, in style, box, layout);
        laidOutBox = box;
        changed = false;
    }

    internal override void Draw(IScreen2D screen, in CanvasFit fit, Color tint)
    {
        if (length == 0 || layout.Glyphs.IsEmpty) return;
        var color = Color * tint;
        var scale = Rect.EffectiveScale;
        float k = MathF.Min(scale.X, scale.Y);
        if (color.A <= 0 || k <= 0) return;
        screen.DrawText(layout, Chars, fit.ToWindow(Rect.Bounds), fit.Scale * k, color);
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Label)source;
        CopyGraphicSettings(s);
        style = s.style;
        SetText(s.Chars);
    }
}
