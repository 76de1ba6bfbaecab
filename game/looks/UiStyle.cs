using System.Numerics;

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

    /// <summary>The share card: the subject line, the message beneath it, and the link on the last line.</summary>
    public static readonly Vector2 ShareCard = new(560, 220);

    /// <summary>The best score on the home and game-over screens, followed by ": " and the score.</summary>
    public static readonly TextSlot BestScore = new("best_score", new(600, 72), new(Heading, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 32), ": 999999");

    /// <summary>The run's score on the game-over screen, followed by ": " and the score: the card's headline.</summary>
    public static readonly TextSlot Score = new("score", new(600, 88), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 36), ": 999999");

    /// <summary>The caption on the wide more-games button.</summary>
    public static readonly TextSlot More = new("more", new(320, 64), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>The help screen's text.</summary>
    public static readonly TextSlot Help = new("help1", new(600, 400), new(Body, Bold: false, Wrap: true, ShrinkToFit: true, MinSize: 28, LineSpacing: 1.1f));

    /// <summary>The question of the quit confirmation.</summary>
    public static readonly TextSlot Quit = new("quit", new(560, 160), new(Heading, Bold: true, Wrap: true, ShrinkToFit: true, MinSize: 36));

    /// <summary>The share card's subject line.</summary>
    public static readonly TextSlot ShareSubject = new("share", new(560, 52), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>The share card's message; the link stands on its own line below it.</summary>
    public static readonly TextSlot ShareMessage = new("share2", new(560, 128), new(Body, Bold: false, Wrap: true, ShrinkToFit: true, MinSize: 24));

    /// <summary>The pause card's title.</summary>
    public static readonly TextSlot Paused = new("paused", new(520, 88), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 36));

    /// <summary>The caption on the pause card's wide resume button.</summary>
    public static readonly TextSlot Resume = new("resume", new(300, 64), new(Body, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 24));

    /// <summary>The word that rises over the run's score when it passes the best.</summary>
    public static readonly TextSlot NewBest = new("new_best", new(520, 72), new(Heading, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 28));

    /// <summary>The word over the track when the countdown ends the run.</summary>
    public static readonly TextSlot TimesUp = new("times_up", new(600, 100), new(Title, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 36));

    /// <summary>The caption under the reduced-motion switch on the home screen.</summary>
    public static readonly TextSlot ReducedMotion = new("reduced_motion", new(200, 64), new(Caption, Bold: true, Wrap: true, ShrinkToFit: true, MinSize: 18));

    /// <summary>In place of the price under a colour the player owns in the shop.</summary>
    public static readonly TextSlot Owned = new("owned", new(150, 44), new(Caption, Bold: true, Wrap: false, ShrinkToFit: true, MinSize: 18));

    /// <summary>Every slot the interface sheet lays out, one per string key; the newer slots above are not on it yet.</summary>
    public static IReadOnlyList<TextSlot> Slots { get; } = [BestScore, Score, More, Help, Quit, ShareSubject, ShareMessage];
}
