using System.Numerics;
using Rollway.Audio;
using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.SceneSetup;

/// <summary>
/// The interface of a run: the in-game score and countdown, the game-over card and the home screen, each on a
/// canvas of its own, laid out in the 720 x 1280 safe area (y up from its centre, as the panels animate); then
/// the screens reached from home (<see cref="MenuScreenBuilder"/>).
/// </summary>
/// <remarks>
/// Creation order, which is the order in which the panels subscribe to the hub:
/// <list type="number">
/// <item>The in-game panel before the game-over panel: at the end of a run the in-game panel reports the score
/// to the progress store from its game-over handler, and the game-over panel's handler reads it back.</item>
/// <item>Every panel is active when the scene loads, so that each runs its creation step and subscribes; the
/// first announcement of home then hides the in-game, game-over, shop, help and quit panels and brings the
/// home panel in.</item>
/// <item>The quit question after the home panel: when it is answered, the home screen's controls come back
/// before the question goes, in the same call.</item>
/// </list>
/// The canvases stack in the order a player sees them: the run's numbers at the bottom with the veil over
/// them, the game-over card above, and the home screen over it, so that it enters over a card that leaves;
/// the shop and help cards above the home screen, and the quit question over them all.
/// </remarks>
internal static class ScreenBuilder
{
    private const int HudOrder = 0;
    private const int LostOrder = 10;
    private const int HomeOrder = 20;

    /// <summary>Pitch of a row of round buttons: their faces 14 units apart.</summary>
    private const float RowPitch = 134;

    public static ScreenSet Build(Scene scene, SoundBank sounds, UiArt art, bool fps = false)
    {
        var onShow = scene.CreateObject("Screen on show").AddComponent<ScreenOnShow>();

        var hud = Canvas.Create(scene, "HUD", HudOrder);
        // In a run the keys steer: nothing here takes them.
        hud.TakesFocus = false;
        var game = BuildGamePanel(scene, hud.SafeArea, sounds, art);
        var veil = BuildVeil(scene, hud);

        var lostCanvas = Canvas.Create(scene, "Game over", LostOrder);
        var lost = BuildLostPanel(scene, lostCanvas.SafeArea, art, game);
        veil.panel = lost.SceneObject.GetComponent<UiRect>()!;
        onShow.Watch(lost);

        var homeCanvas = Canvas.Create(scene, "Home", HomeOrder);
        var home = BuildHomePanel(scene, homeCanvas.SafeArea, art);

        var menuCanvas = Canvas.Create(scene, "Shop and help", MenuScreenBuilder.MenuOrder);
        var shop = MenuScreenBuilder.BuildShop(scene, menuCanvas.SafeArea, sounds, art);
        var help = MenuScreenBuilder.BuildHelp(scene, menuCanvas.SafeArea, art);
        var pause = PauseCardBuilder.Build(scene, art, sounds, game, onShow, out var pauseCanvas);
        var exit = MenuScreenBuilder.BuildExit(scene, art, out var exitCanvas);
        FPSCounter? fpsCounter = null;
        if (fps) fpsCounter = MenuScreenBuilder.BuildFps(scene, out _);

        return new ScreenSet
        {
            Shop = shop,
            Help = help,
            Exit = exit,
            Pause = pause,
            PauseCanvas = pauseCanvas,
            Fps = fpsCounter,
            MenuCanvas = menuCanvas,
            ExitCanvas = exitCanvas,
            Art = art,
            OnShow = onShow,
            Game = game,
            Lost = lost,
            Home = home,
            HudCanvas = hud,
            LostCanvas = lostCanvas,
            HomeCanvas = homeCanvas,
        };
    }

    // ---- In-game panel -------------------------------------------------------------------------------

