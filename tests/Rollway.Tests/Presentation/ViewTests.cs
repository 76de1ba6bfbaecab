using Rollway.Flow;
using Rollway.Looks;
using Rollway.Presentation;
using Rollway.SceneSetup;

namespace Rollway.Tests.Presentation;

/// <summary>
/// The track ahead stays in view in a portrait window: over a minute of autoplayed running, the next 4 tiles
/// are in the picture with their whole tops in every rolling frame, and the next 8 in nearly every one.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ViewTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(4UL)]
    public void In_a_portrait_window_the_next_four_tiles_are_always_in_view_and_the_next_eight_nearly_always(ulong seed)
    {
        using var game = new GameFixture(seed: seed, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        GameController.GameStart();

        game.Seconds(60);

        var view = game.Host.View;
        Assert.True(view.RollingFrames > 3500, $"only {view.RollingFrames} rolling frames");
        Assert.Equal(100, view.Ahead4);
        Assert.True(view.Ahead8 >= 95, $"the next 8 tiles were in view in {view.Ahead8:F1} % of rolling frames");
    }

    [Fact]
    public void A_camera_that_takes_in_too_little_is_caught_losing_the_track()
    {
        using var game = new GameFixture(seed: 1, autoplay: true);
        game.Backend.Recorder.KeepEvents = false;
        var framing = game.World.CameraObject.GetComponent<CameraFraming>()!;
        framing.run = [.. Look.RunShots.Select(s => s with { Lens = Look.HomeFraming with { FieldOfView = 30, MinHorizontalFieldOfView = 10 } })];
        GameController.GameStart();

        game.Seconds(20);

        var view = game.Host.View;
        Assert.True(view.RollingFrames > 1000);
        Assert.True(view.Ahead4 < 50, $"a 30 degree camera still kept the next 4 tiles in view in {view.Ahead4:F1} % of frames");
        Assert.True(view.Ahead8 <= view.Ahead4);
    }
}
