using System.Globalization;
using System.Numerics;
using Rollway.Audio;
using Rollway.Art;
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.SceneSetup;

/// <summary>
/// The screens reached from home: the shop and help cards, which slide across the middle of the screen, the
/// quit question over a veil, and the frame-rate readout in the window's corner. Cards are laid out from the
/// centre of their white body, y up.
/// </summary>
internal static class MenuScreenBuilder
{
    /// <summary>Above the home screen: a card slides in over the home screen leaving and out over it coming back.</summary>
    public const int MenuOrder = 25;

    /// <summary>Over every screen but the notices and the ad.</summary>
    public const int ExitOrder = 30;

    /// <summary>Over everything, the ad included.</summary>
    public const int FpsOrder = 2000;

    /// <summary>
    /// The price of each colour in coins, by colour number - 1. A run the player survives for ten seconds brings
    /// about five pickups, so the second colour takes two or three such runs; each colour after it costs about
    /// twice the one before, and the last (all five together cost 277) is a goal for dozens of runs.
    /// </summary>
    public static readonly int[] Prices = [0, 12, 25, 45, 75, 120];

    private const float CardWidth = 640;
    private const float ColourPitchX = 200;
    private const float ColourPitchY = 236;

    // ---- Shop --------------------------------------------------------------------------------------

    /// <summary>
    /// The coins at the top of a card, and under them the six colours in two rows of three, each a frame with
    /// the ball in its colour and its price beside a coin. The close button sits on the card's top right corner.
    /// </summary>
    public static ShopPanel BuildShop(Scene scene, UiRect parent, SoundBank sounds, UiArt art)
    {
        var root = ScreenBuilder.Panel(scene, "ShopPanel", parent);
        var chime = root.SceneObject.AddComponent<AudioSource>();
        chime.Clip = sounds.Purchase;
        chime.Volume = 0.8f;

        var body = new Vector2(CardWidth, 660);
        var card = ScreenBuilder.Card(scene, "card", root, art, body, new Vector2(0, 10));
        float top = body.Y / 2;

        // The count box's picture keeps room below for its shadow: its body's centre is 6 units above its own.
        ScreenBuilder.CountBox(scene, card, art, new Vector2(0, top - 44 - 38 - 6), out var count);
        ScreenBuilder.Reserve(scene, count, "x 99999");

        var sprites = new[] { art.ShopFrame, art.ShopFrameChosen };
        var buttons = new Button[GameData.ColorCount];
        float firstRow = top - 44 - 76 - 40 - 106;
        for (int i = 0; i < buttons.Length; i++)
        {
            var at = new Vector2((i % 3 - 1) * ColourPitchX, firstRow - (i / 3 * ColourPitchY));
            buttons[i] = ColourButton(scene, card, art, i + 1, at);
        }
        buttons[0].FocusFirst = true;

        var close = ScreenBuilder.RoundButton(scene, "close", card, new Vector2((body.X / 2) - 24, top - 18), art.Close, art.ClosePressed);

        var panel = root.SceneObject.AddComponent<ShopPanel>();
        panel.powerupText = count;
        panel.powerups = buttons;
        panel.upgradeRequirement = Prices;
        panel.sprites = sprites;
        panel.closeButton = close;
        return panel;
    }

    /// <summary>One colour: the frame (the button's own picture), the ball, and the coin with the price.</summary>
    private static Button ColourButton(Scene scene, UiRect card, UiArt art, int level, Vector2 at)
    {
        var frame = art.ShopFrame;
        var rect = ScreenBuilder.Rect(scene, "colour " + level.ToString(CultureInfo.InvariantCulture), card, at, frame.Size);
        rect.SceneObject.AddComponent<Image>().Sprite = frame;
        var button = rect.SceneObject.AddComponent<Button>();
        // Locked and out of reach: the frame is dimmed by the shop, and the ball and the price fade with it.
        button.DisabledTint = new Color(1, 1, 1, 0.55f);
        rect.SceneObject.AddComponent<ColorLevel>().level = level;

        // The swatch's ball stands 7 units above its picture's centre, over the room for its contact shadow.
        var swatch = art.BallSwatches.Count >= level ? art.BallSwatches[level - 1] : UiArt.BallSwatch(GameData.BallColors[level - 1]);
        var ball = ScreenBuilder.Rect(scene, "ball", rect, new Vector2(0, 34 - 7), swatch.Size);
        var ballImage = ball.SceneObject.AddComponent<Image>();
        ballImage.Sprite = swatch;
        ballImage.RaycastTarget = false;

        // The coin and the price stand together; a colour already bought shows the word instead.
        var tag = ScreenBuilder.Rect(scene, "price tag", rect, new Vector2(0, -70), UiStyle.Owned.Box);
        var coin = ScreenBuilder.Rect(scene, "coin", tag, new Vector2(-46, 0), new Vector2(44, 44));
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Sprite = art.Coin;
        coinImage.RaycastTarget = false;
        var price = ScreenBuilder.Text(scene, "price", tag, new Vector2(26, 0), new Vector2(96, 48),
            ScreenBuilder.Style(UiStyle.Body, bold: true, minSize: UiStyle.Caption, align: TextAlign.Left), UiPalette.TextDark);
        var owned = ScreenBuilder.Text(scene, "owned", rect, new Vector2(0, -70), UiStyle.Owned, UiPalette.TextMuted);
        owned.Text = "";
        owned.SceneObject.SetActive(false);
        var colorLevel = rect.SceneObject.GetComponent<ColorLevel>()!;
        colorLevel.priceTag = tag.SceneObject;
        colorLevel.ownedText = owned;
        ScreenBuilder.Reserve(scene, price, "x 999");
        return button;
    }

