/*
 * Plays runs on the in-game panel and checks its labels, countdown ticks, warning pulse and the
 * scores it reports. Most tests reach the game through a property that builds it on first use, and
 * a test that needs its own store calls Begin before touching that property. Begin also hooks two
 * hub events whose handlers write to one list, so the order of reports can be checked as well as
 * their values. Runs are started, ended and given pickups by raising hub calls directly, and time
 * moves only as the test steps frames or seconds.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Storage;
using Rollway.Screens;

namespace Rollway.Tests.Screens;

/// <summary>The in-game panel in the real game: score, countdown, ticks and pulse, and what it reports at the end of a run.</summary>
[Collection(SceneCollection.Name)]
public sealed class GamePanelTests : IDisposable
{
    private readonly List<string> reports = [];
    private GameFixture? fixture;

    /// <summary>The game, with the reports of the end of a run noted; made on first use, with the store given then.</summary>
    private GameFixture game => fixture ?? Begin();

    /// <summary>
    /// Call this at most once a test, and before the first use of game or Panel. Those would
    /// otherwise build a fixture with no store, and a second call would hook the handlers twice.
    /// </summary>
    private GameFixture Begin(MemoryKeyValueStore? store = null)
    {
        fixture = new GameFixture(store: store);
        GameController.OnBestScore += OnBestScore;
        GameController.OnPowerupScore += OnPowerupScore;
        return fixture;
    }

    /// <summary>
    /// The hub's events are static and outlive the fixture, so the handlers must come off here.
    /// Removing one that was never added does nothing, and the fixture is null if no test step made
    /// it.
    /// </summary>
    public void Dispose()
    {
        GameController.OnBestScore -= OnBestScore;
        GameController.OnPowerupScore -= OnPowerupScore;
        fixture?.Dispose();
    }

    private void OnBestScore(int score) => reports.Add("best " + score);

    private void OnPowerupScore(int p) => reports.Add("powerup " + p);

    private GamePanel Panel => game.InGame();

    private (string Score, string Timer) Labels => (Panel.scoreText.Text, Panel.timerText.Text);

    private Vector3 TimerScale => Panel.timerText.Transform.LocalScale;

    /// <summary>
    /// The limit of 25 s leaves room for a whole countdown from 20, whose steps last slightly over
    /// a second each.
    /// </summary>
    private void UntilCountdown(int seconds) => Assert.True(game.RunUntil(() => Panel.Countdown == seconds, 25), $"the countdown reached {seconds}");

    [Fact]
    public void A_run_without_pickups_ends_by_time_after_20_steps_of_at_least_a_second_with_about_40_points()
    {
        game.StartStill();
        Assert.Equal(("0", "20"), Labels);
        var steps = new List<double>();
        int scoreSteps = 0;
        string timer = Labels.Timer, score = Labels.Score;
        double last = game.Scene.Clock.Time;
        // The cap of 30 label changes ends the loop if the countdown goes on past the 20 steps it
        // should take.
        while (Panel.CurrentState == GamePanel.State.ROLL && steps.Count < 30)
        {
            game.Frames(1);
            if (Labels.Score != score) scoreSteps++;
            // The gap is taken before last moves on to this frame; swapping the two lines would
            // make each step 0 s long.
            if (Labels.Timer != timer) steps.Add(game.Scene.Clock.Time - last);
            if (Labels.Timer != timer) last = game.Scene.Clock.Time;
            (score, timer) = Labels;
        }

        Assert.Equal(20, steps.Count);
        Assert.All(steps, s => Assert.True(s >= 1.0, $"a step of {s:F3} s"));
        Assert.Equal("0", Labels.Timer);
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameOver]);
        Assert.Equal((1, 0), (Panel.RunsByTime, Panel.RunsByFall));
        // Only changes of the label are counted, and the count must equal the reported score. With
        // 39 changes the report must be "best 39", so a frame that added two points at once would
        // fail.
        Assert.InRange(scoreSteps, 38, 40);
        Assert.Equal(["best " + scoreSteps, "powerup 0"], reports);
        Assert.Equal(scoreSteps, GameData.Instance.GetCurrScore());
    }

    /// <summary>
    /// Each frame compares the play count of each clip with the one before, and notes the countdown
    /// at which a clip was newly played.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(false, new int[0])]
    public void A_tick_a_step_higher_each_sounds_at_5_to_1_seconds_left_never_at_0_and_never_with_the_sound_off(bool soundOn, int[] ticks)
    {
        // The sound setting must be in the store before the game is built, so this test calls
        // Begin itself instead of using the property.
        var quiet = Begin(StoreWithSound(soundOn));
        var panel = quiet.InGame();
        quiet.StartStill();
        var heard = new List<(int Left, string Clip)>();
        var played = new Dictionary<string, int>();
        while (panel.CurrentState == GamePanel.State.ROLL)
        {
            quiet.Frames(1);
            // The ordinary tick is watched too, so that one sounding in place of a countdown tick,
            // or beside it, shows up in the list and fails the comparison of names.
            foreach (var clip in quiet.Bank.CountdownTicks.Append(quiet.Bank.Tick))
            {
                int now = quiet.Audio.Count(SoundEventKind.Play, clip.Name);
                if (now > played.GetValueOrDefault(clip.Name)) heard.Add((panel.Countdown, clip.Name));
                played[clip.Name] = now;
            }
        }
        Assert.Equal(ticks, heard.Select(h => h.Left));
        // The bank's ticks in the order it rises: one each, the lowest first.
        Assert.Equal(ticks.Length == 0 ? [] : quiet.Bank.CountdownTicks.Select(c => c.Name), heard.Select(h => h.Clip));
    }

    private static MemoryKeyValueStore StoreWithSound(bool on)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("sound_on", on ? 1 : 0);
        return store;
    }

    [Fact]
    public void In_its_last_five_seconds_the_countdown_turns_the_warning_colour_grows_and_beats_once_a_second()
    {
        game.StartStill();
        UntilCountdown(6);
        // Half a second into 6 the label must still be at rest, which places the start of the
        // warning at the step to 5.
        game.Frames(30);
        Assert.False(Panel.IsTweening);
        Assert.Equal(Vector3.One, TimerScale);
        Assert.Equal(Looks.UiPalette.CountdownCalm, Panel.timerText.Color);

        // Resting at scale 1 is the calm state, so even the first rest, at 5 s left, must come out
        // larger than that.
        float lastRest = 1;
        for (int left = 5; left >= 1; left--)
        {
            UntilCountdown(left);
            Assert.True(Panel.IsTweening);
            Assert.Equal(Looks.UiPalette.CountdownWarning, Panel.timerText.Color);
            float beat = TimerScale.X;
            // A step lasts at least a second, so after 0.8 s the beat has died down while the same
            // number still shows.
            game.Seconds(0.8);
            float rest = TimerScale.X;
            Assert.True(beat > rest + 0.1f, $"at {left} s left the label beats ({beat:F2} then {rest:F2})");
            Assert.True(rest > lastRest, $"at {left} s left it has grown ({rest:F2} after {lastRest:F2})");
            lastRest = rest;
        }
    }

    public static TheoryData<int, int, bool> Pickups => new()
    {
        // taken at -> seconds after, still pulsing
        { 5, 7, false },
        { 3, 5, true },
        { 1, 3, true },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_gives_two_seconds_and_stops_the_beat_only_when_it_lifts_the_countdown_above_5(int at, int after, bool pulsing)
    {
        game.StartStill();
        UntilCountdown(at);
        // The pickup lands in the middle of a beat, so a pulse that has to stop must also put the
        // scale back to one at once.
        game.Seconds(0.3);
        GameController.Powerup();

        Assert.Equal((after, after.ToString(System.Globalization.CultureInfo.InvariantCulture)), (Panel.Countdown, Labels.Timer));
        Assert.Equal(pulsing, Panel.IsTweening);
        if (!pulsing) Assert.Equal(Vector3.One, TimerScale);
        // A little later the scale is read again, to show that a stopped pulse stays stopped and a
        // kept one is still moving the label. At 3 the pickup gives 5, which is not above 5, so
        // the beat goes on.
        game.Seconds(0.2);
        Assert.Equal(pulsing, TimerScale != Vector3.One);
        Assert.Equal(GamePanel.State.ROLL, Panel.CurrentState);

        // Lifted above 5, it beats again at the next step that reaches 5.
        if (!pulsing)
        {
            Assert.Equal(Looks.UiPalette.CountdownCalm, Panel.timerText.Color);
            UntilCountdown(5);
            Assert.True(Panel.IsTweening);
        }
    }

    [Fact]
    public void A_fall_while_the_pulse_runs_stops_it_and_the_label_keeps_the_seconds_left()
    {
        game.StartStill();
        UntilCountdown(4);
        game.Seconds(0.3);
        Assert.NotEqual(Vector3.One, TimerScale);

        // What the ball raises when it drops below the track.
        GameController.GameOver();

        Assert.Equal(Vector3.One, TimerScale);
        Assert.False(Panel.IsTweening);
        // The label's own object is asked as well as the panel's flag, so a tween left running on
        // it would be found.
        Assert.False(game.Scene.Tweens.IsTweening(Panel.timerText.SceneObject));
        Assert.Equal("4", Labels.Timer);
        Assert.Equal((0, 1), (Panel.RunsByTime, Panel.RunsByFall));
        Assert.True(Panel.SceneObject.ActiveSelf, "the run's numbers stay behind the game-over card");
    }

    [Fact]
    public void Every_run_reports_its_score_before_its_pickups_once_and_a_retry_starts_again_from_nothing()
    {
        game.StartStill();
        game.Seconds(2.6);
        GameController.Powerup();
        GameController.Powerup();
        // Read before the run ends, as the value the report must carry.
        int first = Panel.Score;
        GameController.GameOver();
        Assert.Equal(["best " + first, "powerup 2"], reports);
        Assert.Equal(2, GameData.Instance.GetPowerup());

        game.Seconds(1);
        game.StartStill();
        Assert.Equal(("0", "20"), Labels);
        Assert.Equal((20, 0, 0), (Panel.Countdown, Panel.Score, Panel.Powerups));
        // A run scores about 40 points in 20 s, one each half second, so 1.1 s gives the 2 points
        // expected below.
        game.Seconds(1.1);
        GameController.GameOver();

        Assert.Equal(["best " + first, "powerup 2", "best 2", "powerup 0"], reports);
        // The second run adds its 0 pickups to the stored 2, so the total stays at 2.
        Assert.Equal(2, GameData.Instance.GetPowerup());
    }

    /// <summary>
    /// Game over leaves the panel active; only going home hides it and returns it to IDLE.
    /// </summary>
    [Fact]
    public void The_panel_shows_only_from_the_start_of_a_run_until_home()
    {
        Assert.False(Panel.SceneObject.ActiveSelf);
        game.StartStill();
        Assert.True(Panel.SceneObject.ActiveSelf);
        GameController.GameOver();
        Assert.True(Panel.SceneObject.ActiveSelf);
        GameController.GameHome();
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Equal(GamePanel.State.IDLE, Panel.CurrentState);
    }
}
