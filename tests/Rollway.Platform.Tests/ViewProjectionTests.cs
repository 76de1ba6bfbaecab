using System.Numerics;
using Raylib_cs;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Render;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Tests;

/// <summary>
/// The projection that headless tools measure with is the one the window draws with: the same points land in
/// the same places through raylib's own view of the camera, and the framing rules hold at the picture's edges.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ViewProjectionTests : IDisposable
{
    private readonly TestScene t = new();

    public void Dispose() => t.Dispose();

    private Camera Camera(float fov, float minHorizontal, Vector2 shift, Vector3? euler = null)
    {
        var obj = t.Scene.CreateObject("camera");
        obj.Transform.Position = new Vector3(3, 8, -12);
        obj.Transform.LocalEulerAngles = euler ?? new Vector3(30, 0, 2);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.MinHorizontalFieldOfView = minHorizontal;
        camera.LensShift = shift;
        t.Frames(1);
        return camera;
    }

    private static readonly Vector3[] Points =
    [
        new(0, 1, 0), new(6, 0, 9), new(-4, 0, 3), new(12, 0, 24), new(1.5f, -3, 6), new(20, 2, 15),
    ];

    public static TheoryData<float, float, float, float, int, int> Framings => new()
    {
        { 75, 0, -0.1f, -0.2f, 540, 960 },
        { 62, 76, -0.6f, -0.4f, 540, 960 },
        { 62, 76, -0.6f, -0.4f, 1080, 1920 },
        { 62, 76, -0.6f, -0.4f, 1280, 720 },
        { 40, 0, 0, 0, 800, 800 },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void Raylib_drawing_through_the_camera_view_puts_every_point_where_the_projection_says(float fov, float minH, float sx, float sy, int width, int height)
    {
        var camera = Camera(fov, minH, new Vector2(sx, sy));
        var view = new CameraView(camera, width, height);
        var projection = new ViewProjection(camera, width / (float)height);
        // What the window does: raylib's own look-at from the Camera3D, then the projection it is given.
        var lookAt = Matrix4x4.Transpose(Raymath.MatrixLookAt(view.Camera.Position, view.Camera.Target, view.Camera.Up));
        var clip = lookAt * Matrix4x4.Transpose(view.Projection.Projection);
        foreach (var p in Points)
        {
            var c = Vector4.Transform(new Vector4(p, 1), clip);
            Assert.True(c.W > 0, $"{p} is ahead of the camera");
            var drawn = new Vector2(((c.X / c.W) + 1) * 0.5f * width, (1 - (c.Y / c.W)) * 0.5f * height);
            Assert.True(projection.TryViewport(p, out var f));
            var measured = f * new Vector2(width, height);
            Assert.True(Vector2.Distance(drawn, measured) < 0.05f, $"{p}: drawn at {drawn}, measured at {measured}");
            var (screen, _) = view.WorldToScreen(p);
            Assert.True(Vector2.Distance(screen, measured) < 0.05f, $"{p}: the window's texts would go to {screen}, not {measured}");
        }
    }

    [Fact]
    public void Without_a_shift_or_a_horizontal_minimum_it_is_raylibs_own_perspective_mirrored_so_plus_x_is_on_the_right()
    {
        var camera = Camera(50, 0, Vector2.Zero);
        var view = new CameraView(camera, 640, 480);
        var projection = new ViewProjection(camera, 640 / 480f);
        foreach (var p in Points)
        {
            var theirs = RL.GetWorldToScreenEx(p, view.Camera, 640, 480);
            Assert.True(projection.TryViewport(p, out var f));
            Assert.Equal(640 - theirs.X, f.X * 640, 1);
            Assert.Equal(theirs.Y, f.Y * 480, 1);
        }
        Assert.True(projection.TryViewport(camera.Transform.Position + camera.Transform.Forward + (camera.Transform.Right * 0.1f), out var right));
        Assert.True(right.X > 0.5f, "a point to the camera's right shows right of the middle");
    }

    [Fact]
    public void A_narrow_picture_keeps_the_horizontal_field_and_the_shift_is_a_share_of_its_half()
    {
        // Level and unrolled, so that angles off the axis are plain.
        var camera = Camera(62, 76, Vector2.Zero, Vector3.Zero);
        var eye = camera.Transform.Position;
        var edge = eye + new Vector3(MathF.Tan(38 * MathF.PI / 180), 0, 1);
        var portrait = new ViewProjection(camera, 9 / 16f);
        Assert.True(portrait.TryViewport(edge, out var p));
        Assert.Equal(1, p.X, 3);
        Assert.Equal(2 * MathF.Atan(MathF.Tan(38 * MathF.PI / 180) * 16 / 9) * 180 / MathF.PI, portrait.FieldOfView, 2);

        // A wide picture keeps the vertical field instead: 31 degrees up is its top edge.
        var landscape = new ViewProjection(camera, 16 / 9f);
        Assert.True(landscape.TryViewport(eye + new Vector3(0, MathF.Tan(31 * MathF.PI / 180), 1), out var top));
        Assert.Equal(0, top.Y, 3);
        Assert.Equal(62, landscape.FieldOfView, 2);

        camera.LensShift = new Vector2(-0.6f, -0.4f);
        var shifted = new ViewProjection(camera, 9 / 16f);
        Assert.True(shifted.TryViewport(eye + Vector3.UnitZ, out var middle));
        Assert.Equal(0.5f - 0.3f, middle.X, 3);
        // Vertically the picture is taller than the framed box, so the same share of the box is less of it.
        Assert.Equal(0.5f + (0.2f * MathF.Tan(31 * MathF.PI / 180) / MathF.Tan(shifted.FieldOfView * MathF.PI / 360)), middle.Y, 3);
        Assert.False(shifted.TryViewport(eye - Vector3.UnitZ, out _), "a point behind the camera is nowhere in the picture");
    }
}
