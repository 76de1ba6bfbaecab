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

    /// <summary>Every slot, one per string key.</summary>
    public static IReadOnlyList<TextSlot> Slots { get; } = [BestScore, Score, More, Help, Quit, ShareSubject, ShareMessage];
}
