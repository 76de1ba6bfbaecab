using System.Numerics;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Presentation;

namespace Rollway.Tests.Playfield;

/// <summary>The ball as it is drawn: physics steps at 50 a second, frames come at any rate, and motion stays even.</summary>
[Collection(SceneCollection.Name)]
public sealed class MotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(45)]
    public void The_drawn_ball_and_its_light_and_shadow_move_by_the_ball_speed_on_every_rolling_frame(int framesPerSecond)
    {
        using var game = new GameFixture(seed: 3, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        game.Backend.FrameSeconds = 1f / framesPerSecond;
        var light = game.Scene.Objects.Single(o => o.GetComponent<LightFollower>() is not null).Transform;
        var shadow = game.Scene.Objects.Single(o => o.GetComponent<BallShadowFollower>() is not null).Transform;
        GameController.GameStart();

        long rolling = 0;
        Vector3 lastLight = light.Position, lastShadow = shadow.Position;
        double end = game.Scene.Clock.Time + 20;
        while (game.Scene.Clock.Time < end)
        {
            long before = game.Host.Motion.RollingFrames;
            game.Frames(1);
            if (game.Host.Motion.RollingFrames > before && rolling++ > 0)
            {
                Assert.True(light.Position != lastLight, $"the light stood still on frame {game.Host.Stats.Frames}");
                Assert.True(shadow.Position != lastShadow, $"the shadow stood still on frame {game.Host.Stats.Frames}");
            }
            lastLight = light.Position;
            lastShadow = shadow.Position;
        }

        Assert.Equal(Ball.State.ROLL, game.Ball.CurrentState);
        using var report = JsonDocument.Parse(RunReport.ToJson(game.Host));
        var motion = report.RootElement.GetProperty("motion");
        Assert.Equal(game.Host.Motion.RollingFrames, motion.GetProperty("rollingFrames").GetInt64());
        Assert.True(game.Host.Motion.StraightFrameCount > game.Host.Motion.RollingFrames / 2, "most rolling frames are on straights");
        Assert.Equal(0, motion.GetProperty("stillFrames").GetInt64());
        double worst = motion.GetProperty("worstStepRatio").GetDouble();
        Assert.True(worst < 0.01, $"a drawn step was off the speed by {worst:P1}");
    }
}
