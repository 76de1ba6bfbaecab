using System.Globalization;
using System.Text;
using Rollway.Looks;
using Rollway.Platform.Resources;
using Rollway.Platform.Text;
using Rollway.SceneSetup;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>
/// Every translation as the player will see it: each character drawn from a real glyph of the fonts chosen for
/// its language, and each text, with the longest value its screen writes with it, inside the slot it sits in.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class TranslationTests
{
    // Read once: every case looks at the same shipped files.
    private static readonly Lazy<Dictionary<(string Code, string Key), string>> Shipped = new(ReadShipped);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var code in Localization.LanguageCodes)
        {
            foreach (var slot in UiStyle.Slots) cases.Add(code, slot.Key);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_string_has_real_glyphs_and_fits_its_slot(string code, string key)
    {
        var slot = UiStyle.Slots.Single(s => s.Key == key);
        var text = Shipped.Value[(code, key)];
        var engine = TextEngine.Shared;

        var missing = engine.MissingGlyphs(text, code);
        Assert.True(missing.Length == 0, $"{code} {key}: the fonts of {code} have no glyph for {Describe(missing)}");

        var layout = new TextLayout();
        var style = slot.ToTextStyle(code);
        engine.Layout(text, style, slot.Box, layout);
        string how = $"{code} {key}: {layout.Size.X:F0} x {layout.Size.Y:F0} units in {layout.LineCount} line(s) at size "
            + $"{layout.AppliedSize:F1} (smallest allowed {style.MinSize}) in a slot of {slot.Box.X} x {slot.Box.Y}: \"{text}\"";
        Assert.False(layout.Overflows, "does not fit, " + how);
        Assert.True(layout.Size.X <= slot.Box.X + 0.01f && layout.Size.Y <= slot.Box.Y + 0.01f, "spills out, " + how);
        Assert.InRange(layout.AppliedSize, style.MinSize, style.Size);

        // What shaping made of it: no glyph is a face's missing-glyph box.
        foreach (var glyph in layout.Glyphs)
        {
            Assert.True(glyph.Key.Glyph != 0, $"{code} {key}: a missing-glyph box is drawn at x {glyph.Origin.X:F0}: \"{text}\"");
        }
    }

    private static string Describe(string missing)
    {
        var b = new StringBuilder();
        foreach (var r in missing.EnumerateRunes())
        {
            if (b.Length > 0) b.Append(", ");
            b.Append('\'').Append(r.ToString()).Append("' U+").Append(r.Value.ToString("X4", CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    private static Dictionary<(string, string), string> ReadShipped()
    {
        using var scene = new LocaleScene(new ResourceLoader());
        var texts = new Dictionary<(string, string), string>();
        foreach (var code in Localization.LanguageCodes)
        {
            scene.Strings.SetLanguage(code);
            Assert.Equal(code, scene.Strings.LoadedLanguage);
            foreach (var slot in UiStyle.Slots) texts[(code, slot.Key)] = slot.Longest(scene.Strings.GetText);
        }
        return texts;
    }
}
