using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Render;

namespace Rollway.Tests.Presentation;

/// <summary>
/// The run as the player sees it, in a portrait, a square and a landscape window: over autoplayed sessions, starts
/// and retries included, the ball is drawn large near the middle of the lower half, the way ahead stays in view,
/// and every run ends where the camera still shows it.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FramingTests
{
    /// <summary>Runs that end before the test looks, so that starts, falls and retries are all in the frames it measures.</summary>
    private const int Endings = 4;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void The_ball_is_large_near_the_middle_of_the_lower_half_with_the_way_ahead_and_each_ending_in_view(int width, int height)
    {
        using var game = new GameFixture(seed: 2, sessions: true, width: width, height: height);
        game.Backend.Recorder.KeepEvents = false;
        var endings = new List<Vector2>();
        void Ended()
        {
            var picture = new ViewProjection(game.Scene.Rendering.MainCamera!, width / (float)height);
            endings.Add(picture.TryViewport(game.Ball.Transform.Position, out var at) ? at : new Vector2(float.NaN));
        }
        GameController.OnGameOver += Ended;
        try
        {
            // A run ends every 15 s or so of play; the sessions' screens between runs take a few seconds more.
            Assert.True(game.RunUntil(() => endings.Count >= Endings, maxSeconds: 600), $"{endings.Count} runs ended in 10 minutes of play");
        }
        finally
        {
            GameController.OnGameOver -= Ended;
        }

        var view = game.Host.View;
        string seen = $"at {width} x {height}: size {view.BallSizeSmallest:F3} (median {view.BallSizeMedian:F3}), across {view.BallX}, down {view.BallY}";
        if (Environment.GetEnvironmentVariable("DBGVIEW") == "1") Assert.Fail("DBG " + seen + $" a4 {view.Ahead4} a8 {view.Ahead8} ends " + string.Join(" ", endings.Select(e => $"({e.X:F2},{e.Y:F2})")));
        Assert.True(view.BallSizeSmallest >= 0.08, seen);
        Assert.True(view.BallX.Min >= 0.3 && view.BallX.Max <= 0.7, seen);
        Assert.True(view.BallY.Min >= 0.45 && view.BallY.Max <= 0.85, seen);
        Assert.True(view.Ahead4 == 100, $"{seen}: the next 4 tiles in view in {view.Ahead4} % of rolling frames");
        Assert.True(view.Ahead8 >= 95, $"{seen}: the next 8 tiles in view in {view.Ahead8} % of rolling frames");
        // Where the ball fell or the time ran out, the explosion goes off: well inside the picture.
        Assert.All(endings, at => Assert.True(at.X is >= 0.1f and <= 0.9f && at.Y is >= 0.1f and <= 0.9f, $"{seen}: a run ended at {at}"));
    }
}
