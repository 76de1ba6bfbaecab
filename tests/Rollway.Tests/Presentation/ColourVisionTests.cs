using System.Numerics;
using Rollway.Flow;
using Rollway.Presentation;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using static Rollway.Tests.Playfield.PlayfieldProbe;

namespace Rollway.Tests.Presentation;

/// <summary>
/// A pickup against the ball as players with each common kind of colour blindness see them: the scene's own
/// light, camera and materials, put through the lit shader's sums, then through the full-strength Machado (2009)
/// matrices in linear light. Every ball colour the shop sells keeps a contrast ratio of at least 3:1 with the
/// pickup's coin and with its band of light.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ColourVisionTests : IDisposable
{
    private static readonly (string Kind, Matrix4x4 M)[] Kinds =
    [
        ("normal", Matrix4x4.Identity),
        ("protanopia", Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_ball_colour_is_at_least_three_times_darker_than_a_pickup_under_every_kind_of_colour_vision()
    {
        GameController.GameStart();
        game.Frames(2);
        var scene = new Lighting(game.Scene.Objects.Select(o => o.GetComponent<Light>()).Single(l => l is not null)!);
        var ball = game.Ball.SceneObject;
        var ballLook = ball.GetComponent<MeshRenderer>()!.Material;
        var camera = ball.Transform.Position + game.Scene.Objects.Select(o => o.GetComponent<CameraFollower>()).Single(c => c is not null)!.Offsets;

        var pickup = PickupOf(game.EveryTile().First());
        var coin = pickup.GetComponent<MeshRenderer>()!.Material;
        var band = pickup.Transform.Children.Select(c => c.Owner).Single(c => c.Name == "halo").GetComponent<MeshRenderer>()!.Material;
        Assert.True(band.Unlit);
        // The coin at its darkest: a face turned away from both lights has the ambient and its own light only.
        var surfaces = new[] { ("coin", Clamp(Rgb(coin.Color) * (scene.Ambient + new Vector3(coin.Emission)))), ("band", Rgb(band.Color)) };

        var low = new List<string>();
        foreach (var colour in GameData.BallColors)
        {
            foreach (var (kind, m) in Kinds)
            {
                float ballLight = Luminance(scene.MeanOfSphere(ball.Transform.Position, ball.Transform.LocalScale.X / 2, camera, Rgb(colour), ballLook.Gloss, m));
                foreach (var (name, surface) in surfaces)
                {
                    float ratio = (Luminance(Simulate(surface, m)) + 0.05f) / (ballLight + 0.05f);
                    if (ratio < 3) low.Add($"ball {colour} against the {name}, {kind}: {ratio:0.00}");
                }
            }
        }
        Assert.True(low.Count == 0, string.Join("\n", low));
    }

    /// <summary>The scene's light as the lit shader takes it.</summary>
    private sealed class Lighting(Light light)
    {
        public Vector3 Ambient { get; } = Rgb(light.Ambient);
        private readonly Vector3 key = Rgb(light.Color) * light.KeyIntensity;
        private readonly Vector3 toKey = -Vector3.Normalize(light.KeyDirection);
        private readonly Vector3 point = Rgb(light.Color) * light.Intensity;
        private readonly Vector3 pointAt = light.Transform.Position;
        private readonly float range = MathF.Max(light.Range, 0.01f);

        /// <summary>The shader's colour of a lit surface, as the window shows it.</summary>
        public Vector3 Shade(Vector3 colour, Vector3 n, Vector3 at, Vector3 eye, float gloss)
        {
            var v = Vector3.Normalize(eye - at);
            var toPoint = pointAt - at;
            float distance = toPoint.Length();
            var pl = toPoint / MathF.Max(distance, 1e-4f);
            float fall = Math.Clamp(1 - (distance / range), 0, 1);
            fall *= fall;
            var lit = Ambient + (key * MathF.Max(Vector3.Dot(n, toKey), 0)) + (point * MathF.Max(Vector3.Dot(n, pl), 0) * fall);
            float shininess = 8 + (88 * gloss);
            float spec = (0.3f * MathF.Pow(MathF.Max(Vector3.Dot(n, Vector3.Normalize(toKey + v)), 0), shininess))
                + (MathF.Pow(MathF.Max(Vector3.Dot(n, Vector3.Normalize(pl + v)), 0), shininess) * fall);
            float rim = MathF.Pow(1 - MathF.Max(Vector3.Dot(n, v), 0), 3) * 0.25f;
            return Clamp((colour * lit) + new Vector3((spec * gloss * 0.9f) + (rim * gloss)));
        }

        /// <summary>The mean linear colour, as seen through <paramref name="m"/>, of a lit sphere's picture from <paramref name="eye"/>.</summary>
        public Vector3 MeanOfSphere(Vector3 centre, float radius, Vector3 eye, Vector3 colour, float gloss, Matrix4x4 m)
        {
            const int Steps = 64;
            var w = Vector3.Normalize(eye - centre);
            var u = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, w));
            var up = Vector3.Cross(w, u);
            var sum = Vector3.Zero;
            int count = 0;
            for (int i = 0; i < Steps; i++)
            {
                for (int j = 0; j < Steps; j++)
                {
                    float x = (((i + 0.5f) / Steps) * 2) - 1, y = (((j + 0.5f) / Steps) * 2) - 1;
                    if ((x * x) + (y * y) >= 1) continue;
                    var n = (u * x) + (up * y) + (w * MathF.Sqrt(1 - (x * x) - (y * y)));
                    sum += Simulate(Shade(colour, n, centre + (n * radius), eye, gloss), m);
                    count++;
                }
            }
            return sum / count;
        }
    }

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i)
        => new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector3 Clamp(Vector3 c) => Vector3.Clamp(c, Vector3.Zero, Vector3.One);

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>A window colour in linear light as a player with the kind of vision <paramref name="m"/> (by rows) sees it.</summary>
    private static Vector3 Simulate(Vector3 c, Matrix4x4 m)
    {
        var l = new Vector3(Linear(c.X), Linear(c.Y), Linear(c.Z));
        return Clamp(new Vector3(
            (m.M11 * l.X) + (m.M12 * l.Y) + (m.M13 * l.Z),
            (m.M21 * l.X) + (m.M22 * l.Y) + (m.M23 * l.Z),
            (m.M31 * l.X) + (m.M32 * l.Y) + (m.M33 * l.Z)));
    }

    private static float Luminance(Vector3 l) => (0.2126f * l.X) + (0.7152f * l.Y) + (0.0722f * l.Z);
}
