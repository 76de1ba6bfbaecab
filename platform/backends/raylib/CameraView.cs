using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The camera of one frame as raylib draws it. The game's world is left-handed: mirroring the projection
/// along X turns it into raylib's right-handed one without touching a single position, so +X ends up on
/// the right of the screen. The projection may also be shifted sideways (a lens shift) to frame the picture.
/// </summary>
internal readonly struct CameraView
{
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 projection;
    private readonly int width;
    private readonly int height;

    public CameraView(Render.Camera camera, int width, int height)
    {
        this.width = width;
        this.height = height;
        var t = camera.Transform;
        var position = t.Position;
        Camera = new Camera3D
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Forward = t.Forward;
        Near = camera.NearPlane;
        view = Matrix4x4.CreateLookAt(Camera.Position, Camera.Target, Camera.Up);
        projection = Projection(camera, width / (float)Math.Max(height, 1));
    }

    public Camera3D Camera { get; }
    public Vector3 Forward { get; }
    public float Near { get; }

    /// <summary>
    /// The projection as a column-vector matrix (what raylib's matrix fields hold): an OpenGL frustum,
    /// mirrored along X, with the lens shift added in clip space.
    /// </summary>
    private static Matrix4x4 Projection(Render.Camera camera, float aspect)
    {
        float n = camera.NearPlane, f = camera.FarPlane;
        float top = n * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180);
        float right = top * aspect;
        var p = new Matrix4x4
        {
            M11 = -n / right,
            M22 = n / top,
            M33 = -(f + n) / (f - n),
            M34 = -2 * f * n / (f - n),
            M43 = -1,
        };
        // clip.x += shift.x * clip.w, and clip.w = -z in view space.
        p.M13 = -camera.LensShift.X;
        p.M23 = -camera.LensShift.Y;
        return p;
    }

    /// <summary>Starts drawing in 3D with this view. Pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        RL.BeginMode3D(Camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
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
        var eye = Vector4.Transform(new Vector4(world, 1), view);
        var clip = Vector4.Transform(eye, Matrix4x4.Transpose(projection));
        float depth = Vector3.Dot(world - Camera.Position, Forward);
        if (clip.W <= 1e-5f) return (new Vector2(float.NaN), depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2((ndc.X + 1) * 0.5f * width, (1 - ndc.Y) * 0.5f * height), depth);
    }
}
