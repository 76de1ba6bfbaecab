/*
 * Checks that the light and the blob shadow keep up with the ball in position, scale and
 * visibility. The tests move or scale the ball directly, or let a run do it, then advance frames
 * and compare the followers with the ball's transform as it stands after the same frame. A
 * follower that lagged one frame behind would fail while the ball moves or its scale tween runs.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.Presentation;

namespace Rollway.Tests.Presentation;

[Collection(SceneCollection.Name)]
public sealed class FollowerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws unless exactly one object carries the component, so a missing or doubled
    /// follower fails here too.
    /// </summary>
    private SceneObject Light => game.Scene.Objects.Single(o => o.GetComponent<LightFollower>() is not null);
    private SceneObject Shadow => game.Scene.Objects.Single(o => o.GetComponent<BallShadowFollower>() is not null);
    private MeshRenderer Blob => Shadow.GetComponent<MeshRenderer>()!;

    [Fact]
    public void The_light_stays_exactly_one_point_six_above_the_ball_at_home_and_in_a_run()
    {
        game.Frames(5);
        Assert.Equal(game.Ball.Transform.Position + new Vector3(0, 1.6f, 0), Light.Transform.Position);
        GameController.GameStart();
        game.Tap();
        for (int i = 0; i < 90; i++)
        {
            game.Frames(1);
            Assert.Equal(game.Ball.Transform.Position + new Vector3(0, 1.6f, 0), Light.Transform.Position);
        }
    }

    [Fact]
    public void The_shadow_lies_under_the_ball_sized_from_its_scale_in_the_same_frame_as_a_scale_tween()
    {
        game.Frames(1);
        // Starting at half scale gives the home announcement something to tween, so the loop sees
        // the scale change.
        game.Ball.Transform.LocalScale = new Vector3(0.5f);
        GameController.GameHome();
        for (int i = 0; i < 8; i++)
        {
            game.Frames(1);
            var s = game.Ball.Transform.LocalScale;
            Assert.Equal(s * new Vector3(1.333f, 1.333f, 1), Shadow.Transform.LocalScale);
            // The drop is half the ball's height less 0.05. At the full scale of 1.35 that is
            // 0.675 - 0.05 = 0.625.
            Assert.Equal(game.Ball.Transform.Position.Y - ((0.5f * s.Y) - 0.05f), Shadow.Transform.Position.Y, 5);
        }
        Assert.Equal(new Vector3(1.35f * 1.333f, 1.35f * 1.333f, 1.35f), Shadow.Transform.LocalScale);
        Assert.Equal(new Color(0, 0, 0, 0.8f), Blob.Color);
    }

    [Theory]
    [InlineData(-0.02f, true)]
    [InlineData(-0.0201f, false)]
    [InlineData(0.3f, true)]
    public void The_shadow_shows_at_minus_two_hundredths_and_hides_just_below(float blobHeight, bool shown)
    {
        // Without the freeze, physics could move the ball during the frame and shift the blob off
        // the threshold under test.
        game.Ball.SceneObject.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll;
        // The blob lies 0.625 below the centre of a ball at its playing scale.
        game.Ball.Transform.Position = new Vector3(0, blobHeight + 0.625f, 0);
        game.Frames(1);
        Assert.Equal(blobHeight, Shadow.Transform.Position.Y, 4);
        Assert.Equal(shown ? new Color(0, 0, 0, 0.8f) : new Color(0, 0, 0, 0), Blob.Color);
    }

    [Fact]
    public void A_ball_falling_off_the_track_loses_its_shadow_and_a_burst_ball_casts_none()
    {
        GameController.GameStart();
        game.Tap();
        // With the ball at 0.5 and its playing scale of 1.35, the blob lies at -0.125, already
        // below the -0.02 limit, so its alpha must be 0.
        Assert.True(game.RunUntil(() => game.Ball.Transform.Position.Y < 0.5f, 5));
        Assert.Equal(0, Blob.Color.A);
        while (game.Ball.CurrentState == Ball.State.ROLL)
        {
            game.Frames(1);
            Assert.Equal(0, Blob.Color.A);
        }
        // The renderer is checked one frame after the ball leaves ROLL, which gives the follower a
        // frame to react to the new state.
        game.Frames(1);
        Assert.False(Blob.Visible);

        // Back home the ball and its shadow return together.
        GameController.GameHome();
        game.Frames(1);
        Assert.True(Blob.Visible);
        Assert.Equal(0.8f, Blob.Color.A);
    }
}
