using System.Numerics;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.SceneSetup;

namespace Rollway.Autoplay;

/// <summary>
/// A built-in player for demos, soak tests and benchmarks. Like a person it only touches the screen: it
/// looks at the tiles around the ball, and when the track turns on the tile the ball is on, it taps just
/// before the ball reaches that tile's middle, a little early or late as a hand would be.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How far before a tile's middle the tap comes, on average: the tap takes a frame to arrive and a step to act.</summary>
    private const float Lead = 0.45f;
    private const float Jitter = 0.2f;

    private readonly List<SceneObject> tiles = new(64);
    private Ball? ball;
    private GameRandom hand = new(1);
    private float nextLead = Lead;
    private Vector3 lastTurnTile = new(float.NaN);

    public long Taps { get; private set; }

    protected override void OnCreated()
    {
        ball = Scene.FindWithTag("Ball")?.GetComponent<Ball>();
        // Its own numbers: how the hand wobbles must not change the track that a seed gives.
        hand = new GameRandom(Scene.Random.Seed ^ 0xA11CE);
    }

    protected override void OnFrame()
    {
        if (ball is null || ball.CurrentState != Ball.State.ROLL) return;
        var at = ball.Transform.Position;
        if (at.Y < 0) return;
        Scene.FindAllWithTag("LevelItem", tiles);
        var under = TileUnder(at);
        if (under is not { } tile || tile == lastTurnTile) return;

        var ahead = ball.IsForward ? tile + new Vector3(0, 0, TrackLayout.TileSize) : tile + new Vector3(TrackLayout.TileSize, 0, 0);
        var aside = ball.IsForward ? tile + new Vector3(TrackLayout.TileSize, 0, 0) : tile + new Vector3(0, 0, TrackLayout.TileSize);
        if (HasTile(ahead) || !HasTile(aside)) return;

        float middle = ball.IsForward ? tile.Z : tile.X + TrackLayout.FloorOffsetX;
        float along = ball.IsForward ? at.Z : at.X;
        if (along < middle - nextLead) return;

        Scene.Input.QueueTouch(new Gesture(new Vector2(270, 480), TouchSource.Touch, Scene.Clock.Time));
        Taps++;
        lastTurnTile = tile;
        nextLead = Lead + hand.Range(-Jitter, Jitter);
    }

    /// <summary>The grid position of the tile whose floor is under the ball, if any.</summary>
    private Vector3? TileUnder(Vector3 at)
    {
        const float half = TrackLayout.TileSize / 2;
        foreach (var t in tiles)
        {
            var p = t.Transform.Position;
            if (MathF.Abs(at.X - (p.X + TrackLayout.FloorOffsetX)) <= half && MathF.Abs(at.Z - p.Z) <= half) return p;
        }
        return null;
    }

    private bool HasTile(Vector3 grid)
    {
        foreach (var t in tiles)
        {
            if (Vector3.DistanceSquared(t.Transform.Position, grid) < 0.01f) return true;
        }
        return false;
    }
}
