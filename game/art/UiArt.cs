using System.Diagnostics;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Art;

/// <summary>
/// Every picture of the interface, drawn by code once at start at 1.5 pixels per canvas unit (1:1 on a
/// 1080 x 1920 window), so nothing ships as an image file. Round buttons carry their glyph and come in a
/// normal and a pressed state; wide buttons, cards and the count box are nine-sliced and stretch.
/// </summary>
public sealed class UiArt
{
    /// <summary>Diameter of the round icon buttons, in canvas units.</summary>
    public const float IconSize = 120;

    /// <summary>Diameter of retry on the game-over card: the card's biggest button, the one a player wants next.</summary>
    public const float RetrySize = 172;

    /// <summary>Diameter of the big start button.</summary>
    public const float PlaySize = 220;

    /// <summary>Diameter of the close button that sits on a card's corner.</summary>
    public const float CloseSize = 96;

    /// <summary>Diameter of the reduced-motion switch, smaller than the row above it: a setting, with its caption beside it.</summary>
    public const float SwitchSize = 84;

    /// <summary>Diameter of a ball swatch in the shop.</summary>
    public const float SwatchSize = 100;

    /// <summary>The room around the face of every button but the start button: the rim, the shadow and, below, the lip.</summary>
    public static readonly ArtMargins ButtonMargins = ButtonPainter.MarginsFor(ButtonPainter.Lip);

    /// <summary>The room around the start button.</summary>
    public static readonly ArtMargins PlayMargins = ButtonPainter.MarginsFor(ButtonPainter.BigLip);

    /// <summary>The room around a card for its shadow.</summary>
    public static readonly ArtMargins PanelMargins = PanelPainter.CardMargins;

    /// <summary>The room around the count box for its shadow.</summary>
    public static readonly ArtMargins CountBoxMargins = PanelPainter.BoxMargins;

    private readonly List<Sprite> all = [];