    /// <summary>
    /// The score and the seconds left on a white card at the top: the track passes behind them, dark, and the
    /// sky is light, so the numbers stand on a card of their own to read over both.
    /// </summary>
    private static GamePanel BuildGamePanel(Scene scene, UiRect parent, SoundBank sounds, UiArt art)
    {
        var root = Panel(scene, "GamePanel", parent);
        var tick = root.SceneObject.AddComponent<AudioSource>();
        tick.Clip = sounds.Tick;
        tick.Volume = 0.7f;

        var card = Card(scene, "score card", root, art, new Vector2(300, 280), new Vector2(0, 482), takesPresses: false);
        var score = Text(scene, "score", card, new Vector2(0, 64), new Vector2(260, 132),
            Style(UiStyle.Display, bold: true, minSize: UiStyle.Title), UiPalette.TextDark);
        // Near the score's size: it is the other number a player glances at, and in the last seconds the one.
        var timer = Text(scene, "timer", card, new Vector2(0, -66), new Vector2(220, 104),
            Style(CountdownSize, bold: true, minSize: UiStyle.Heading), UiPalette.CountdownCalm);
        // Room for the longest numbers laid out once now, so that no run grows the labels' glyph arrays.
        Reserve(scene, score, "999999");
        Reserve(scene, timer, "999");
        score.SetText(0);
        timer.SetText(20);

        // Under the score card, for a moment; and over the track, until the game-over card comes up over it.
        var newBest = BannerCard(scene, "new best", root, art, new Vector2(0, 290), new Vector2(640, 96), UiStyle.NewBest, UiPalette.NewBest, hold: 1.6f);
        var timesUp = BannerCard(scene, "times up", root, art, new Vector2(0, 60), new Vector2(640, 120), UiStyle.TimesUp, UiPalette.CountdownWarning, hold: 0);

        var panel = root.SceneObject.AddComponent<GamePanel>();
        panel.scoreText = score;
        panel.timerText = timer;
        panel.countdownTicks = [.. sounds.CountdownTicks];
        panel.newBestClip = sounds.NewBest;
        panel.newBestBanner = newBest;
        panel.timesUpBanner = timesUp;
        return panel;
    }

    /// <summary>The countdown's type size: a step under the score's.</summary>
    private const float CountdownSize = 96;

    /// <summary>A word on a white card of its own, readable over the sky and the track alike; shown by its banner.</summary>
    private static Banner BannerCard(Scene scene, string name, UiRect parent, UiArt art, Vector2 position, Vector2 body, TextSlot slot, Color color, float hold)
    {
        var card = Card(scene, name, parent, art, body, position, takesPresses: false);
        var label = Text(scene, "word", card, Vector2.Zero, slot, color);
        var banner = card.SceneObject.AddComponent<Banner>();
        banner.hold = hold;
        banner.word = label;
        banner.key = slot.Key;
        return banner;
    }

    /// <summary>A veil over the whole window behind the game-over card, as dark as the card is far up.</summary>
    private static LostVeil BuildVeil(Scene scene, Canvas canvas)
    {
        var rect = scene.CreateObject("veil", canvas.SceneObject).AddComponent<UiRect>();
        rect.Stretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = UiPalette.Scrim.WithAlpha(0);
        image.RaycastTarget = false;
        var veil = rect.SceneObject.AddComponent<LostVeil>();
        veil.darkest = LostVeil.Darkest;
        return veil;
    }

    // ---- Game-over panel -----------------------------------------------------------------------------

    /// <summary>
    /// A card with the run's score as its headline, the best score under it, home, retry and share in a row with
    /// retry the big one in the middle, the developer's page as a wide button where there is a store to open,
    /// and the close button on the card's corner. The panel is a rectangle over the whole safe area, parked
    /// 1000 units down: the card, close button included, stays within 340 units of the centre so that it is out
    /// of sight there.
    /// </summary>
    private static LostPanel BuildLostPanel(Scene scene, UiRect parent, UiArt art, GamePanel game)
    {
        var root = Panel(scene, "LostPanel", parent);
        bool hasStore = LostPanel.HasStore(scene.App.Platform);
        // Without the wide button the card ends under the row; its top edge stays where it was.
        float height = hasStore ? 560 : 430;
        float shift = (height / 2) - 280;
        var card = Card(scene, "card", root, art, new Vector2(640, height), new Vector2(0, 314 - (height / 2)));

        var score = Text(scene, "score", card, new Vector2(0, 187 + shift), UiStyle.Score, UiPalette.TextDark);
        var best = Text(scene, "best score", card, new Vector2(0, 109 + shift), UiStyle.BestScore, UiPalette.TextMuted);
        // The headline is the best now: the line under it says so instead of repeating the number.
        var newBest = Text(scene, "new best", card, new Vector2(0, 109 + shift), UiStyle.NewBest, UiPalette.NewBest);
        newBest.SceneObject.SetActive(false);

        float rowY = -25 + shift;
        float side = (UiArt.RetrySize / 2) + (UiArt.IconSize / 2) + 44;
        var home = RoundButton(scene, "home", card, new Vector2(-side, rowY), art.Home, art.HomePressed);
        var retry = RoundButton(scene, "retry", card, new Vector2(0, rowY), art.Retry, art.RetryPressed);
        retry.FocusFirst = true;
        var share = RoundButton(scene, "share", card, new Vector2(side, rowY), art.Share, art.SharePressed);

        var more = WideButton(scene, "more", card, new Vector2(0, -185 + shift), art.ButtonSecondary, art.ButtonSecondaryPressed);
        var moreText = Text(scene, "caption", more.Rect, -FaceOffset(), UiStyle.More, UiPalette.TextLight);
        if (!hasStore) more.SceneObject.SetActive(false);

        // On the card's top right corner, its face overlapping the edge.
        var close = RoundButton(scene, "close", card, new Vector2(296, 253 + shift), art.Close, art.ClosePressed);

        // Off until the card's first entrance has ended, as they are after every exit: the card waits for the
        // ad step with its controls off.
        foreach (var control in new Selectable[] { home, retry, share, more, close }) control.Interactable = false;

        var panel = root.SceneObject.AddComponent<LostPanel>();
        panel.bestscoreText = best;
        panel.scoreText = score;
        panel.homeButton = home;
        panel.retryButton = retry;
        panel.shareButton = share;
        panel.closeButton = close;
        panel.moreButton = more;
        panel.moreText = moreText;
        panel.newBestText = newBest;
        panel.game = game;
        return panel;
    }

