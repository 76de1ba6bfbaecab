using Rollway.Looks;
using Rollway.SceneSetup;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The interface sheet as the real window draws it: every string of every language shows as text, and none of
/// it as the box a face draws for a character it lacks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiSheetWindowTests : IDisposable
{
    // Two shapes at least this alike are the same glyph. Measured on the sheet: a language's boxes at neighbouring
    // sizes are 0.80 or more alike; boxes put into strings (sizes 20 to 48; Latin, Thai and CJK faces) 0.90 or more
    // alike to one of their language's; no letter of any language more than 0.63 alike to a box of its language.
    private const double SameShape = 0.75;

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-sheet-");

    public UiSheetWindowTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>The text colour, and the darker half of its anti-aliased edges, on the light slots.</summary>
    private static bool Ink((int R, int G, int B) c) => (c.R * 3) + (c.G * 6) + c.B < 1280;

    /// <summary>Anything drawn on the light slots, faint edges included, so thin strokes of small glyphs hold together.</summary>
    private static bool AnyInk((int R, int G, int B) c) => (c.R * 3) + (c.G * 6) + c.B < 2000;

    /// <summary>How much of the text colour covers a pixel of a slot: 0 on the slot's grey, 1 where the text is solid.</summary>
    private static double Darkness((int R, int G, int B) c) => Math.Clamp((240 - (((c.R * 3) + (c.G * 6) + c.B) / 10.0)) / (240 - 45), 0, 1);

    [Fact]
    public void Every_string_of_every_language_shows_as_text_and_none_as_missing_glyph_boxes()
    {
        string path = Path.Combine(dir.FullName, "out", "ui.png");
        var (code, output, err) = GameProcess.Run("--ui-sheet", path);
        Assert.True(code == 0, err + output);
        // What the text engine laid out: no glyph of any text is a face's missing-glyph box, and every text fits.
        Assert.Contains($"{UiSheet.Languages.Count * UiStyle.Slots.Count} texts in {UiSheet.Languages.Count} languages, 0 with missing glyphs, 0 overflowing their slot", output, StringComparison.Ordinal);

        var image = PngImage.Load(path);
        Assert.Equal(UiSheet.Width, image.Width);
        Assert.True(image.Height >= UiSheet.CardRect(UiSheet.Languages.Count - 1).Y + UiSheet.CardRect(0).Height, "every card is on the sheet");

        var languages = UiSheet.Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            string lang = languages[i];
            // What a missing glyph looks like in this language's faces, drawn beside its code at sizes from the
            // smallest a slot shrinks to up to the largest: neighbours must be found alike, or a box of a size
            // between them could not be told in the slots.
            var boxes = new List<InkShape>();
            for (int k = 0; k < UiSheet.NoGlyphLooks.Count; k++) boxes.Add(Box(image, UiSheet.NoGlyphRect(i, k), lang));
            for (int k = 1; k < boxes.Count; k++)
            {
                double alike = boxes[k - 1].Similarity(boxes[k]);
                Assert.True(alike >= SameShape, $"{lang}: its missing-glyph boxes at sizes {UiSheet.NoGlyphLooks[k - 1].Size} and {UiSheet.NoGlyphLooks[k].Size} are only {alike:F2} alike");
            }

            for (int s = 0; s < UiStyle.Slots.Count; s++)
            {
                string key = UiStyle.Slots[s].Key;
                var r = UiSheet.SlotRect(i, s);
                int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
                var text = image.Find(Ink, x, y, x + w, y + h);
                Assert.True(text.Count > 100, $"{lang} {key}: no text in its slot ({text.Count} pixels of ink)");
                foreach (var shape in InkShape.Find(image, x, y, w, h, AnyInk, Darkness, minHeight: 6))
                {
                    double like = boxes.Max(shape.Similarity);
                    Assert.True(like < SameShape, $"{lang} {key}: a missing-glyph box, {shape} ({like:F2} alike)");
                }
            }
        }
    }

    private static InkShape Box(PngImage image, Platform.Core.Rect2D where, string language)
    {
        var shapes = InkShape.Find(image, (int)where.X, (int)where.Y, (int)where.Width, (int)where.Height, AnyInk, Darkness);
        Assert.True(shapes.Count > 0, $"{language}: no missing-glyph box beside its code to compare with");
        return shapes.MaxBy(s => s.Width * s.Height)!;
    }
}
