using System.Numerics;

using Rollway.Platform.Text;
using Rollway.SceneSetup;

namespace Rollway.Looks;

/// <summary>
/// The one type scale of every screen, in units of the 720 x 1280 canvas, and the slot of each string key.
/// Labels and buttons are bold, running text regular; every slot may shrink its text so the longest
/// translation still fits.
/// </summary>
public static class UiStyle
{
    /// <summary>The numbers of a run: the score over the track.</summary>
    public const float Display = 112;

    public const float Title = 64;
    public const float Heading = 48;
    public const float Body = 36;
    public const float Caption = 28;

    /// <summary>The best score on the home and game-over screens, with the score in the language's label-value pattern.</summary>
    public static readonly TextSlot BestScore = new("best_score", new(600, 72), new(Heading, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 32), "999999");

    /// <summary>The run's score on the game-over screen, with the score in the label-value pattern: the card's headline.</summary>
    public static readonly TextSlot Score = new("score", new(600, 88), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 36), "999999");

    /// <summary>The caption on the wide more-games button.</summary>
    public static readonly TextSlot More = new("more", new(320, 64), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>The help screen's text, set from the left as running text is.</summary>
    public static readonly TextSlot Help = new("help1", new(600, 400),
        new(Body, Bold: false, Wrap: true, ShrinkToFit: true, MinSize: 28, LineSpacing: 1.1f, Align: TextAlign.Left));

    /// <summary>The question of the quit confirmation.</summary>
    public static readonly TextSlot Quit = new("quit", new(560, 160), new(Heading, Bold: true, Wrap: true, ShrinkToFit: true, MinSize: 36));

    /// <summary>The share card's subject line, right of its picture.</summary>
    public static readonly TextSlot ShareSubject = new("share", new(472, 52), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24, Align: TextAlign.Left));

    /// <summary>The share card's message under the subject, from its top; the link stands on its own line below it.</summary>
    public static readonly TextSlot ShareMessage = new("share2", new(472, 128),
        new(Body, Bold: false, Wrap: true, ShrinkToFit: true, MinSize: 24, Align: TextAlign.Left, VAlign: TextVAlign.Top));

    /// <summary>The badge on the house ad's picture; its coloured plate is as wide as the word and its margins.</summary>
    public static readonly TextSlot AdBadge = new("ad_badge", new(240, 52), new(34, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24, Align: TextAlign.Left));

    /// <summary>The pause card's title.</summary>
    public static readonly TextSlot Paused = new("paused", new(560, 88), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 40));

    /// <summary>The caption of the pause card's resume button, a wide button as more-games is.</summary>
    public static readonly TextSlot Resume = new("resume", new(320, 64), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>The banner line over the game-over card when the run beat the best score.</summary>
    public static readonly TextSlot NewBest = new("new_best", new(600, 72), new(Heading, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 32));

    /// <summary>The banner line when the countdown ends a run.</summary>
    public static readonly TextSlot TimesUp = new("times_up", new(600, 88), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 40));

    /// <summary>The label beside the reduced-motion switch, read from the left.</summary>
    public static readonly TextSlot ReducedMotion = new("reduced_motion", new(440, 56), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24, Align: TextAlign.Left));

    /// <summary>In the shop, where the price of a colour already bought stood: the coin and the price make room for it.</summary>
    public static readonly TextSlot Owned = new("owned", new(156, 48), new(Caption, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>Every slot, one per string key.</summary>
    public static IReadOnlyList<TextSlot> Slots { get; } =
        [BestScore, Score, More, Help, Quit, ShareSubject, ShareMessage, AdBadge, Paused, Resume, NewBest, TimesUp, ReducedMotion, Owned];
}
