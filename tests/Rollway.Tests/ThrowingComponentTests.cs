/*
 * Checks that a component throwing in each frame step neither stops the rest of the game nor
 * floods the log. The test puts a thrower and a counter into the fixture's scene, starts the game
 * and runs 10,000 frames. It then compares the live objects and the log with the JSON run report,
 * where the repeated exception is folded into one entry with a count.
 */
using System.Text.Json;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;

namespace Rollway.Tests;

[Collection(SceneCollection.Name)]
public sealed class ThrowingComponentTests : IDisposable
{
    private readonly GameFixture game = new(seed: 3, autoplay: true);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_component_that_throws_in_every_frame_costs_one_log_line_and_a_count_while_the_game_goes_on()
    {
        game.Scene.CreateObject("faulty").AddComponent<AlwaysThrows>();
        // Its count would fall short of 10,000 if the thrower's exception ended the frame for
        // other components too.
        var counter = game.Scene.CreateObject("counter").AddComponent<FrameCounter>();
        GameController.GameStart();
        game.Frames(10_000);

        Assert.Equal(10_000, counter.Frames);
        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        Assert.True(game.World.Generator.Recycled > 100);
        Assert.True(game.Scene.Log.Lines.Count < 100);

        using var report = JsonDocument.Parse(RunReport.ToJson(game.Host));
        var root = report.RootElement;
        var fault = Assert.Single(root.GetProperty("exceptions").EnumerateArray());
        Assert.Equal("AlwaysThrows on faulty (frame)", fault.GetProperty("where").GetString());
        Assert.Equal("System.InvalidOperationException", fault.GetProperty("type").GetString());
        Assert.Equal("again", fault.GetProperty("message").GetString());
        Assert.Equal(10_000, fault.GetProperty("count").GetInt64());
        var levels = root.GetProperty("logLevels");
        Assert.Equal(1, levels.GetProperty("error").GetInt64());
        Assert.Equal(0, levels.GetProperty("warning").GetInt64());
        // One error line plus the info lines make up the whole log: 40 lines would need an info
        // count of 39.
        Assert.Equal(game.Scene.Log.Lines.Count, levels.GetProperty("info").GetInt64() + 1);
        // One more than the counter saw, so the report's total includes a frame outside the 10,000
        // run above.
        Assert.Equal(10_001, root.GetProperty("frames").GetInt64());
    }

    internal sealed class AlwaysThrows : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("again");
    }

    internal sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
