using System.Text.Json;
using System.Numerics;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.SceneSetup;

namespace Rollway;

/// <summary>
/// How much of the track ahead the player sees: frame by frame while the ball rolls on the track, whether the
/// next 4 and the next 8 tiles are in the picture, each with its whole top face. Measured through the same
/// projection the window draws with, at the window's aspect, so it holds headless too. Sampled after each
/// frame, without allocating.
/// </summary>
public sealed class ViewStats
{
    public const int Near = 4;
    public const int Far = 8;

    private readonly List<SceneObject> tiles = new(64);
    private readonly bool[] seen = new bool[Far + 1];
    private readonly bool[] found = new bool[Far + 1];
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
        w.WriteEndObject();
    }
}
