/*
 * Checks the interface sheet by the draw records a headless backend keeps, so no image is
 * compared. The constructor builds a German scene and the sheet, sizes the backend to fit and
 * settles the sheet; the tests then only read the records. Texts are found by their slot's
 * rectangle, sprites by name, and looks by how often a sprite was drawn or with which tint.
 */
using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.SceneSetup;
using Rollway.Services;

namespace Rollway.Tests.UI;

/// <summary>What the interface sheet draws, read from the headless record of its frame.</summary>
[Collection(SceneCollection.Name)]
public sealed class UiSheetTests : IDisposable
{
    /// <summary>
    /// Static and lazy because xUnit makes a new instance of the class for each test: the art is
    /// created once, on first use, and shared, while backend, scene and sheet are new each time.
    /// </summary>
    private static readonly Lazy<UiArt> Art = new(() => UiArt.Create([Color.FromBytes(140, 0, 0)]));

    private readonly HeadlessBackend backend = new();
    private readonly Scene scene;
    private readonly UiSheet sheet;

    public UiSheetTests()
    {
        scene = new Scene(backend, new SceneSettings { Language = SystemLanguage.German });
        sheet = UiSheet.Build(scene, Art.Value);
        backend.Width = UiSheet.Width;
        // The height is known only once the sheet is built, and both sizes are set before the
        // sheet settles.
        backend.Height = sheet.Height;
        sheet.Settle();
    }

    public void Dispose()
    {
        scene.Dispose();
    }

    private IReadOnlyList<DrawRecord> Records => backend.Screen.Records;

    [Fact]
    public void Every_string_of_every_language_is_drawn_in_its_slot_in_sheet_pixels_with_its_value()
    {
        var texts = Records.Where(r => r.Kind == DrawKind.Text).ToList();
        for (int i = 0; i < UiSheet.Languages.Count; i++)
        {
            for (int s = 0; s < UiStyle.Slots.Count; s++)
            {
                var slot = UiStyle.Slots[s];
                var box = UiSheet.SlotRect(i, s);
                // The record carries no language or slot, so its place on the sheet is what ties a
                // text to both.
                var drawn = texts.Where(r => Near(r.Rect, box)).ToList();
                string what = UiSheet.Languages[i] + " " + slot.Key;
                Assert.True(drawn.Count == 1, what + ": " + drawn.Count + " texts drawn in its slot");
                Assert.Contains(slot.Value, drawn[0].Text, StringComparison.Ordinal);
                Assert.False(drawn[0].Text.StartsWith('['), what + " shows the missing-key form");
            }
        }
        Assert.Equal("คะแนนสูงสุด: 999999", TextIn("th", UiStyle.BestScore));
        Assert.Equal("ハイスコア：999999", TextIn("ja", UiStyle.BestScore));
        Assert.Equal("Record\u00A0: 999999", TextIn("fr", UiStyle.BestScore));
        Assert.Equal("Quit the game?", TextIn("en", UiStyle.Quit));
        Assert.Equal(UiSheet.Languages.Count * UiStyle.Slots.Count, sheet.Texts.Count);

        // Reading every language left the player's own table and faces as they were.
        Assert.Equal("de", Localization.Instance.LoadedLanguage);
        Assert.Equal("de", scene.Ui.TextLanguage);
    }

    [Fact]
    public void Every_sprite_of_the_art_is_drawn_at_its_own_pixels()
    {
        foreach (var sprite in Art.Value.All)
        {
            // Controls may draw the same sprite at another size; the gallery's drawing is the last
            // one with that name.
            var gallery = Records.Last(r => r.Kind == DrawKind.Sprite && r.SpriteName == sprite.Name);
            Assert.Equal(sprite.Width, gallery.Rect.Width, 0.01f);
            Assert.Equal(sprite.Height, gallery.Rect.Height, 0.01f);
        }
    }

    [Fact]
    public void The_controls_show_each_look_through_the_toolkit()
    {
        var art = Art.Value;
        // The gallery draws every sprite once; the controls above it add their looks: a pointer holds the pressed
        // buttons down, so they show their pressed sprites; the disabled ones keep their sprite, greyed.
        Assert.Equal(3, Drawn(art.Play.Name));
        Assert.Equal(2, Drawn(art.PlayPressed.Name));
        Assert.Equal(3, Drawn(art.ButtonPrimary.Name));
        Assert.Equal(2, Drawn(art.ButtonPrimaryPressed.Name));
        Assert.Single(Records, r => r.SpriteName == art.Play.Name && r.Color == UiPalette.DisabledTint);
        Assert.Single(Records, r => r.SpriteName == art.ButtonPrimary.Name && r.Color == UiPalette.DisabledTint);
        foreach (var sprite in new[] { art.MusicOn, art.MusicOff, art.SoundOn, art.SoundOff }) Assert.Equal(2, Drawn(sprite.Name));
    }

    private int Drawn(string sprite) => Records.Count(r => r.Kind == DrawKind.Sprite && r.SpriteName == sprite);

    private string TextIn(string language, TextSlot slot)
    {
        // Both lists are searched for the indexes SlotRect takes; an unknown language or slot
        // would give -1.
        var box = UiSheet.SlotRect(UiSheet.Languages.ToList().IndexOf(language), UiStyle.Slots.ToList().IndexOf(slot));
        return Records.Single(r => r.Kind == DrawKind.Text && Near(r.Rect, box)).Text;
    }

    /// <summary>
    /// Compares position and size within 0.05 pixels, since float layout need not match exactly:
    /// 10.00 and 10.04 agree, 10.00 and 10.10 do not.
    /// </summary>
    private static bool Near(Rect2D a, Rect2D b) =>
        Math.Abs(a.X - b.X) < 0.05f && Math.Abs(a.Y - b.Y) < 0.05f && Math.Abs(a.Width - b.Width) < 0.05f && Math.Abs(a.Height - b.Height) < 0.05f;
}
