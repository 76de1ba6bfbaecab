using System.Numerics;
using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.SceneSetup;

/// <summary>
/// The house ad: a white card on a dark backdrop that covers the whole window, with the track picture, a badge
/// saying it is an ad (in the player's language: the one word on it beyond the game's name), the wordmark and the
/// ball colours waiting in the shop.
/// </summary>
public static class HouseAdCardBuilder
{
    /// <summary>Above every other canvas of the game.</summary>
    public const int SortOrder = 1000;

    /// <summary>The card's white body, in canvas units.</summary>
    public static readonly Vector2 CardSize = new(600, 820);

    private const float Inset = 40;
    private const float SwatchPitch = 86;

    public static HouseAdCard Build(Scene scene, UiArt art)
    {
        var canvas = Canvas.Create(scene, "House ad", SortOrder);
        canvas.Modal = true;

        // The backdrop is the canvas's own rectangle, the whole window, under the card: it takes every press
        // that misses the close button.
        canvas.SceneObject.AddComponent<Image>().Color = UiPalette.Secondary;

        var card = ScreenBuilder.Card(scene, "card", canvas.SafeArea, art, CardSize, Vector2.Zero);

        float top = CardSize.Y / 2;
        var pictureSize = art.HouseAd.Size;
        var picture = ScreenBuilder.Rect(scene, "picture", card, new Vector2(0, top - Inset - (pictureSize.Y / 2)), pictureSize);
        picture.SceneObject.AddComponent<Image>().Sprite = art.HouseAd;
        float below = top - Inset - pictureSize.Y;

        // The plate hangs from the picture's top left corner; the card makes it as wide as its word when it shows.
        var slot = UiStyle.AdBadge;
        var badge = ScreenBuilder.Rect(scene, "badge", picture, new Vector2(18, -18), new Vector2(HouseAdCard.BadgeMargin * 2, slot.Box.Y));
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(0, 1);
        badge.SceneObject.AddComponent<Image>().Color = UiPalette.Accent;
        var badgeText = ScreenBuilder.Rect(scene, "badge text", badge, new Vector2(HouseAdCard.BadgeMargin, 0), slot.Box);
        badgeText.AnchorMin = badgeText.AnchorMax = badgeText.Pivot = new Vector2(0, 0.5f);
        var label = badgeText.SceneObject.AddComponent<Label>();
        label.Style = slot.ToTextStyle();
        label.Color = UiPalette.TextLight;

        var wordmark = ScreenBuilder.Rect(scene, "wordmark", card, new Vector2(0, below - 12 - 80), new Vector2(pictureSize.X, 160));
        var wordmarkImage = wordmark.SceneObject.AddComponent<Image>();
        wordmarkImage.Sprite = art.Wordmark;
        wordmarkImage.PreserveAspect = true;
        below -= 12 + 160;

        var swatches = art.BallSwatches;
        var row = ScreenBuilder.Rect(scene, "colours", card, new Vector2(0, below - 24 - 50), new Vector2(SwatchPitch * swatches.Count, 100));
        for (int i = 0; i < swatches.Count; i++)
        {
            float x = (i - ((swatches.Count - 1) / 2f)) * SwatchPitch;
            var swatch = ScreenBuilder.Rect(scene, "colour", row, new Vector2(x, 0), new Vector2(SwatchPitch - 8, 100));
            var image = swatch.SceneObject.AddComponent<Image>();
            image.Sprite = swatches[i];
            image.PreserveAspect = true;
        }

        // The close button sits on the card's top right corner; its sprite has room below for the lip.
        var closeSize = art.Close.Size;
        var bm = UiArt.ButtonMargins;
        var close = ScreenBuilder.Rect(scene, "close", card,
            new Vector2((CardSize.X / 2) - 14, top - 14 - ((bm.Bottom - bm.Top) / 2)), closeSize);
        close.SceneObject.AddComponent<Image>().Sprite = art.Close;
        var closeButton = close.SceneObject.AddComponent<Button>();
        closeButton.PressedSprite = art.ClosePressed;

        var owner = scene.CreateObject("House ad card").AddComponent<HouseAdCard>();
        owner.canvas = canvas;
        owner.closeButton = closeButton;
        owner.badge = badge;
        owner.badgeText = label;
        return owner;
    }
}
