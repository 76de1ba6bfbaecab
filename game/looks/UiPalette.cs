using Rollway.Platform.Core;

namespace Rollway.Looks;

/// <summary>
/// The colours of the interface. They are picked against the light grey sky, the charcoal track and the red
/// ball: white cards, charcoal for text and the everyday buttons (the track's own colour), and one warm red,
/// a brighter sibling of the ball and the pickups, reserved for the action the player most likely wants.
/// </summary>
public static class UiPalette
{
    /// <summary>The sky the interface sits on.</summary>
    public static readonly Color Sky = Color.FromBytes(220, 220, 220);

    /// <summary>Cards and panels.</summary>
    public static readonly Color Panel = Color.FromBytes(255, 255, 255);

    /// <summary>Wells and tiles inside a card (shop frames, rule pictures, the count box's coin slot).</summary>
    public static readonly Color PanelInset = Color.FromBytes(240, 240, 242);

    /// <summary>Hairlines inside a card.</summary>
    public static readonly Color PanelLine = Color.FromBytes(222, 222, 226);

    /// <summary>The soft shadow under cards, alpha included.</summary>
    public static readonly Color PanelShadow = Color.FromBytes(24, 26, 32, 56);

    /// <summary>
    /// A veil over the game behind a modal card (the quit question, the game-over card). Pure black: the window
    /// then draws it by darkening what lies under it, far cheaper than a layer over the whole window.
    /// </summary>
    public static readonly Color Scrim = Color.FromBytes(0, 0, 0, 125);

    /// <summary>Text on the sky and on cards: scores, titles, the help text.</summary>
    public static readonly Color TextDark = Color.FromBytes(44, 45, 50);

    /// <summary>Quieter text on cards: captions, "best" beside the score.</summary>
    public static readonly Color TextMuted = Color.FromBytes(118, 120, 128);

    /// <summary>Text on the coloured buttons.</summary>
    public static readonly Color TextLight = Color.FromBytes(255, 255, 255);

    /// <summary>Primary actions: start, retry, yes, the chosen ball colour.</summary>
    public static readonly Color Accent = Color.FromBytes(230, 62, 58);

    /// <summary>The lip under an accent button, and its pressed face.</summary>
    public static readonly Color AccentDark = Color.FromBytes(176, 38, 40);

    /// <summary>Everyday buttons: music, sound, help, shop, share, home, more, close, no.</summary>
    public static readonly Color Secondary = Color.FromBytes(56, 58, 65);

    /// <summary>The lip under a secondary button, and its pressed face.</summary>
    public static readonly Color SecondaryDark = Color.FromBytes(30, 31, 36);

    /// <summary>A switch that is off.</summary>
    public static readonly Color Off = Color.FromBytes(164, 166, 173);

    /// <summary>The lip under a switch that is off.</summary>
    public static readonly Color OffDark = Color.FromBytes(128, 130, 138);

    /// <summary>A tint that greys out any sprite of the interface for a control that does not answer.</summary>
    public static readonly Color DisabledTint = Color.FromBytes(180, 180, 184, 150);

    /// <summary>
    /// The currency: the red of the pickups on the track, because the coins the shop counts are exactly the
    /// pickups the ball rolled over.
    /// </summary>
    public static readonly Color Coin = Color.FromBytes(190, 40, 40);

    /// <summary>The coin's rim.</summary>
    public static readonly Color CoinDark = Color.FromBytes(138, 24, 28);

    /// <summary>Done and copied: the tick of the share card.</summary>
    public static readonly Color Success = Color.FromBytes(46, 174, 96);

    /// <summary>The seconds left while there are plenty: quieter than the score, which is the run's headline.</summary>
    public static readonly Color CountdownCalm = Color.FromBytes(96, 98, 106);

    /// <summary>The seconds left in the last five, and the word when they run out.</summary>
    public static readonly Color CountdownWarning = Color.FromBytes(230, 62, 58);

    /// <summary>The word when the score passes the best, in the run and on the game-over card.</summary>
    public static readonly Color NewBest = Color.FromBytes(230, 62, 58);
}
