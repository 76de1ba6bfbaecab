/*
 * Pins down how the static raises of GameController behave: the time scale comes first, then the
 * handlers run on the caller's stack in the order they were added. The constructor builds a
 * headless scene and binds it through GameScope, which gives the raises a clock to act on, and
 * Dispose ends that scene. Handlers note their names in the shared list calls, and several tests
 * compare its order.
 */
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Input;

namespace Rollway.Tests.Flow;

/// <summary>
/// The raises and the scene binding are static, so tests that use them must not overlap; xUnit runs
/// the tests of one collection one after another.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class HubTests : IDisposable
{
    private readonly Scene scene;
    private readonly List<string> calls = [];

    public HubTests()
    {
        scene = new Scene(new HeadlessBackend());
        GameScope.Bind(scene);
    }

    public void Dispose()
    {
        scene.Dispose();
    }

    /// <summary>
    /// GameOver and the like must leave the scale alone. GameOver has two rows because one could
    /// pass by luck: a raise that set 1 would satisfy 1 to 1 but fail 0 to 0.
    /// </summary>
    public static TheoryData<string, float, float> TimeScales => new()
    {
        // raise, time scale before, time scale after (also with nobody listening)
        { "GameHome", 0, 1 },
        { "GameStart", 0, 1 },
        { "GameResume", 0, 1 },
        { "GameExit", 1, 0 },
        { "GameOver", 0, 0 },
        { "GameOver", 1, 1 },
        { "GameShop", 0, 0 },
        { "GameHelp", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void Raises_set_the_time_scale_first_even_when_nobody_listens(string raise, float before, float after)
    {
        scene.Clock.TimeScale = before;
        // The raise is looked up by name, so a row must spell a public method exactly; a wrong
        // name gives null and the row fails.
        typeof(GameController).GetMethod(raise)!.Invoke(null, null);
        Assert.Equal(after, scene.Clock.TimeScale);
    }

    [Fact]
    public void The_time_scale_is_set_before_the_first_handler_runs()
    {
        // Differs from the expected 0, so a handler that never ran fails the test too.
        float seen = -1;
        GameController.OnGameExit += () => seen = scene.Clock.TimeScale;
        GameController.GameExit();
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_a_double_is_called_twice_and_one_removal_leaves_one()
    {
        GameController.GameState a = () => calls.Add("a");
        GameController.GameState b = () => calls.Add("b");
        GameController.OnGameStart += a;
        GameController.OnGameStart += b;
        GameController.OnGameStart += a;
        GameController.GameStart();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // Removal takes the last match: a, b, a becomes a, b and not b, a.
        GameController.OnGameStart -= a;
        GameController.GameStart();
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        // A new lambda equals no delegate in the list, so this removal changes nothing.
        GameController.OnGameStart -= () => calls.Add("never added");
        GameController.GameStart();
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void Raising_is_reentrant_and_the_inner_raise_finishes_before_the_outer_one_goes_on()
    {
        GameController.OnGameOver += () =>
        {
            calls.Add("panel");
            GameController.BestScore(12);
        };
        GameController.OnBestScore += s => calls.Add("store " + s);
        GameController.OnGameOver += () => calls.Add("lost panel");
        GameController.GameOver();
        Assert.Equal(["panel", "store 12", "lost panel"], calls);
    }

    [Fact]
    public void A_subscription_made_during_a_raise_applies_from_the_next_raise()
    {
        GameController.GameState late = () => calls.Add("late");
        GameController.GameState early = () => calls.Add("early");
        GameController.OnGameHome += () =>
        {
            calls.Add("first");
            GameController.OnGameHome += late;
            GameController.OnGameHome -= early;
        };
        GameController.OnGameHome += early;

        // A raise walks the list as it stood at its start, so early still runs although it was
        // just removed. The second raise adds late once more, but that copy waits as well, so late
        // is heard once.
        GameController.GameHome();
        Assert.Equal(["first", "early"], calls);
        calls.Clear();
        GameController.GameHome();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_the_failure_reaches_the_caller()
    {
        GameController.OnGameResume += () => calls.Add("before");
        GameController.OnGameResume += () => throw new InvalidOperationException("broken");
        GameController.OnGameResume += () => calls.Add("after");
        // Starting from 0 makes the final 1 proof that the scale was set although a handler threw.
        scene.Clock.TimeScale = 0;

        Assert.Throws<InvalidOperationException>(GameController.GameResume);
        Assert.Equal(["before"], calls);
        Assert.Equal(1, scene.Clock.TimeScale);
    }

    [Fact]
    public void Arguments_pass_through_unchanged()
    {
        var gesture = new Gesture(new System.Numerics.Vector2(3, 4), TouchSource.Touch, 1.5, 2);
        Gesture seen = default;
        var values = new List<int>();
        SceneObject? tile = null;
        var obj = scene.CreateObject("tile");
        GameController.OnSimpleTap += g => seen = g;
        GameController.OnPowerupScore += p => values.Add(p);
        GameController.OnBallColorSelect += i => values.Add(i);
        GameController.OnLevelItemUpdate += go => tile = go;
        // Null tells a handler that never ran from one that got false: Assert.False fails on null.
        bool? music = null;
        GameController.OnMusicChange += on => music = on;

        GameController.SimpleTap(gesture);
        GameController.PowerupScore(-30);
        GameController.BallColorSelect(4);
        GameController.LevelItemUpdate(obj);
        GameController.MusicChange(false);

        Assert.Equal(gesture, seen);
        Assert.Equal([-30, 4], values);
        Assert.Same(obj, tile);
        Assert.False(music);
    }
}
