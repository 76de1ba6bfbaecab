using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.SceneSetup;
using Rollway.Platform.Time;

namespace Rollway.Autoplay;

/// <summary>
/// The built-in player's hand on the track. Like a person it only touches the screen: it looks at the tiles
/// ahead of the ball, finds the corner it comes to next and taps so that the ball turns where it means to turn
/// there, a little off the middle as a hand would be. Where it means to turn depends on the run's plan: into a
/// pickup's path when it wants the pickup, across the inside of the corner when it would rather pass the pickup
/// by, late at the corner before to line up for such a cut; and at the planned slip it does not tap at all.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How far off a corner's middle a relaxed turn lands, either way.</summary>
    private const float Jitter = 0.2f;

    /// <summary>How far off the middle an aimed turn lands, either way.</summary>
    private const float AimJitter = 0.08f;

    /// <summary>A late turn: the ball then runs on the side of the next corner it turns to there.</summary>
    private const float LineUp = 0.85f;

    /// <summary>From the middle a cut may start; nearer, it would have to run too close to the edge to miss the pickup.</summary>
    private const float MinCutLine = 0.6f;

    /// <summary>The earliest turn, before a corner's middle, that keeps the ball clear of the tiles' edges.</summary>
    private const float MaxCut = 1.15f;

    /// <summary>How far from the pickup a cut passes: a pickup takes the ball within about 1.34 of its middle.</summary>
    private const float PassBy = 1.5f;

    /// <summary>How many tiles ahead it looks for the corner.</summary>
    private const int LookAhead = 40;

    /// <summary>How far onto a corner's tile the ball's centre is at the earliest tap there.</summary>
    private const float EdgeRoom = 0.3f;

    private readonly List<SceneObject> tiles = new(64);
    private Ball? ball;
    private GameRandom hand = new(1);

    private int cornersThisRun;
    private bool decided;
    private Vector3 corner;
    private float aim;
    private bool slipping;
    private Vector3 tappedAt = new(float.NaN);

    // The corner after the one decided on, and whether the player wants its pickup: drawn once, kept.
    private bool nextKnown;
    private Vector3 nextCorner;
    private bool nextWanted;

    /// <summary>What it means to do in this run; the session player sets it when a run starts.</summary>
    public RunPlan Plan { get; set; } = RunPlan.Steady;

    public long Taps { get; private set; }

    /// <summary>Turns missed on purpose.</summary>
    public long Slips { get; private set; }

    /// <summary>Corners cut to pass a pickup by.</summary>
    public long Cuts { get; private set; }

    protected override void OnCreated()
    {
        ball = Scene.FindWithTag("Ball")?.GetComponent<Ball>();
        // Its own numbers: how the hand wobbles must not change the track that a seed gives.
        hand = new GameRandom(Scene.Random.Seed ^ 0xA11CE);
        GameController.OnGameStart += OnGameStart;
    }

    protected override void OnDestroyed() => GameController.OnGameStart -= OnGameStart;

    private void OnGameStart()
    {
        cornersThisRun = 0;
        decided = false;
        nextKnown = false;
        tappedAt = new Vector3(float.NaN);
    }

    protected override void OnFrame()
    {
        if (ball is null || ball.CurrentState != Ball.State.ROLL) return;
        var at = ball.Transform.Position;
        if (at.Y < 0) return;
        Scene.FindAllWithTag("LevelItem", tiles);
        if (TileUnder(at) is not { } under) return;
        bool forward = ball.IsForward;
        // Until a step has moved the ball the new way, what is drawn still shows part of the old one.
        if ((forward ? ball.CurrVelocity.Z : ball.CurrVelocity.X) <= 0) return;
        if (!FindCorner(under, forward, out var next) || next == tappedAt) return;
        if (!decided || next != corner) Decide(next, at, forward);
        if (slipping) return;

        // The ball turns where the physics left it this frame: the tap is read before the next step. What is
        // drawn lags that by the part of a step not yet shown.
        float speed = ball.BallSpeed * Clock.FixedStep;
        float along = (forward ? at.Z : at.X) + (speed * Clock.FixedStep * (1 - Scene.Clock.StepFraction));
        float middle = forward ? next.Z : next.X + TrackLayout.FloorOffsetX;
        // Now, or a frame later: whichever comes nearer the place.
        // Never before the ball is well onto the corner's tile: a deep cut taken a slow frame early would turn it
        // off the tile's near edge.
        float earliest = middle - (TrackLayout.TileSize / 2) + EdgeRoom;
        if (along < MathF.Max(earliest, middle + aim - (speed * Scene.Clock.FrameDelta / 2))) return;

        Scene.Input.QueueTouch(new Gesture(new Vector2(270, 480), TouchSource.Touch, Scene.Clock.Time));
        Taps++;
        tappedAt = next;
    }

    /// <summary>Where to turn at this corner, from the side of it the ball comes in on and what lies there and beyond.</summary>
    private void Decide(Vector3 at, Vector3 ballAt, bool forward)
    {
        decided = true;
        corner = at;
        cornersThisRun++;
        slipping = Plan.SlipAtCorner > 0 && cornersThisRun == Plan.SlipAtCorner;
        if (slipping) Slips++;

        bool pickup = HasPickup(at);
        bool wanted = nextKnown && nextCorner == at ? nextWanted : !pickup || Wants();
        // The line it comes in on, from the middle, positive on the side it turns to.
        float line = forward ? ballAt.X - (at.X + TrackLayout.FloorOffsetX) : ballAt.Z - at.Z;

        nextKnown = FindCorner(at, !forward, out nextCorner);
        nextWanted = !nextKnown || !HasPickup(nextCorner) || Wants();

        if (pickup && !wanted && line >= MinCutLine)
        {
            // Turning early from the inside line keeps the ball's path round the pickup.
            aim = -Math.Clamp(MathF.Sqrt((PassBy * PassBy) - (line * line)), MinCutLine, MaxCut);
            Cuts++;
        }
        else if (pickup)
        {
            aim = hand.Range(-AimJitter, AimJitter);
        }
        else if (!nextWanted)
        {
            aim = LineUp + hand.Range(-AimJitter, AimJitter);
        }
        else
        {
            aim = hand.Range(-Jitter, Jitter);
        }
    }

    private bool Wants() => Plan.Appetite >= 1 || hand.Value() < Plan.Appetite;

    /// <summary>
    /// The corner the ball comes to next heading this way: the first tile from <paramref name="from"/> on with
    /// no tile beyond it and one beside it.
    /// </summary>
    private bool FindCorner(Vector3 from, bool forward, out Vector3 found)
    {
        var ahead = forward ? new Vector3(0, 0, TrackLayout.TileSize) : new Vector3(TrackLayout.TileSize, 0, 0);
        var aside = forward ? new Vector3(TrackLayout.TileSize, 0, 0) : new Vector3(0, 0, TrackLayout.TileSize);
        var tile = from;
        for (int i = 0; i < LookAhead; i++)
        {
            if (!HasTile(tile + ahead))
            {
                found = tile;
                return HasTile(tile + aside);
            }
            tile += ahead;
        }
        found = default;
        return false;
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

    private bool HasTile(Vector3 grid) => TileAt(grid) is not null;

    private bool HasPickup(Vector3 grid) => TileAt(grid)?.GetComponent<LevelItem>()?.powerup is { ActiveSelf: true };

    private SceneObject? TileAt(Vector3 grid)
    {
        foreach (var t in tiles)
        {
            if (Vector3.DistanceSquared(t.Transform.Position, grid) < 0.01f) return t;
        }
        return null;
    }
}