    // ---- Home panel --------------------------------------------------------------------------------

    /// <summary>
    /// The title at the top, the best score over the coin box below it, the start button in the middle and a
    /// row of switches and buttons at the bottom. Only the logo, the score block's two parts, the start button
    /// and the row move; everything sits where the entrance leaves it.
    /// </summary>
    private static HomePanel BuildHomePanel(Scene scene, UiRect parent, UiArt art)
    {
        var root = Panel(scene, "HomePanel", parent);

        // The logo animates to (0, 360) from an anchor raised above the centre, so that the title, the scores
        // and the start button all stand above the ball, which waits on the track in the middle of the screen.
        var logoRect = Rect(scene, "logo", root, new Vector2(0, 360), art.Wordmark.Size * LogoScale);
        RaiseAnchor(logoRect, HomeLogoLift);
        var logo = logoRect.SceneObject.AddComponent<Image>();
        logo.Sprite = art.Wordmark;
        logo.RaycastTarget = false;

        // The best score rises into place over the coin box, which drops into place beneath it.
        var scores = Rect(scene, "scores", root, new Vector2(0, 300), new Vector2(600, 200));
        var best = Text(scene, "best score", scores, new Vector2(0, 30), UiStyle.BestScore, UiPalette.TextDark);
        best.Rect.Pivot = new Vector2(0.5f, 0.4f);
        var box = CountBox(scene, scores, art, new Vector2(0, -30), out var coins);
        box.Pivot = new Vector2(0.5f, 0.7f);

        var start = Rect(scene, "start", root, new Vector2(0, 75) + PlayFaceOffset(), art.Play.Size);
        var startImage = start.SceneObject.AddComponent<Image>();
        startImage.Sprite = art.Play;
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.PressedSprite = art.PlayPressed;
        startButton.FocusFirst = true;
        Steady(startButton);

        // The row stands at the bottom of the block, which reaches from its anchored position down.
        var row = Rect(scene, "buttons", root, new Vector2(0, -180), new Vector2(720, 460));
        row.Pivot = new Vector2(0.5f, 1);
        var rowAnchor = new Vector2(0.5f, 0);
        var music = RoundToggle(scene, "music", row, rowAnchor, new Vector2(-2 * RowPitch, 230), art.MusicOn, art.MusicOnPressed, art.MusicOff, art.MusicOffPressed);
        var sound = RoundToggle(scene, "sound", row, rowAnchor, new Vector2(-RowPitch, 230), art.SoundOn, art.SoundOnPressed, art.SoundOff, art.SoundOffPressed);
        var help = RoundButton(scene, "help", row, new Vector2(0, 230), art.Help, art.HelpPressed, rowAnchor);
        var shop = RoundButton(scene, "shop", row, new Vector2(RowPitch, 230), art.Shop, art.ShopPressed, rowAnchor);
        var share = RoundButton(scene, "share", row, new Vector2(2 * RowPitch, 230), art.Share, art.SharePressed, rowAnchor);
        // Under the row, at its left edge: the reduced-motion switch with its caption beside it, read as a line on
        // a white capsule, so the words stand clear of the track that may run beneath them.
        var m = UiArt.CountBoxMargins;
        float motionLeft = (-2 * RowPitch) - (UiArt.SwitchSize / 2) - 10;
        float motionRight = (-2 * RowPitch) + (UiArt.SwitchSize / 2) + 22 + UiStyle.ReducedMotion.Box.X + 12;
        var capsuleBody = new Vector2(motionRight - motionLeft, 76);
        var capsule = Rect(scene, "reduced motion line", row, new Vector2(((motionLeft + motionRight) / 2) + ((m.Right - m.Left) / 2), MotionRowY + ((m.Top - m.Bottom) / 2)),
            capsuleBody + new Vector2(m.Left + m.Right, m.Top + m.Bottom));
        capsule.AnchorMin = capsule.AnchorMax = rowAnchor;
        var capsuleImage = capsule.SceneObject.AddComponent<Image>();
        capsuleImage.Sprite = art.CountBox;
        capsuleImage.RaycastTarget = false;
        var motion = RoundToggle(scene, "reduced motion", row, rowAnchor, new Vector2(-2 * RowPitch, MotionRowY), art.MotionOn, art.MotionOnPressed, art.MotionOff, art.MotionOffPressed);
        var motionSlot = UiStyle.ReducedMotion;
        float captionX = (-2 * RowPitch) + (UiArt.SwitchSize / 2) + 22 + (motionSlot.Box.X / 2);
        var motionCaption = Text(scene, "reduced motion caption", row, new Vector2(captionX, MotionRowY), motionSlot, UiPalette.TextDark);
        motionCaption.Rect.AnchorMin = motionCaption.Rect.AnchorMax = rowAnchor;

        var panel = root.SceneObject.AddComponent<HomePanel>();
        panel.bestscoreText = best;
        panel.powerupPanel = box;
        panel.powerupText = coins;
        panel.logo = logo;
        panel.startButton = startButton;
        panel.buttonPanel = row;
        panel.musicToggle = music;
        panel.soundToggle = sound;
        panel.motionToggle = motion;
        panel.motionText = motionCaption;
        panel.helpButton = help;
        panel.shopButton = shop;
        panel.shareButton = share;
        return panel;
    }

