using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Rollway.Art;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Resources;
using Rollway.Platform.Text;
using Rollway.Services;
using SkiaSharp;

namespace Rollway.Tests.Services;

/// <summary>
/// The fonts the game ships are cut down to the characters of its texts: every character of every string file,
/// and of everything the game draws itself, must still find a real glyph in the faces of its language.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FontCoverageTests
{
    private static readonly string Languages = Path.Combine(ResourceLoader.DefaultFolder, "languages");

    private static readonly FontWeight[] Weights = [FontWeight.Regular, FontWeight.Bold];

    /// <summary>Every folder of string files that ships, whether or not the game lists its code yet.</summary>
    public static TheoryData<string> StringFiles()
    {
        var codes = new TheoryData<string>();
        foreach (var folder in Directory.GetDirectories(Languages).Order(StringComparer.Ordinal)) codes.Add(Path.GetFileName(folder));
        return codes;
    }

    public static TheoryData<string> Codes => new(Localization.LanguageCodes);

    [Theory]
    [MemberData(nameof(StringFiles))]
    public void Every_character_of_every_string_is_shaped_from_a_real_glyph_of_its_languages_faces(string code)
    {
        var engine = TextEngine.Shared;
        var file = XDocument.Load(Path.Combine(Languages, code, "strings.xml"));
        var strings = file.Root!.Elements("string").ToList();
        Assert.NotEmpty(strings);
        foreach (var element in strings)
        {
            string key = (string?)element.Attribute("name") ?? "?";
            // The same words with their accents apart, which the fonts stack on the letters themselves.
            foreach (var text in new[] { element.Value, AccentsApart(element.Value) })
            {
                var missing = engine.MissingGlyphs(text, code);
                Assert.True(missing.Length == 0, $"{code} {key}: no shipped face of {code} has {Describe(missing)}");
                foreach (var weight in Weights)
                {
                    var layout = new TextLayout();
                    engine.Layout(text, new TextStyle { Size = 40, Language = code, Weight = weight }, default, layout);
                    Assert.True(layout.Glyphs.Length > 0, $"{code} {key}: nothing laid out");
                    foreach (var glyph in layout.Glyphs)
                    {
                        Assert.True(glyph.Key.Glyph != 0, $"{code} {key} ({weight}): shaped into a missing-glyph box at x {glyph.Origin.X:F0}: \"{text}\"");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_the_screens_and_the_track_draw_has_real_glyphs(string code)
    {
        using var game = new GameFixture(seed: TourCommand.DefaultSeed, store: TourCommand.Progress(), start: false, language: code);
        var guide = TourCommand.Attach(game.Host);
        var texts = new HashSet<string>(StringComparer.Ordinal);
        var overTrack = new HashSet<string>(StringComparer.Ordinal);
        // Through every screen as --tour goes: its guide gives up on a step that never comes, long before this.
        double deadline = game.Scene.Clock.Time + 300;
        while (!guide.Done)
        {
            Assert.True(game.Scene.Clock.Time < deadline, code + ": the tour did not end");
            game.Frames(1);
            foreach (var record in game.Backend.Screen.Records)
            {
                if (record.Kind == DrawKind.Text) texts.Add(record.Text);
            }
            foreach (var text in game.Scene.Rendering.Texts) overTrack.Add(text.Text);
            if (guide.PictureDue is not null) guide.PictureTaken();
        }
        Assert.Null(guide.Failure);
        Assert.Equal(code, Localization.Instance.LoadedLanguage);

        var engine = TextEngine.Shared;
        // The screens' own numbers and words came along: the scores, "x 31", the ad's badge.
        Assert.Contains(texts, t => t.Contains("48", StringComparison.Ordinal));
        Assert.Contains("x 31", texts);
        Assert.Contains(Localization.Instance.GetText("ad_badge"), texts);
        foreach (var text in texts)
        {
            var missing = engine.MissingGlyphs(text, code);
            Assert.True(missing.Length == 0, $"{code}: \"{text}\" is drawn without {Describe(missing)}");
        }

        // The texts over the track are drawn by the window's painter, from the printable ASCII of the Latin bold face.
        Assert.Contains("+2", overTrack);
        var fonts = engine.Fonts;
        var bold = fonts.Faces[fonts.FaceOf(FontRole.Latin, FontWeight.Bold)];
        foreach (var text in overTrack)
        {
            foreach (char c in text) Assert.True(c is >= ' ' and <= '~' && bold.HasGlyph(c), $"\"{text}\" over the track: no glyph for {Describe(c.ToString())}");
        }
    }

    [Fact]
    public void The_latin_faces_hold_the_printable_ascii_the_game_writes_its_numbers_links_and_art_in()
    {
        var fonts = TextEngine.Shared.Fonts;
        foreach (var weight in Weights)
        {
            var face = fonts.Faces[fonts.FaceOf(FontRole.Latin, weight)];
            for (char c = ' '; c <= '~'; c++) Assert.True(face.HasGlyph(c), $"{face.File.Path}: no glyph for {Describe(c.ToString())}");
        }

        // The wordmark and the help's pickup picture set their letters in the same bold face, as SkiaSharp reads it.
        var art = ArtFonts.Bold(null);
        Assert.Equal("Noto Sans", art.FamilyName);
        using var font = new SKFont(art);
        foreach (var word in new[] { "Rollway", "+2" }) Assert.True(font.ContainsGlyphs(word), word);
    }

    private static string AccentsApart(string text)
    {
        var apart = new StringBuilder(text.Length * 2);
        foreach (char c in text)
        {
            string pieces = c.ToString().Normalize(NormalizationForm.FormD);
            bool accents = pieces.Length > 1 && pieces.AsSpan(1).IndexOfAnyExceptInRange('\u0300', '\u036F') < 0;
            apart.Append(accents ? pieces : c.ToString());
        }
        return apart.ToString();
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
}
