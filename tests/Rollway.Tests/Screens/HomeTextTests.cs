/*
 * Fills a MemoryKeyValueStore, starts the game on it in a fixture, runs until the home screen is
 * idle and then reads the panel. The store has to be filled before the fixture is built, because
 * the tests look at what the game makes of it from the start. One theory measures the coin pill
 * against its contents; the other compares label texts, drawn text, switches, their sprites and
 * finally the store itself.
 */
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;
using static Rollway.Tests.Screens.ScreenDriver;

namespace Rollway.Tests.Screens;

/// <summary>The home screen's labels and switches, as the store has them when the game starts.</summary>
[Collection(SceneCollection.Name)]
public sealed class HomeTextTests
{
    public static TheoryData<int?, int?, int?, int?, int, int, bool, bool> Stores => new()
    {
        // best, coins, sound, music as stored (null: never written) -> best shown, coins shown, sound on, music on
        { null, null, null, null, 0, 0, true, true },
        { 42, 17, 1, 0, 42, 17, true, false },
        { 7, 0, 0, 1, 7, 0, false, true },
    };

    /// <summary>
    /// Numbers of one, two and five digits, so a pill of fixed width could not meet the same end
    /// room for each.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(99999)]
    public void The_coin_pill_is_as_wide_as_the_coin_and_the_number_it_holds(int coins)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("powerup", coins);
        using var home = new GameFixture(store: store);
        home.UntilHomeIdle();
        var panel = home.Home();
        var pill = panel.powerupPanel.SceneObject.GetComponent<Rollway.Screens.CountPill>()!;
        var box = panel.powerupPanel.Bounds;
        float bodyLeft = box.X + pill.marginLeft, bodyRight = box.Max.X - pill.marginRight;
        var count = panel.powerupText;
        // The label's left edge plus the measured width of its text, which is where the last digit
        // ends, not where the label's rectangle does.
        float textEnd = count.Rect.Bounds.X + count.Layout.Size.X;

        Assert.False(count.Layout.Overflows);
        Assert.InRange(bodyRight - textEnd, Rollway.Screens.CountPill.EndRoom - 1, Rollway.Screens.CountPill.EndRoom + 1);
        Assert.InRange(pill.coin.Bounds.Center.X - bodyLeft, Rollway.Screens.CountPill.CoinInset - 1, Rollway.Screens.CountPill.CoinInset + 1);
        Assert.True(count.Rect.Bounds.X > pill.coin.Bounds.Max.X, "the number stands clear of the coin");
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_labels_and_switches_show_the_store(int? best, int? coins, int? sound, int? music, int bestShown, int coinsShown, bool soundOn, bool musicOn)
    {
        var store = new MemoryKeyValueStore();
        // A null leaves the key unwritten, so the first row tests the defaults (0, 0, on, on); a
        // stored 0 for sound means off instead.
        if (best is { } b) store.SetInt("best_score", b);
        if (coins is { } c) store.SetInt("powerup", c);
        if (sound is { } s) store.SetInt("sound_on", s);
        if (music is { } m) store.SetInt("music_on", m);
        using var home = new GameFixture(store: store);
        home.UntilHomeIdle();
        var panel = home.Home();

        string bestText = Text("best_score") + ": " + bestShown;
        string coinText = "x " + coinsShown;
        Assert.Equal((bestText, coinText), (panel.bestscoreText.Text, panel.powerupText.Text));
        // The label's property could be right with nothing drawn, so the text is also looked for
        // among the draw records.
        Assert.Contains(home.Backend.Screen.Records, r => r.Kind == DrawKind.Text && r.Text == bestText);
        Assert.Contains(home.Backend.Screen.Records, r => r.Kind == DrawKind.Text && r.Text == coinText);

        Assert.Equal((soundOn, musicOn), (panel.soundToggle.IsOn, panel.musicToggle.IsOn));
        Assert.Equal((soundOn ? "sound_on" : "sound_off", musicOn ? "music_on" : "music_off"),
            (panel.soundToggle.TargetImage!.Sprite!.Name, panel.musicToggle.TargetImage!.Sprite!.Name));
        // Setting the switches from the store wrote the store's own values back, no others.
        Assert.Equal((soundOn ? 1 : 0, musicOn ? 1 : 0), (store.GetInt("sound_on", 1), store.GetInt("music_on", 1)));
    }
}