    // ---- Help --------------------------------------------------------------------------------------

    /// <summary>
    /// The text at the top of a card and the three rules in pictures under it: a tap turns the ball, a pickup
    /// adds time, a fall ends the run. The second label stands over the pictures as their heading and is left
    /// empty: the pictures say it, in every language.
    /// </summary>
    public static HelpPanel BuildHelp(Scene scene, UiRect parent, UiArt art)
    {
        var root = ScreenBuilder.Panel(scene, "HelpPanel", parent);

        var slot = UiStyle.Help;
        const float pictureScale = 0.85f;
        var pictureSize = art.RuleTap.Size * pictureScale;
        const float headingHeight = 40;
        var body = new Vector2(CardWidth, 56 + slot.Box.Y + 24 + headingHeight + pictureSize.Y + 40);
        var card = ScreenBuilder.Card(scene, "card", root, art, body, new Vector2(0, 10));
        float top = body.Y / 2;

        var help1 = ScreenBuilder.Text(scene, "text", card, new Vector2(0, top - 56 - (slot.Box.Y / 2)), slot.Box,
            slot.ToTextStyle(), UiPalette.TextDark);

        float headingY = top - 56 - slot.Box.Y - 24 - (headingHeight / 2);
        var help2 = ScreenBuilder.Text(scene, "heading", card, new Vector2(0, headingY), new Vector2(slot.Box.X, headingHeight),
            ScreenBuilder.Style(UiStyle.Caption, bold: true, minSize: UiStyle.Caption), UiPalette.TextMuted);

        var pictures = new[] { art.RuleTap, art.RulePickup, art.RuleFall };
        float gap = (slot.Box.X - (pictures.Length * pictureSize.X)) / (pictures.Length - 1);
        float pictureY = headingY - (headingHeight / 2) - (pictureSize.Y / 2);
        for (int i = 0; i < pictures.Length; i++)
        {
            float x = (i - 1) * (pictureSize.X + gap);
            var rect = ScreenBuilder.Rect(scene, pictures[i].Name, card, new Vector2(x, pictureY), pictureSize);
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = pictures[i];
            image.RaycastTarget = false;
        }

        var close = ScreenBuilder.RoundButton(scene, "close", card, new Vector2((body.X / 2) - 24, top - 18), art.Close, art.ClosePressed);

        var panel = root.SceneObject.AddComponent<HelpPanel>();
        panel.help1Text = help1;
        panel.help2Text = help2;
        panel.closeButton = close;
        return panel;
    }

    // ---- Quit question -----------------------------------------------------------------------------

    /// <summary>
    /// The question on a card in the middle of a veil, and under it yes (a tick) and no (a cross). The veil
    /// lets the pointer through: the home screen's share button answers behind it, as it does in every state.
    /// </summary>
    public static ExitPanel BuildExit(Scene scene, UiArt art, out Canvas canvas)
    {
        canvas = Canvas.Create(scene, "Quit", ExitOrder);
        var veil = canvas.SceneObject.AddComponent<Image>();
        veil.Color = UiPalette.Scrim;
        veil.RaycastTarget = false;

        var body = new Vector2(600, 360);
        var card = ScreenBuilder.Card(scene, "card", canvas.SafeArea, art, body, new Vector2(0, 40));
        float top = body.Y / 2;
        var slot = UiStyle.Quit;
        var question = ScreenBuilder.Text(scene, "question", card, new Vector2(0, top - 26 - (slot.Box.Y / 2)), slot, UiPalette.TextDark);

        var yes = ScreenBuilder.RoundButton(scene, "yes", card, new Vector2(-96, -86), art.Yes, art.YesPressed);
        var no = ScreenBuilder.RoundButton(scene, "no", card, new Vector2(96, -86), art.No, art.NoPressed);
        // The keys start on the answer that keeps the game.
        no.FocusFirst = true;

        var panel = canvas.SceneObject.AddComponent<ExitPanel>();
        panel.text = question;
        panel.yesButton = yes;
        panel.noButton = no;
        return panel;
    }

    // ---- Frame rate --------------------------------------------------------------------------------

    /// <summary>The readout in the window's top left corner, over everything, taking no presses.</summary>
    public static FPSCounter BuildFps(Scene scene, out Canvas canvas)
    {
        canvas = Canvas.Create(scene, "Frame rate", FpsOrder);
        var rect = scene.CreateObject("fps", canvas.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(16, -10);
        rect.Size = new Vector2(300, 44);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Style = ScreenBuilder.Style(UiStyle.Caption, bold: true, minSize: 16, align: TextAlign.Left);
        label.Color = Color.Black;
        ScreenBuilder.Reserve(scene, label, "9999.99 FPS");
        var counter = rect.SceneObject.AddComponent<FPSCounter>();
        counter.FPSText = label;
        return counter;
    }
}
