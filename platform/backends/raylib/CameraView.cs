using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The camera of one frame as raylib draws it, through the game's own <see cref="ViewProjection"/>: the world
/// is left-handed, and the projection's mirror along X turns it into raylib's right-handed one without
/// touching a single position, so +X ends up on the right of the screen.
/// </summary>
internal readonly struct CameraView
{
    private readonly int width;
    private readonly int height;

    public CameraView(Render.Camera camera, int width, int height)
    {
        this.width = width;
        this.height = height;
        Projection = new ViewProjection(camera, width / (float)Math.Max(height, 1));
        Camera = new Camera3D
        {
            Position = Projection.Position,
            Target = Projection.Position + Projection.Forward,
            Up = Projection.Up,
            FovY = Projection.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Near = camera.NearPlane;
    }

    public Camera3D Camera { get; }
    public ViewProjection Projection { get; }
    public Vector3 Forward => Projection.Forward;
    public float Near { get; }

    /// <summary>Starts drawing in 3D with this view. Pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        RL.BeginMode3D(Camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Projection.Projection);
        // Mirroring turns every triangle round, so the faces that point away are now the front ones.
        Rlgl.SetCullFace(0);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
    }

    /// <summary>Where a point of the world appears on screen, in pixels from the top left, and how far ahead it is.</summary>
    public (Vector2 Screen, float Depth) WorldToScreen(Vector3 world)
    {
        float depth = Projection.Depth(world);
        if (!Projection.TryViewport(world, out var f)) return (new Vector2(float.NaN), depth);
        return (new Vector2(f.X * width, f.Y * height), depth);
    }
}
