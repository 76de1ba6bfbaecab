using System.Numerics;

namespace Rollway.Platform.Render;

/// <summary>
/// Where a camera puts the world on a picture of a given aspect (width over height): the one projection the
/// window draws with and that headless tools measure with, so the two cannot disagree. The game's world is
/// left-handed; the projection mirrors X so that +X lands on the right of the picture.
/// </summary>
public readonly struct ViewProjection
{
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 clip;

    public ViewProjection(Camera camera, float aspect)
    {
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1;
        var t = camera.Transform;
        Position = t.Position;
        Forward = t.Forward;
        Up = t.Up;
        Aspect = aspect;

        // The box the camera frames, in tangents of the view angles; the picture shows it whole.
        float boxHeight = Tan(camera.FieldOfView);
        float boxWidth = camera.MinHorizontalFieldOfView > 0 ? Tan(camera.MinHorizontalFieldOfView) : boxHeight * aspect;
        TanHalfHeight = MathF.Min(MathF.Max(boxHeight, boxWidth / aspect), Tan(170));
        float tanHalfWidth = TanHalfHeight * aspect;
        // The shift moves the box's centre; as a share of the picture it is smaller where the picture is larger.
        var shift = new Vector2(camera.LensShift.X * boxWidth / tanHalfWidth, camera.LensShift.Y * boxHeight / TanHalfHeight);

        view = Matrix4x4.CreateLookAt(Position, Position + Forward, Up);
        Projection = Frustum(camera.NearPlane, camera.FarPlane, TanHalfHeight, aspect, shift);
        clip = view * Matrix4x4.Transpose(Projection);
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public float Aspect { get; }

    /// <summary>Tangent of half the vertical field actually used at this aspect.</summary>
    public float TanHalfHeight { get; }

    /// <summary>The vertical field in degrees actually used at this aspect.</summary>
    public float FieldOfView => 2 * MathF.Atan(TanHalfHeight) * 180 / MathF.PI;

    /// <summary>
    /// The projection as a column-vector matrix (what OpenGL and raylib take): a frustum mirrored along X,
    /// with the lens shift added in clip space.
    /// </summary>
    public Matrix4x4 Projection { get; }

    private static float Tan(float fieldOfView) => MathF.Tan(Math.Clamp(fieldOfView, 1, 179) * 0.5f * MathF.PI / 180);

    private static Matrix4x4 Frustum(float n, float f, float tanHalfHeight, float aspect, Vector2 shift)
    {
        float top = n * tanHalfHeight;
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
        p.M13 = -shift.X;
        p.M23 = -shift.Y;
        return p;
    }

    /// <summary>From the world to clip space, for row vectors: the projection and the view together.</summary>
    internal Matrix4x4 WorldToClip => clip;

    /// <summary>How far ahead of the camera a point is, along its forward axis.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>
    /// Where a point appears as a share of the picture: x from 0 at the left edge to 1 at the right, y from 0
    /// at the top to 1 at the bottom. False for a point behind the camera, which appears nowhere.
    /// </summary>
    public bool TryViewport(Vector3 world, out Vector2 fraction)
    {
        var c = Vector4.Transform(new Vector4(world, 1), clip);
        if (c.W <= 1e-5f)
        {
            fraction = new Vector2(float.NaN);
            return false;
        }
        fraction = new Vector2(((c.X / c.W) + 1) * 0.5f, (1 - (c.Y / c.W)) * 0.5f);
        return true;
    }

    /// <summary>A point is in the picture when it is ahead of the camera and within its four edges.</summary>
    public bool InPicture(Vector3 world)
        => TryViewport(world, out var f) && f.X >= 0 && f.X <= 1 && f.Y >= 0 && f.Y <= 1;
}
