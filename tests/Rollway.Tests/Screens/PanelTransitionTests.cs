/*
 * Drives PanelTransition on a headless scene with one object for each kind of motion and one
 * button, checking values, timing, the button's state and the reported ends. Make builds a
 * transition from a table of Motion lines, In or Out starts a way, and RunUntil or Seconds steps
 * frames on the scene's clock. The end callbacks raise ins and outs, which tell which end was
 * reported and how often. No frame runs between a start and the asserts straight after it, so
 * those read what the start itself has set.
 */
using System.Numerics;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>
/// The runner of the panels' transition tables on a bare scene: where each way starts and ends, when the
/// controls come back, which end is reported and how often, and what happens when one way cuts the other short.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class PanelTransitionTests : IDisposable
{
    private readonly Scene scene = new(new HeadlessBackend());
    private readonly UiRect card;
    private readonly Image picture;
    private readonly SceneObject badge;
    private readonly Button button;
    /// <summary>
    /// Ends reported for the way in, and below for the way out. xUnit builds a new instance for
    /// each test case, so both start at zero on a fresh scene.
    /// </summary>
    private int ins;
    private int outs;

    public PanelTransitionTests()
    {
        card = scene.CreateObject("card").AddComponent<UiRect>();
        picture = scene.CreateObject("picture").AddComponent<Image>();
        badge = scene.CreateObject("badge");
        button = scene.CreateObject("button").AddComponent<Button>();
    }

    public void Dispose() => scene.Dispose();

    private Action CountIn => () => ins++;

    private Action CountOut => () => outs++;

    /// <summary>
    /// The one button is the only control handed over, so its Interactable stands for the controls
    /// throughout.
    /// </summary>
    private PanelTransition Make(params Motion[] table) => new(scene.Tweens, table, [button]);

    /// <summary>Runs frames until <paramref name="done"/> holds, within <paramref name="seconds"/> of game time; false if it never did.</summary>
    private bool RunUntil(Func<bool> done, double seconds)
    {
        double end = scene.Clock.Time + seconds;
        // The condition is tested before the deadline, so one that comes true on the frame that
        // reaches the deadline still counts, and one that already holds runs no frame.
        while (!done())
        {
            if (scene.Clock.Time >= end) return false;
            scene.RunFrame();
        }
        return true;
    }

    /// <summary>
    /// The condition never holds, so the loop goes on to the deadline and its false result is
    /// dropped. It stops on the first frame at or past that time and may overrun by part of a
    /// frame.
    /// </summary>
    private void Seconds(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Each kind of line, its way in and its way out: the values each way starts from and ends at.</summary>
    public static TheoryData<string> Kinds => ["slide", "scale", "fade"];

    /// <summary>
    /// Pairs a motion with a reader that brings its target's value into the same vector form as the
    /// line's From and To, so one test body serves all three kinds. An alpha of 1 reads as (1, 0,
    /// 0), and a slide's place as (x, y, 0).
    /// </summary>
    private (Motion Line, Func<Vector3> Read) Line(string kind) => kind switch
    {
        "slide" => (Motion.Slide(card, from: new(0, -1000), to: new(0, 20), 0.4f), () => new Vector3(card.AnchoredPosition, 0)),
        "scale" => (Motion.Scale(badge, from: Vector3.Zero, to: Vector3.One, 0.4f, Ease.OutElastic), () => badge.Transform.LocalScale),
        _ => (Motion.Fade(picture, from: 0, to: 1, 0.4f), () => new Vector3(picture.Color.A, 0, 0)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Either_way_starts_from_its_start_at_once_keeps_the_controls_off_to_the_end_and_reports_its_end_once(string kind)
    {
        var (line, read) = Line(kind);
        var transition = Make(line);

        transition.In(CountIn);
        Assert.Equal(line.From, read());
        Assert.True(transition.IsRunning);
        Assert.False(button.Interactable);
        double began = scene.Clock.Time;
        Assert.True(RunUntil(() => !transition.IsRunning, 1));
        // The end is seen only on a whole frame, so the time may pass 0.4 s by up to a thirtieth
        // of a second, to about 0.433.
        Assert.InRange(scene.Clock.Time - began, 0.4, 0.4 + (1.0 / 30));
        Assert.Equal(line.To, read());
        Assert.True(button.Interactable);
        Assert.Equal(1, ins);

        transition.Out(CountOut);
        Assert.Equal(line.To, read());
        Assert.False(button.Interactable);
        Assert.True(RunUntil(() => !transition.IsRunning, 1));
        Assert.Equal(line.From, read());
        // A finished way out leaves the button off, unlike a finished way in; the extra second
        // then shows that neither end is reported again.
        Assert.False(button.Interactable);
        Seconds(1);
        Assert.Equal((1, 1), (ins, outs));
    }

    [Fact]
    public void The_controls_are_off_in_every_frame_of_the_way_in_and_on_when_its_end_is_reported()
    {
        var transition = Make(Motion.Slide(card, new(-900, 0), Vector2.Zero, 0.4f));
        // Stays null until the callback runs, which tells an end not yet reported from one
        // reported while the button was still off.
        bool? onAtEnd = null;
        transition.In(() => onAtEnd = button.Interactable);
        while (transition.IsRunning)
        {
            Assert.False(button.Interactable);
            Assert.Null(onAtEnd);
            scene.RunFrame();
            Assert.True(scene.Clock.Time < 1, "the way in never ended");
        }
        Assert.True(onAtEnd);
    }

    public static TheoryData<bool> Cuts => [true, false];

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_way_cut_short_by_the_other_never_reports_its_end_and_the_new_one_runs_in_full(bool inCutByOut)
    {
        // The way in runs from -900 to 0 and the way out from 0 to 900, so the card's place tells
        // which way has run.
        var slide = Motion.Slide(card, new(-900, 0), Vector2.Zero, 0.4f).LeavingTo(new(900, 0));
        var transition = Make(slide);
        if (inCutByOut) transition.In(CountIn);
        else transition.Out(CountOut);
        Seconds(0.2);

        if (inCutByOut) transition.Out(CountOut);
        else transition.In(CountIn);
        // The new way begins at its own start, not at the place the card had reached after 0.2 s.
        Assert.Equal(inCutByOut ? Vector2.Zero : new Vector2(-900, 0), card.AnchoredPosition);
        Assert.False(button.Interactable);

        // Past the moment the first way would have ended: it has not, and nothing has brought the controls back.
        Seconds(0.25);
        // The first way would have ended at 0.4 s and about 0.45 s have gone by, while the new one
        // is only about 0.25 s into its own 0.4.
        Assert.Equal((0, 0), (ins, outs));
        Assert.True(transition.IsRunning);
        Assert.False(button.Interactable);

        Assert.True(RunUntil(() => !transition.IsRunning, 1));
        Seconds(0.5);
        Assert.Equal(inCutByOut ? (0, 1) : (1, 0), (ins, outs));
        Assert.Equal(inCutByOut ? new Vector2(900, 0) : Vector2.Zero, card.AnchoredPosition);
        Assert.Equal(!inCutByOut, button.Interactable);
    }

    [Fact]
    public void A_way_started_again_while_it_runs_restarts_from_its_start_and_reports_one_end()
    {
        var transition = Make(Motion.Slide(card, new(0, -1000), Vector2.Zero, 0.4f));
        transition.In(CountIn);
        Seconds(0.3);
        transition.In(CountIn);
        double again = scene.Clock.Time;
        Assert.Equal(new Vector2(0, -1000), card.AnchoredPosition);
        Assert.True(RunUntil(() => !transition.IsRunning, 1));
        // Measured from the second start. Had the 0.3 s already run been kept, the end would come
        // after about 0.1 s.
        Assert.InRange(scene.Clock.Time - again, 0.4, 0.4 + (1.0 / 30));
        Seconds(0.5);
        Assert.Equal(1, ins);
        Assert.Equal(Vector2.Zero, card.AnchoredPosition);
    }

    [Fact]
    public void Stopped_it_reports_no_end_and_leaves_the_controls_as_they_were()
    {
        var transition = Make(Motion.Slide(card, new(0, -1000), Vector2.Zero, 0.4f));
        transition.Out(CountOut);
        Seconds(0.2);
        var where = card.AnchoredPosition;
        // Out had switched the button off, and stopping does not bring it back; the card stays
        // partway.
        transition.Stop();
        Assert.False(transition.IsRunning);
        Seconds(0.5);
        Assert.Equal(where, card.AnchoredPosition);
        Assert.Equal(0, outs);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_way_out_of_a_line_that_leaves_from_where_it_is_starts_there_and_takes_its_own_duration()
    {
        var fade = Motion.Fade(picture, from: 0, to: 1, 0.6f) with { OutDuration = 0.2f, LeavesFromWhereItIs = true };
        var transition = Make(fade);
        transition.In();
        Assert.True(RunUntil(() => !transition.IsRunning, 1));
        // A value between the two ends tells the cases apart: a way out that began at the line's
        // To would read 1 here, not 0.7.
        picture.Color = picture.Color.WithAlpha(0.7f);

        transition.Out(CountOut);
        Assert.Equal(0.7f, picture.Color.A);
        double began = scene.Clock.Time;
        Assert.True(RunUntil(() => outs == 1, 1));
        Assert.InRange(scene.Clock.Time - began, 0.2, 0.2 + (1.0 / 30));
        Assert.Equal(0f, picture.Color.A);
    }

    /// <summary>Which line's end ends the transition: a mark, else the first of the longest, delays counted.</summary>
    public static TheoryData<string, double, double> Endings => new()
    {
        // name, seconds in, seconds out
        { "first of the longest", 0.6, 0.4 },
        { "marked", 0.2, 0.2 },
        { "delayed", 0.5, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_transition_ends_with_the_line_that_ends_it(string name, double inSeconds, double outSeconds)
    {
        var slide = Motion.Slide(card, new(0, -1000), Vector2.Zero, 0.4f);
        var scale = Motion.Scale(badge, Vector3.Zero, Vector3.One, 0.6f) with { OutDuration = 0.2f };
        var fade = Motion.Fade(picture, 0, 1, 0.2f);
        // In the first table scale is longest on the way in at 0.6 s, but leaves in 0.2, so
        // slide's 0.4 ends the way out. The mark makes fade's 0.2 s decide both ways, though other
        // lines run longer. In the last, fade's delay and duration give 0.3 + 0.2 = 0.5 s going in
        // against slide's 0.1, and slide's 0.3 outlasts fade's undelayed 0.2 going out.
        Motion[] table = name switch
        {
            "first of the longest" => [slide, scale, fade],
            "marked" => [slide, scale, fade with { Ends = true }],
            _ => [fade with { Delay = 0.3f, OutDelay = 0 }, slide with { Duration = 0.1f, OutDuration = 0.3f }],
        };
        var transition = Make(table);

        transition.In(CountIn);
        double began = scene.Clock.Time;
        Assert.True(RunUntil(() => ins == 1, 2));
        Assert.InRange(scene.Clock.Time - began, inSeconds, inSeconds + (1.0 / 30));

        transition.Out(CountOut);
        began = scene.Clock.Time;
        Assert.True(RunUntil(() => outs == 1, 2));
        Assert.InRange(scene.Clock.Time - began, outSeconds, outSeconds + (1.0 / 30));
    }

    [Fact]
    public void A_delayed_line_stands_at_its_start_through_its_delay()
    {
        var transition = Make(Motion.Slide(card, new(0, -1000), Vector2.Zero, 0.2f) with { Delay = 0.3f });
        transition.In(CountIn);
        // Still inside the 0.3 s delay, with 0.05 s to spare for the overrun of the last frame.
        Seconds(0.25);
        Assert.Equal(new Vector2(0, -1000), card.AnchoredPosition);
        Assert.True(RunUntil(() => ins == 1, 1));
        Assert.Equal(Vector2.Zero, card.AnchoredPosition);
    }
}