    /// <summary>The height of the reduced-motion line over the row block's bottom, under the row's buttons.</summary>
    private const float MotionRowY = 96;

    /// <summary>How far above the centre the logo's anchor stands.</summary>
    private const float HomeLogoLift = 112;

    /// <summary>The wordmark a little under its drawn size, to leave the top of a phone's screen some air.</summary>
    private const float LogoScale = 0.9f;

    private static void RaiseAnchor(UiRect rect, float lift)
    {
        var anchor = new Vector2(0.5f, 0.5f + (lift / CanvasFit.ReferenceHeight));
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }

    /// <summary>The coin count: the coin at the left end of a white capsule, "x N" beside it; the capsule fits the number (<see cref="CountPill"/>).</summary>
    internal static UiRect CountBox(Scene scene, UiRect parent, UiArt art, Vector2 position, out Label count)
    {
        var m = UiArt.CountBoxMargins;
        var body = new Vector2(228, 76);
        var box = Rect(scene, "coins", parent, position, body + new Vector2(m.Left + m.Right, m.Top + m.Bottom));
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = art.CountBox;
        image.RaycastTarget = false;
        // Positions from the body's centre, which sits off the sprite's centre by the shadow's room.
        var centre = new Vector2((m.Left - m.Right) / 2, (m.Bottom - m.Top) / 2);
        var coin = Rect(scene, "coin", box, centre + new Vector2(-body.X / 2 + 42, 0), art.Coin.Size);
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Sprite = art.Coin;
        coinImage.RaycastTarget = false;
        count = Text(scene, "count", box, centre + new Vector2(34, 0), new Vector2(140, 64),
            Style(UiStyle.Heading, bold: true, minSize: UiStyle.Caption, align: TextAlign.Left), UiPalette.TextDark);
        var pill = box.SceneObject.AddComponent<CountPill>();
        pill.coin = coin;
        pill.count = count;
        pill.marginLeft = m.Left;
        pill.marginRight = m.Right;
        return box;
    }

    internal static void Reserve(Scene scene, Label label, string longest)
        => scene.Ui.Layout(longest, label.Style, label.Rect.Size, label.Layout);

    // ---- Parts -------------------------------------------------------------------------------------

    internal static UiRect Panel(Scene scene, string name, UiRect parent)
    {
        var rect = scene.CreateObject(name, parent.SceneObject).AddComponent<UiRect>();
        rect.Stretch();
        return rect;
    }

