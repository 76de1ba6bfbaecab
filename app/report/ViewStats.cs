using System.Text.Json;
using System.Numerics;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.SceneSetup;

namespace Rollway;

/// <summary>
/// How the run is framed: frame by frame while the ball rolls on the track, whether the next 4 and the next 8
/// tiles are in the picture, each with its whole top face, and how large and where the ball is drawn. Measured
/// through the same projection the window draws with, at the window's aspect, so it holds headless too.
/// Sampled after each frame, without allocating.
/// </summary>
public sealed class ViewStats
{
    public const int Near = 4;
    public const int Far = 8;

    /// <summary>The ball's mesh is a sphere of this radius at scale 1.</summary>
    private const float BallRadius = 0.5f;

    /// <summary>The ball's drawn widths are counted in steps of this, for their median.</summary>
    private const double SizeStep = 1e-4;

    private readonly List<SceneObject> tiles = new(64);
    private readonly bool[] seen = new bool[Far + 1];
    private readonly bool[] found = new bool[Far + 1];
    private readonly long[] sizes = new long[(int)(1 / SizeStep) + 1];
    private double ballXMin = double.PositiveInfinity, ballXMax = double.NegativeInfinity;
    private double ballYMin = double.PositiveInfinity, ballYMax = double.NegativeInfinity;
    private RigidBody? body;
    private Ball? bodyOf;

    /// <summary>Frames in which the ball rolled on the track.</summary>
    public long RollingFrames { get; private set; }

    /// <summary>Rolling frames in which the next <see cref="Near"/> tiles were all in the picture.</summary>
    public long NearFrames { get; private set; }

    /// <summary>Rolling frames in which the next <see cref="Far"/> tiles were all in the picture.</summary>
    public long FarFrames { get; private set; }

    /// <summary>Percentage of rolling frames with the next 4 tiles in the picture (100 with no rolling frame).</summary>
    public double Ahead4 => Percent(NearFrames);

    public double Ahead8 => Percent(FarFrames);

    private double Percent(long frames) => RollingFrames == 0 ? 100 : 100.0 * frames / RollingFrames;

    /// <summary>The ball's smallest drawn width over rolling frames, as a share of the picture's smaller side.</summary>
    public double BallSizeSmallest { get; private set; } = double.PositiveInfinity;

    /// <summary>The median of the same widths, to the nearest ten-thousandth.</summary>
    public double BallSizeMedian
    {
        get
        {
            long seen = 0;
            for (int i = 0; i < sizes.Length; i++)
            {
                seen += sizes[i];
                if (seen * 2 >= RollingFrames && seen > 0) return i * SizeStep;
            }
            return 0;
        }
    }

    /// <summary>Where the ball's centre was drawn, as shares of the picture's width (0 left) and height (0 top).</summary>
    public (double Min, double Max) BallX => (ballXMin, ballXMax);

    public (double Min, double Max) BallY => (ballYMin, ballYMax);

    /// <summary>Call once after every frame, with the frame's game time and the picture's width over height.</summary>
    public void Sample(Scene scene, Ball ball, float frameSeconds, float aspect)
    {
        if (!ReferenceEquals(bodyOf, ball))
        {
            bodyOf = ball;
            body = ball.SceneObject.GetComponent<RigidBody>();
        }
        var camera = scene.Rendering.MainCamera;
        float vy = body?.Velocity.Y ?? 0;
        bool rolling = ball.CurrentState == Ball.State.ROLL && ball.SceneObject.ActiveInHierarchy
            && MathF.Abs(vy) < MotionStats.OnTrackVerticalSpeed && frameSeconds > 0;
        if (!rolling || camera is null) return;

        var projection = new ViewProjection(camera, aspect);
        var at = ball.Transform.Position;
        int here = StepsAlong(at.X, at.Z);
        Array.Clear(seen);
        Array.Clear(found);
        scene.FindAllWithTag("LevelItem", tiles);
        foreach (var tile in tiles)
        {
            var middle = tile.Transform.Position + new Vector3(TrackLayout.FloorOffsetX, 0, 0);
            int ahead = StepsAlong(middle.X, middle.Z) - here;
            if (ahead < 1 || ahead > Far) continue;
            found[ahead] = true;
            seen[ahead] = TopInPicture(projection, middle);
        }

        RollingFrames++;
        if (AllSeen(Near)) NearFrames++;
        if (AllSeen(Far)) FarFrames++;
        SampleBall(projection, at, ball.Transform.LocalScale.X * BallRadius);
    }

