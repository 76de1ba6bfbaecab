/*
 * Replays short lists of interface draws into a deferred screen and checks the plan made from
 * them. Each row of Cases names its draws as Step values; the test turns them into sprite and
 * rectangle calls between Begin and End, then asks PlanCover which draw is the first one shown,
 * which one becomes the darkening veil and whether the scene is hidden. Draws are identified by
 * their position in the list, from 0.
 */
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests;

/// <summary>
/// What a frame's interface does to the scene under it, in a 100 x 200 window: an opaque layer over the whole
/// window hides the scene and what was drawn before it; the first black veil over everything drawn before it
/// (as far as it shows in the window) is drawn by darkening instead. Anything else is drawn as it stands.
/// </summary>
public sealed class InterfaceCoverTests
{
    private static readonly Rect2D Window = new(0, 0, 100, 200);
    /// <summary>
    /// Spans x 10 to 90 and y 50 to 110, leaving a margin of the window on all sides.
    /// </summary>
    private static readonly Rect2D Card = new(10, 50, 80, 60);
    private static readonly Color Black40 = new(0, 0, 0, 0.4f);
    private static readonly Sprite Swatch = new("swatch", 1, 1, [255, 255, 255, 255], 1);

    public enum Step
    {
        CardSprite,
        CardBar,
        OpaqueWindow,
        OpaqueCard,
        VeilWindow,
        VeilCard,
        GreyVeil,
        SpriteOutsideWindow,
        CornerSprite,
    }

    /// <summary>
    /// Columns: reason, draws, index of the first draw shown, index of the darkening veil or -1,
    /// scene hidden. In the second row the backdrop at index 1 is itself still shown, so the first
    /// shown is 1, not 2.
    /// </summary>
    public static TheoryData<string, Step[], int, int, bool> Cases => new()
    {
        { "nothing but cards: all drawn, the scene too", [Step.CardSprite, Step.CardBar], 0, -1, false },
        { "the house card's backdrop hides the scene and what came before it", [Step.CardSprite, Step.OpaqueWindow, Step.CardSprite], 1, -1, true },
        { "an opaque card hides only what it covers: nothing is left out", [Step.OpaqueCard, Step.CardSprite], 0, -1, false },
        { "the game-over veil over the score card darkens both", [Step.CardSprite, Step.CardBar, Step.VeilWindow, Step.CardSprite], 0, 2, false },
        { "a veil with a draw before it outside its area is drawn as a layer", [Step.CornerSprite, Step.VeilCard], 0, -1, false },
        { "a veil that is not black is drawn as a layer", [Step.GreyVeil, Step.CardSprite], 0, -1, false },
        { "only the first veil darkens; a later one is a layer", [Step.VeilWindow, Step.CardSprite, Step.VeilWindow], 0, 0, false },
        { "a veil after the backdrop darkens what the backdrop left", [Step.OpaqueWindow, Step.CardSprite, Step.VeilWindow], 0, 2, true },
        { "what lies off the window needs no veil over it: the score card's shadow above the top is darkened with the rest", [Step.SpriteOutsideWindow, Step.VeilWindow], 0, 1, false },
        { "a draw partly off the window and partly beside the veil keeps the veil a layer", [Step.SpriteOutsideWindow, Step.VeilCard], 0, -1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_interface_hides_or_darkens_the_scene_only_where_that_gives_the_same_picture(string why, Step[] steps, int firstShown, int veil, bool hidesScene)
    {
        using var screen = new RaylibScreen2D();
        screen.DeferNext();
        screen.Begin();
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.CardSprite: screen.DrawSprite(Swatch, Card, Color.White, 1); break;
                case Step.CardBar: screen.FillRect(Card with { Height = 10 }, Color.White); break;
                case Step.OpaqueWindow: screen.FillRect(Window, new Color(0.2f, 0.2f, 0.25f, 1)); break;
                case Step.OpaqueCard: screen.FillRect(Card, Color.White); break;
                case Step.VeilWindow: screen.FillRect(Window, Black40); break;
                case Step.VeilCard: screen.FillRect(Card, Black40); break;
                // Grey at 0.4 adds 0.04 to each channel besides dimming it, which a plain
                // multiplication cannot reproduce.
                case Step.GreyVeil: screen.FillRect(Window, new Color(0.1f, 0.1f, 0.1f, 0.4f)); break;
                case Step.CornerSprite: screen.DrawSprite(Swatch, new Rect2D(0, 0, 10, 10), Color.White, 1); break;
                // Runs from x -20 to 20, so half of it is visible. That half lies inside the
                // window veil but above the card, which starts at y 50.
                case Step.SpriteOutsideWindow: screen.DrawSprite(Swatch, new Rect2D(-20, 0, 40, 40), Color.White, 1); break;
            }
        }
        screen.End();

        var cover = screen.PlanCover((int)Window.Width, (int)Window.Height);
        // Compared as one tuple, so a failure prints the row's reason together with the whole
        // plan.
        Assert.True((firstShown, veil, hidesScene) == (cover.FirstShown, cover.Veil, cover.HidesScene), $"{why}: {cover}");
        if (veil >= 0)
        {
            // Black at 0.4 opacity leaves 1 - 0.4 = 0.6 of what is beneath.
            Assert.Equal(0.6f, cover.Shade.Factor, 5);
            // Holds because each row that expects darkening uses the window-wide veil; a row
            // darkened by a smaller one would need its own area here.
            Assert.Equal(Window, cover.Shade.Area);
        }
        else
        {
            Assert.True(cover.Shade.IsNone, why);
        }
    }
}