    private UiArt(IReadOnlyList<Color> ballColors, EngineLog? log)
    {
        var face = ArtFonts.Bold(log);
        var buttons = new ButtonPainter();

        (Play, PlayPressed) = RoundPair(buttons, "play", PlaySize, ButtonLook.Primary, Glyph.Play);
        (MusicOn, MusicOnPressed) = RoundPair(buttons, "music_on", IconSize, ButtonLook.Secondary, Glyph.Music);
        (MusicOff, MusicOffPressed) = RoundPair(buttons, "music_off", IconSize, ButtonLook.Off, Glyph.Music, slashed: true);
        (SoundOn, SoundOnPressed) = RoundPair(buttons, "sound_on", IconSize, ButtonLook.Secondary, Glyph.Sound);
        (SoundOff, SoundOffPressed) = RoundPair(buttons, "sound_off", IconSize, ButtonLook.Off, Glyph.Sound, slashed: true);
        (MotionOn, MotionOnPressed) = RoundPair(buttons, "motion_on", SwitchSize, ButtonLook.Primary, Glyph.Tick);
        (MotionOff, MotionOffPressed) = RoundPair(buttons, "motion_off", SwitchSize, ButtonLook.Off, Glyph.None);
        (Help, HelpPressed) = RoundPair(buttons, "help", IconSize, ButtonLook.Secondary, Glyph.Help);
        (Shop, ShopPressed) = RoundPair(buttons, "shop", IconSize, ButtonLook.Secondary, Glyph.Shop);
        (Share, SharePressed) = RoundPair(buttons, "share", IconSize, ButtonLook.Secondary, Glyph.Share);
        (Home, HomePressed) = RoundPair(buttons, "home", IconSize, ButtonLook.Secondary, Glyph.Home);
        (Retry, RetryPressed) = RoundPair(buttons, "retry", RetrySize, ButtonLook.Primary, Glyph.Retry);
        (More, MorePressed) = RoundPair(buttons, "more", IconSize, ButtonLook.Secondary, Glyph.More);
        (Close, ClosePressed) = RoundPair(buttons, "close", CloseSize, ButtonLook.Secondary, Glyph.Close);
        (Yes, YesPressed) = RoundPair(buttons, "yes", IconSize, ButtonLook.Primary, Glyph.Tick);
        (No, NoPressed) = RoundPair(buttons, "no", IconSize, ButtonLook.Secondary, Glyph.Close);

        ButtonPrimary = Add(ButtonPainter.Wide("button_primary", 360, 110, 34, ButtonLook.Primary, pressed: false));
        ButtonPrimaryPressed = Add(ButtonPainter.Wide("button_primary_pressed", 360, 110, 34, ButtonLook.Primary, pressed: true));
        ButtonSecondary = Add(ButtonPainter.Wide("button_secondary", 360, 110, 34, ButtonLook.Secondary, pressed: false));
        ButtonSecondaryPressed = Add(ButtonPainter.Wide("button_secondary_pressed", 360, 110, 34, ButtonLook.Secondary, pressed: true));
        SmallPrimary = Add(ButtonPainter.Wide("small_primary", 220, 96, 30, ButtonLook.Primary, pressed: false));
        SmallPrimaryPressed = Add(ButtonPainter.Wide("small_primary_pressed", 220, 96, 30, ButtonLook.Primary, pressed: true));
        SmallSecondary = Add(ButtonPainter.Wide("small_secondary", 220, 96, 30, ButtonLook.Secondary, pressed: false));
        SmallSecondaryPressed = Add(ButtonPainter.Wide("small_secondary_pressed", 220, 96, 30, ButtonLook.Secondary, pressed: true));

        Panel = Add(PanelPainter.Card("panel", 240, 240));
        CountBox = Add(PanelPainter.Box("count_box", 220, 76));
        ShopFrame = Add(PanelPainter.ShopFrame("shop_frame", 176, 212, chosen: false));
        ShopFrameChosen = Add(PanelPainter.ShopFrame("shop_frame_chosen", 176, 212, chosen: true));

        Coin = Add(IconPainter.Coin("coin", 60));
        Wordmark = Add(WordmarkPainter.Paint("wordmark", face));
        ClipboardTick = Add(IconPainter.ClipboardTick("clipboard_tick"));
        RuleTap = Add(RulePainter.Tap("rule_tap"));
        RulePickup = Add(RulePainter.Pickup("rule_pickup", face));
        RuleFall = Add(RulePainter.Fall("rule_fall"));
        HouseAd = Add(HouseAdPainter.Paint("house_ad"));

        FocusRings = new FocusRings();
        FocusRings.Round(PlaySize, PlayMargins, Play, PlayPressed);
        FocusRings.Round(IconSize, ButtonMargins, MusicOn, MusicOnPressed, MusicOff, MusicOffPressed, SoundOn, SoundOnPressed,
            SoundOff, SoundOffPressed, Help, HelpPressed, Shop, ShopPressed, Share, SharePressed, Home, HomePressed,
            More, MorePressed, Yes, YesPressed, No, NoPressed);
        FocusRings.Round(RetrySize, ButtonMargins, Retry, RetryPressed);
        FocusRings.Round(CloseSize, ButtonMargins, Close, ClosePressed);
        FocusRings.Round(SwitchSize, ButtonMargins, MotionOn, MotionOnPressed, MotionOff, MotionOffPressed);
        FocusRings.Rounded("wide", 34, ButtonMargins, ButtonPrimary, ButtonPrimaryPressed, ButtonSecondary, ButtonSecondaryPressed);
        FocusRings.Rounded("small", 30, ButtonMargins, SmallPrimary, SmallPrimaryPressed, SmallSecondary, SmallSecondaryPressed);
        FocusRings.Rounded("shop_frame", PanelPainter.ShopFrameRadius, new ArtMargins(PanelPainter.ShopFrameMargin, PanelPainter.ShopFrameMargin,
            PanelPainter.ShopFrameMargin, PanelPainter.ShopFrameMargin), ShopFrame, ShopFrameChosen);
        foreach (var ring in FocusRings.Sprites) Add(ring);

        var swatches = new Sprite[ballColors.Count];
        for (int i = 0; i < swatches.Length; i++)
        {
            swatches[i] = Add(BallSwatch(ballColors[i], "ball_swatch_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        BallSwatches = swatches;
    }

    public Sprite Play { get; }
    public Sprite PlayPressed { get; }
    public Sprite MusicOn { get; }
    public Sprite MusicOnPressed { get; }
    public Sprite MusicOff { get; }
    public Sprite MusicOffPressed { get; }
    public Sprite SoundOn { get; }
    public Sprite SoundOnPressed { get; }
    public Sprite SoundOff { get; }
    public Sprite SoundOffPressed { get; }
    /// <summary>The reduced-motion switch: a tick on the accent face when on, a bare grey face when off.</summary>
    public Sprite MotionOn { get; }
    public Sprite MotionOnPressed { get; }
    public Sprite MotionOff { get; }
    public Sprite MotionOffPressed { get; }
    public Sprite Help { get; }
    public Sprite HelpPressed { get; }
    public Sprite Shop { get; }
    public Sprite ShopPressed { get; }
    public Sprite Share { get; }
    public Sprite SharePressed { get; }
    public Sprite Home { get; }
    public Sprite HomePressed { get; }
    public Sprite Retry { get; }
    public Sprite RetryPressed { get; }
    public Sprite More { get; }
    public Sprite MorePressed { get; }
    public Sprite Close { get; }
    public Sprite ClosePressed { get; }

    /// <summary>Yes to the quit question: a tick on an accent button.</summary>
    public Sprite Yes { get; }
    public Sprite YesPressed { get; }

    /// <summary>No to the quit question: a cross on an everyday button of the icon size.</summary>
    public Sprite No { get; }
    public Sprite NoPressed { get; }

    /// <summary>A wide accent button (360 x 110 units of face) for the main action of a card; nine-sliced.</summary>
    public Sprite ButtonPrimary { get; }
    public Sprite ButtonPrimaryPressed { get; }

    /// <summary>A wide charcoal button for the other actions; nine-sliced.</summary>
    public Sprite ButtonSecondary { get; }
    public Sprite ButtonSecondaryPressed { get; }

    /// <summary>A small accent button (220 x 96 units of face), such as yes; nine-sliced.</summary>
    public Sprite SmallPrimary { get; }
    public Sprite SmallPrimaryPressed { get; }

    /// <summary>A small charcoal button, such as no; nine-sliced.</summary>
    public Sprite SmallSecondary { get; }
    public Sprite SmallSecondaryPressed { get; }

    /// <summary>A white card with a soft shadow; nine-sliced.</summary>
    public Sprite Panel { get; }

    /// <summary>A white capsule for the coin count; stretches sideways.</summary>
    public Sprite CountBox { get; }

    /// <summary>The frame of a colour button in the shop.</summary>
    public Sprite ShopFrame { get; }

    /// <summary>The frame of the chosen colour.</summary>
    public Sprite ShopFrameChosen { get; }

    /// <summary>The currency beside "x N".</summary>
    public Sprite Coin { get; }

    /// <summary>The title.</summary>
    public Sprite Wordmark { get; }

    /// <summary>The share card's picture: copied to the clipboard.</summary>
    public Sprite ClipboardTick { get; }

    /// <summary>Help picture: a tap turns the ball.</summary>
    public Sprite RuleTap { get; }

    /// <summary>Help picture: a pickup adds two seconds.</summary>
    public Sprite RulePickup { get; }

    /// <summary>Help picture: falling off the track ends the run.</summary>
    public Sprite RuleFall { get; }

    /// <summary>The house advertisement's picture (520 x 440 units), for the top of its card.</summary>
    public Sprite HouseAd { get; }

    /// <summary>The rings of the keys' focus, one for each shape of control.</summary>
    public FocusRings FocusRings { get; }

    /// <summary>One swatch per ball colour given to <see cref="Create(IReadOnlyList{Color}, EngineLog)"/>, in its order.</summary>
    public IReadOnlyList<Sprite> BallSwatches { get; }

    /// <summary>Every sprite, in a stable order, for the interface sheet and the backends' upload.</summary>
    public IReadOnlyList<Sprite> All => all;

    /// <summary>How long drawing took, for the start-up log.</summary>
    public TimeSpan BuildTime { get; private set; }

    /// <summary>Draws every sprite, with one swatch per ball colour given.</summary>
    public static UiArt Create(IReadOnlyList<Color>? ballColors = null, EngineLog? log = null)
    {
        long start = Stopwatch.GetTimestamp();
        var art = new UiArt(ballColors ?? [], log);
        art.BuildTime = Stopwatch.GetElapsedTime(start);
        return art;
    }

    /// <summary>A shaded ball of the given colour on a small contact shadow, as the shop shows a colour.</summary>
    public static Sprite BallSwatch(Color color, string name = "ball_swatch")
    {
        const float room = 6;
        const float shadowRoom = 20;   // the contact shadow's blur, under the ball
        using var art = new ArtCanvas(SwatchSize + (2 * room), SwatchSize + room + shadowRoom);
        float r = SwatchSize / 2;
        SpherePainter.Draw(art.Canvas, room + r, room + r, r, color.WithAlpha(1));
        return art.ToSprite(name);
    }

    private (Sprite Normal, Sprite Pressed) RoundPair(ButtonPainter buttons, string name, float size, ButtonLook look, Glyph glyph, bool slashed = false) =>
        (Add(buttons.Round(name, size, look, glyph, slashed, pressed: false)),
         Add(buttons.Round(name + "_pressed", size, look, glyph, slashed, pressed: true)));

    private Sprite Add(Sprite sprite)
    {
        all.Add(sprite);
        return sprite;
    }
}