    /// <summary>
    /// The ball's drawn width is that of its outline, between the two planes through the eye and the picture's
    /// vertical that touch the sphere: away from the picture's middle, wider than its diameter over its depth. A
    /// ball that is not ahead of the eye counts as drawn nowhere: no width, at -1 across and down.
    /// </summary>
    private void SampleBall(in ViewProjection projection, Vector3 centre, float radius)
    {
        double x = -1, y = -1, size = 0;
        var right = Vector3.Cross(projection.Up, projection.Forward);
        var d = centre - projection.Position;
        float across = Vector3.Dot(d, right), deep = Vector3.Dot(d, projection.Forward);
        float reach = MathF.Sqrt((across * across) + (deep * deep));
        if (deep > 0 && reach > radius && projection.TryViewport(centre, out var middle))
        {
            float heading = MathF.Atan2(across, deep), spread = MathF.Asin(radius / reach);
            float touch = MathF.Sqrt((reach * reach) - (radius * radius));
            var level = projection.Position + (projection.Up * Vector3.Dot(d, projection.Up));
            var a = level + (((right * MathF.Sin(heading - spread)) + (projection.Forward * MathF.Cos(heading - spread))) * touch);
            var b = level + (((right * MathF.Sin(heading + spread)) + (projection.Forward * MathF.Cos(heading + spread))) * touch);
            if (projection.TryViewport(a, out var left) && projection.TryViewport(b, out var far))
            {
                // From a share of the width to one of the smaller side.
                size = MathF.Abs(far.X - left.X) * MathF.Max(1, projection.Aspect);
            }
            x = middle.X;
            y = middle.Y;
        }
        BallSizeSmallest = Math.Min(BallSizeSmallest, size);
        sizes[(int)Math.Clamp(Math.Round(size / SizeStep), 0, sizes.Length - 1)]++;
        ballXMin = Math.Min(ballXMin, x);
        ballXMax = Math.Max(ballXMax, x);
        ballYMin = Math.Min(ballYMin, y);
        ballYMax = Math.Max(ballYMax, y);
    }

    /// <summary>Every tile step goes one tile along +X or +Z, so a tile's place in the chain is its column plus its row.</summary>
    private static int StepsAlong(float x, float z)
        => (int)MathF.Round(x / TrackLayout.TileSize) + (int)MathF.Round(z / TrackLayout.TileSize);

    private static bool TopInPicture(in ViewProjection projection, Vector3 middle)
    {
        const float half = TrackLayout.TileSize / 2;
        return projection.InPicture(middle + new Vector3(-half, 0, -half))
            && projection.InPicture(middle + new Vector3(half, 0, -half))
            && projection.InPicture(middle + new Vector3(-half, 0, half))
            && projection.InPicture(middle + new Vector3(half, 0, half));
    }

    private bool AllSeen(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            if (!found[i] || !seen[i]) return false;
        }
        return true;
    }

    /// <summary>The report's "view".</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("view");
        w.WriteNumber("rollingFrames", RollingFrames);
        w.WriteNumber("ahead4", Math.Round(Ahead4, 2));
        w.WriteNumber("ahead8", Math.Round(Ahead8, 2));
        Pair(w, "ballSize", BallSizeSmallest, BallSizeMedian);
        Pair(w, "ballX", ballXMin, ballXMax);
        Pair(w, "ballY", ballYMin, ballYMax);
        w.WriteEndObject();
    }

    /// <summary>Two numbers of the ball's framing; none before the ball has rolled.</summary>
    private void Pair(Utf8JsonWriter w, string name, double first, double second)
    {
        w.WriteStartArray(name);
        if (RollingFrames > 0)
        {
            w.WriteNumberValue(Math.Round(first, 4));
            w.WriteNumberValue(Math.Round(second, 4));
        }
        w.WriteEndArray();
    }
}
