using System.Globalization;
using System.Numerics;
using Rollway.Art;
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.SceneSetup;

/// <summary>
/// One picture of the whole interface for a person to look over, built as a scene of its own: a card per language
/// with each of its strings in the slot the screens give it, in the same box and aligned the same way (the slot's
/// room shaded behind the text, red where it does not fit), beside the box that language shows for a missing glyph; below, the controls in every look and
/// every sprite of the art. Everything is laid out in sheet pixels, one canvas unit to a pixel (the art at its own
/// 1.5 pixels per unit), whatever size the canvas fit of the sheet's picture gives.
/// </summary>
public sealed class UiSheet
{
    /// <summary>Pixels around the sheet and between its cards.</summary>
    public const int Margin = 40;

    /// <summary>Where the first card starts: room for the title and the legend.</summary>
    public const int HeaderHeight = 220;

    /// <summary>Inside a card, around its contents.</summary>
    public const int Padding = 24;

    /// <summary>The column of the language code and its missing-glyph boxes.</summary>
    public const int CodeWidth = 170;

    private const int Gap = 12;
    private const int ColumnGap = 24;
    private const int CardColumns = 2;

    /// <summary>What a missing glyph looks like: a code point no font has (unassigned), so every face shows its box.</summary>
    public const string NoGlyph = "\u0378";

    private static readonly Layout Cards = Layout.Compute();

    private readonly List<TextSlot.Filled> texts = [];
    private readonly Scene scene;
    private IReadOnlyList<Selectable> pressed = [];

    private UiSheet(Scene scene, int height)
    {
        this.scene = scene;
        Height = height;
    }

    /// <summary>The sheet's width in pixels: two columns of cards.</summary>
    public static int Width => Cards.SheetWidth;

    /// <summary>The sheet's height in pixels: the cards and, below them, the art.</summary>
    public int Height { get; }

    /// <summary>The languages in the order of their cards: down the left column, then down the right.</summary>
    public static IReadOnlyList<string> Languages => Localization.LanguageCodes;

    /// <summary>The card of a language (its index in <see cref="Languages"/>), in sheet pixels.</summary>
    public static Rect2D CardRect(int language)
    {
        int rows = RowsPerColumn;
        int column = language / rows, row = language % rows;
        return new Rect2D(Margin + (column * (Cards.CardWidth + Margin)), HeaderHeight + (row * (Cards.CardHeight + Margin)),
            Cards.CardWidth, Cards.CardHeight);
    }

    /// <summary>The box of a slot (its index in <see cref="UiStyle.Slots"/>) on a language's card, in sheet pixels.</summary>
    public static Rect2D SlotRect(int language, int slot)
    {
        var card = CardRect(language);
        var at = Cards.SlotAt[slot];
        var box = UiStyle.Slots[slot].Box;
        return new Rect2D(card.X + at.X, card.Y + at.Y, box.X, box.Y);
    }

    /// <summary>
    /// The sizes and weights a card shows its missing-glyph box in: four steps of equal ratio from the smallest size a
    /// slot may shrink to up to the largest it starts at, weights taking turns, so that a box in any slot is close
    /// in size to one of them.
    /// </summary>
    public static IReadOnlyList<(float Size, FontWeight Weight)> NoGlyphLooks { get; } = SlotSizeSteps(4);

    /// <summary>Where a language's card shows its missing-glyph box in one of <see cref="NoGlyphLooks"/>, in sheet pixels.</summary>
    public static Rect2D NoGlyphRect(int language, int look)
    {
        var card = CardRect(language);
        float x = card.X + Padding;
        // A box of the widest faces (CJK) is about an em wide.
        for (int i = 0; i < look; i++) x += MathF.Ceiling(NoGlyphLooks[i].Size) + 6;
        return new Rect2D(x, card.Y + Padding + 112, MathF.Ceiling(NoGlyphLooks[look].Size) + 4, 64);
    }

    private static (float, FontWeight)[] SlotSizeSteps(int steps)
    {
        float smallest = float.MaxValue, largest = 0;
        foreach (var slot in UiStyle.Slots)
        {
            smallest = MathF.Min(smallest, slot.Style.ShrinkToFit ? slot.Style.MinSize : slot.Style.Size);
            largest = MathF.Max(largest, slot.Style.Size);
        }
        var looks = new (float, FontWeight)[steps];
        for (int i = 0; i < steps; i++)
        {
            float size = MathF.Round(smallest * MathF.Pow(largest / smallest, i / (steps - 1f)), 1);
            looks[i] = (size, i % 2 == 0 ? FontWeight.Regular : FontWeight.Bold);
        }
        return looks;
    }

    /// <summary>Every string of every language as its label laid it out, with the slot it sits in.</summary>
    public IReadOnlyList<TextSlot.Filled> Texts => texts;

    private static int RowsPerColumn => (Languages.Count + CardColumns - 1) / CardColumns;

    private static float CardsBottom => HeaderHeight + (RowsPerColumn * (Cards.CardHeight + Margin));

