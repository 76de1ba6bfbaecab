using Rollway.Looks;
using Rollway.Platform.UI;
using Rollway.SceneSetup;

namespace Rollway.Tests.Screens;

/// <summary>
/// The slots that the translations are checked in (and the interface sheet shows) are the very boxes the screens
/// give their labels: the same size, style and alignment.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class TextSlotTests
{
    public static TheoryData<string> Keys => new(["best_score home", "best_score game over", "score", "more", "help1", "quit", "share", "share2", "ad_badge", "reduced_motion"]);

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_screen_s_label_has_its_slot_s_box_and_style(string which)
    {
        using var game = new GameFixture(start: false);
        var world = game.World;
        var screens = world.Screens;
        var (slot, label) = which switch
        {
            "best_score home" => (UiStyle.BestScore, screens.Home.bestscoreText),
            "best_score game over" => (UiStyle.BestScore, screens.Lost.bestscoreText),
            "score" => (UiStyle.Score, screens.Lost.scoreText),
            "more" => (UiStyle.More, screens.Lost.moreText),
            "help1" => (UiStyle.Help, screens.Help.help1Text),
            "quit" => (UiStyle.Quit, screens.Exit.text),
            "share" => (UiStyle.ShareSubject, world.ShareCard.subject!),
            "share2" => (UiStyle.ShareMessage, world.ShareCard.body!),
            "ad_badge" => (UiStyle.AdBadge, world.HouseAd.badgeText!),
            "reduced_motion" => (UiStyle.ReducedMotion, screens.Home.motionText),
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        Assert.Equal(slot.Box, label.Rect.Size);
        var expected = slot.ToTextStyle();
        // The label's language is the interface's, given when it is laid out.
        Assert.Equal(expected, label.Style with { Language = null });
    }
}