    internal static UiRect Rect(Scene scene, string name, UiRect parent, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent.SceneObject).AddComponent<UiRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// A card's white body of the given size centred at the position: the rectangle children are laid out in,
    /// from its centre. Its picture, larger by the room of its shadow, lies under them; it takes presses (so that
    /// none reach what lies behind the card) unless <paramref name="takesPresses"/> is false.
    /// </summary>
    internal static UiRect Card(Scene scene, string name, UiRect parent, UiArt art, Vector2 body, Vector2 position, bool takesPresses = true)
    {
        var card = Rect(scene, name, parent, position, body);
        var m = UiArt.PanelMargins;
        var picture = Rect(scene, "picture", card, new Vector2((m.Right - m.Left) / 2, (m.Top - m.Bottom) / 2),
            body + new Vector2(m.Left + m.Right, m.Top + m.Bottom));
        var image = picture.SceneObject.AddComponent<Image>();
        image.Sprite = art.Panel;
        image.RaycastTarget = takesPresses;
        return card;
    }

    internal static Label Text(Scene scene, string name, UiRect parent, Vector2 position, TextSlot slot, Color color)
    {
        return Text(scene, name, parent, position, slot.Box, slot.Style.ToTextStyle(), color);
    }

    internal static Label Text(Scene scene, string name, UiRect parent, Vector2 position, Vector2 box, TextStyle style, Color color)
    {
        var rect = Rect(scene, name, parent, position, box);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Style = style;
        label.Color = color;
        return label;
    }

    internal static TextStyle Style(float size, bool bold, float minSize, TextAlign align = TextAlign.Center, bool wrap = false, float lineSpacing = 0) => new()
    {
        Size = size,
        Weight = bold ? FontWeight.Bold : FontWeight.Regular,
        Align = align,
        VAlign = TextVAlign.Middle,
        Wrap = wrap,
        ShrinkToFit = true,
        MinSize = minSize,
        LineSpacing = lineSpacing,
    };

    /// <summary>A round button at its sprite's size: the face with its rim, shadow and lip around it.</summary>
    internal static Button RoundButton(Scene scene, string name, UiRect parent, Vector2 position, Sprite normal, Sprite pressed, Vector2? anchor = null)
    {
        var rect = Rect(scene, name, parent, position + FaceOffset(), normal.Size);
        if (anchor is { } a) rect.AnchorMin = rect.AnchorMax = a;
        rect.SceneObject.AddComponent<Image>().Sprite = normal;
        var button = rect.SceneObject.AddComponent<Button>();
        button.PressedSprite = pressed;
        Steady(button);
        return button;
    }

    private static Button WideButton(Scene scene, string name, UiRect parent, Vector2 position, Sprite normal, Sprite pressed)
    {
        var rect = Rect(scene, name, parent, position + FaceOffset(), normal.Size);
        rect.SceneObject.AddComponent<Image>().Sprite = normal;
        var button = rect.SceneObject.AddComponent<Button>();
        button.PressedSprite = pressed;
        Steady(button);
        return button;
    }

    /// <summary>A switch showing its state as an on and an off sprite; on, as the switches are by default.</summary>
    private static Toggle RoundToggle(Scene scene, string name, UiRect parent, Vector2 anchor, Vector2 position, Sprite on, Sprite onPressed, Sprite off, Sprite offPressed)
    {
        var rect = Rect(scene, name, parent, position + FaceOffset(), on.Size);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SceneObject.AddComponent<Image>().Sprite = on;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.OnSprite = on;
        toggle.OffSprite = off;
        toggle.OnPressedSprite = onPressed;
        toggle.OffPressedSprite = offPressed;
        toggle.SetIsOnWithoutNotify(true);
        Steady(toggle);
        return toggle;
    }

    /// <summary>
    /// The panels switch their controls off for every slide, a fraction of a second; the controls keep their
    /// look meanwhile rather than flash grey as they come in and go.
    /// </summary>
    internal static void Steady(Selectable control) => control.DisabledTint = Color.White;

    private static Vector2 PlayFaceOffset()
    {
        var m = UiArt.PlayMargins;
        return new Vector2(0, -(m.Bottom - m.Top) / 2);
    }

    /// <summary>From a round button's face centre to its sprite's centre: the lip below makes the sprite taller.</summary>
    internal static Vector2 FaceOffset()
    {
        var m = UiArt.ButtonMargins;
        return new Vector2(0, -(m.Bottom - m.Top) / 2);
    }
}