    /// <summary>
    /// Builds the sheet in <paramref name="scene"/> with the strings of every language; the device language's
    /// table is read again afterwards, so the scene's strings are as they were.
    /// </summary>
    public static UiSheet Build(Scene scene, UiArt art)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(art);
        GameScope.Bind(scene);
        var strings = ReadEveryLanguage();

        var canvas = Canvas.Create(scene, "ui sheet");
        var sky = scene.CreateObject("sky", canvas.SceneObject).AddComponent<UiRect>();
        sky.Stretch();
        sky.SceneObject.AddComponent<Image>().Color = UiPalette.Sky;

        // The art goes below the cards; its height, and so the sheet's, follows from the sprites.
        var artBlock = new UiSheetArt(art, Width - (2 * Margin));
        int height = (int)MathF.Ceiling(CardsBottom + artBlock.Height + Margin);

        // The canvas fits its 720 x 1280 units into the picture; one unit of the sheet's root is one pixel of it.
        var fit = CanvasFit.For(Width, height);
        var root = scene.CreateObject("sheet", canvas.SceneObject).AddComponent<UiRect>();
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0, 1);
        root.Size = new Vector2(Width, height);
        root.Transform.LocalScale = new Vector3(1 / fit.Scale, 1 / fit.Scale, 1);

        var sheet = new UiSheet(scene, height);
        sheet.BuildHeader(root.SceneObject);
        for (int i = 0; i < Languages.Count; i++) sheet.BuildCard(root.SceneObject, i, strings[i], art.Panel);
        sheet.pressed = artBlock.Build(scene, root.SceneObject, new Vector2(Margin, CardsBottom));
        return sheet;
    }

    /// <summary>
    /// Runs the frames that show the sheet as it is meant: one to lay it out, then one with the slots that do not
    /// fit marked and each button meant to look pressed held down by a pointer of its own.
    /// </summary>
    public void Settle()
    {
        scene.RunFrame();
        foreach (var t in texts) t.Shade.Color = t.Label.Layout.Overflows ? Overflowing : UiPalette.PanelInset;
        for (int i = 0; i < pressed.Count; i++)
        {
            var at = scene.Ui.Fit.ToWindow(pressed[i].Rect.Bounds.Center);
            scene.Input.QueuePointerDown(i, at, i == 0 ? TouchSource.Mouse : TouchSource.Touch, scene.Clock.Time);
        }
        scene.RunFrame();
    }

    /// <summary>Texts whose layout holds a face's missing-glyph box (glyph 0), which would show as a box on screen.</summary>
    public int TextsWithMissingGlyphs()
    {
        int count = 0;
        foreach (var t in texts)
        {
            foreach (var g in t.Label.Layout.Glyphs)
            {
                if (g.Key.Glyph != 0) continue;
                count++;
                break;
            }
        }
        return count;
    }

    public int TextsOverflowing()
    {
        int count = 0;
        foreach (var t in texts)
        {
            if (t.Label.Layout.Overflows) count++;
        }
        return count;
    }

    /// <summary>The one line the sheet's run logs about what it drew.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"UI sheet: {texts.Count} texts in {Languages.Count} languages, {TextsWithMissingGlyphs()} with missing glyphs, {TextsOverflowing()} overflowing their slot; {Width} x {Height} pixels");

    private static readonly Color Overflowing = Color.FromBytes(250, 200, 198);

    private static string[][] ReadEveryLanguage()
    {
        var table = Localization.Instance;
        string? device = table.LoadedLanguage;
        var all = new string[Languages.Count][];
        for (int i = 0; i < all.Length; i++)
        {
            table.SetLanguage(Languages[i]);
            // A file that cannot be read leaves the table as it was: show the missing-key form, not another language.
            bool loaded = table.LoadedLanguage == Languages[i];
            var row = new string[UiStyle.Slots.Count];
            for (int s = 0; s < row.Length; s++) row[s] = loaded ? UiStyle.Slots[s].Longest(table.GetText) : "[" + UiStyle.Slots[s].Key + "]";
            all[i] = row;
        }
        if (device is not null) table.SetLanguage(device);
        return all;
    }

    private void BuildHeader(SceneObject root)
    {
        var title = Place(root, "title", Margin, Margin, 1400, 80);
        AddText(title, "Rollway: the interface in every language", Style(UiStyle.Title, FontWeight.Bold, TextAlign.Left), UiPalette.TextDark);
        var legend = Place(root, "legend", Margin, Margin + 96, Width - (2 * Margin), 70);
        AddText(legend,
            "Each card: a language's strings in the slots of the screens, aligned as there, with the longest value a screen adds (999999); grey is the room a slot gives, "
            + "red a text that does not fit even at its smallest size. Beside the code: what that language shows for a character its fonts lack. "
            + "Below the cards: the controls in each look and every sprite of the art at its own pixels.",
            Style(UiStyle.Caption, FontWeight.Regular, TextAlign.Left) with { Wrap = true, ShrinkToFit = true, MinSize = 16 }, UiPalette.TextMuted);
    }

    private void BuildCard(SceneObject root, int language, string[] strings, Sprite panel)
    {
        string code = Languages[language];
        var rect = CardRect(language);
        var m = UiArt.PanelMargins;
        // The card sprite keeps room around its face for the shadow: lay it out that much larger.
        var card = Place(root, "card " + code, rect.X - m.Left, rect.Y - m.Top, rect.Width + m.Left + m.Right, rect.Height + m.Top + m.Bottom);
        card.AddComponent<Image>().Sprite = panel;
        var inside = Place(root, code, rect.X, rect.Y, rect.Width, rect.Height);

        var codeLabel = Place(inside, "code", Padding, Padding, CodeWidth, 64);
        AddText(codeLabel, code, Style(UiStyle.Heading, FontWeight.Bold, TextAlign.Left) with { ShrinkToFit = true, MinSize = 24 }, UiPalette.TextDark);
        var caption = Place(inside, "no glyph caption", Padding, Padding + 72, CodeWidth, 44);
        AddText(caption, "a missing glyph:", Style(20, FontWeight.Regular, TextAlign.Left) with { Wrap = true, ShrinkToFit = true, MinSize = 12 }, UiPalette.TextMuted);
        for (int i = 0; i < NoGlyphLooks.Count; i++)
        {
            var (size, weight) = NoGlyphLooks[i];
            var box = NoGlyphRect(language, i);
            var at = Place(inside, "no glyph", box.X - rect.X, box.Y - rect.Y, box.Width, box.Height);
            AddText(at, NoGlyph, Style(size, weight, TextAlign.Center) with { Language = code }, UiPalette.TextDark);
        }

        for (int s = 0; s < UiStyle.Slots.Count; s++)
        {
            var slot = UiStyle.Slots[s];
            var box = SlotRect(language, s);
            var shadeRect = Place(inside, slot.Key, box.X - rect.X, box.Y - rect.Y, box.Width, box.Height);
            var shade = shadeRect.AddComponent<Image>();
            shade.Color = UiPalette.PanelInset;
            shade.RaycastTarget = false;
            var textRect = scene.CreateObject("text", shadeRect).AddComponent<UiRect>();
            textRect.Stretch();
            var label = AddText(textRect.SceneObject, strings[s], slot.ToTextStyle(code), UiPalette.TextDark);
            texts.Add(new TextSlot.Filled(code, slot, label, shade));
        }
    }

    private SceneObject Place(SceneObject parent, string name, float x, float y, float width, float height)
        => Place(scene, parent, name, x, y, width, height);

    /// <summary>A rectangle at a top-left corner and size in its parent's units, y down.</summary>
    internal static SceneObject Place(Scene scene, SceneObject parent, string name, float x, float y, float width, float height)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(width, height);
        return rect.SceneObject;
    }

    internal static Label AddText(SceneObject obj, string text, TextStyle style, Color color)
    {
        var label = obj.AddComponent<Label>();
        label.Style = style;
        label.Color = color;
        label.Text = text;
        return label;
    }

    internal static TextStyle Style(float size, FontWeight weight, TextAlign align) =>
        new() { Size = size, Weight = weight, Language = "en", Align = align, VAlign = TextVAlign.Middle };

    /// <summary>
    /// Where each slot sits on a card: in their order down columns beside the language's code, each column as tall
    /// as the tallest slot or an even share of them all, whichever is more, in as few columns as that allows.
    /// </summary>
    private sealed record Layout(int CardWidth, int CardHeight, Vector2[] SlotAt, int SheetWidth)
    {
        private const int SlotColumns = 3;

        public static Layout Compute()
        {
            var slots = UiStyle.Slots;
            float total = 0, tallest = 0;
            foreach (var slot in slots)
            {
                total += slot.Box.Y + Gap;
                tallest = MathF.Max(tallest, slot.Box.Y);
            }
            for (float limit = MathF.Max(tallest, MathF.Ceiling(total / SlotColumns)); ; limit += Gap)
            {
                if (Pack(slots, limit) is { } layout) return layout;
            }
        }

        private static Layout? Pack(IReadOnlyList<TextSlot> slots, float limit)
        {
            var at = new Vector2[slots.Count];
            float x = Padding + CodeWidth + Padding, y = Padding, columnWidth = 0, bottom = 0;
            int columns = 1;
            for (int i = 0; i < slots.Count; i++)
            {
                var box = slots[i].Box;
                if (y > Padding && y + box.Y > Padding + limit)
                {
                    if (++columns > SlotColumns) return null;
                    x += columnWidth + ColumnGap;
                    y = Padding;
                    columnWidth = 0;
                }
                at[i] = new Vector2(x, y);
                y += box.Y + Gap;
                columnWidth = MathF.Max(columnWidth, box.X);
                bottom = MathF.Max(bottom, y - Gap);
            }
            int width = (int)MathF.Ceiling(x + columnWidth + Padding);
            int height = (int)MathF.Ceiling(bottom + Padding);
            return new Layout(width, height, at, (CardColumns * width) + ((CardColumns + 1) * Margin));
        }
    }
}
