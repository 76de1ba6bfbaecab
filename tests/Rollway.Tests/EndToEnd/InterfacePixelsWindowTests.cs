using System.Numerics;
using Rollway.Art;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The interface's cheap ways of drawing (texels read nearest where a sprite is drawn at its own size, a card's body
/// filled, plain fills without a texture, the backdrop cleared to) give the very picture that raylib's smooth,
/// mipmapped, blended quads give: every sprite of the game's art, at its own size, stretched, shrunk, tinted and
/// faded, with texts and fills among them, in pictures where the art is drawn at its own size, larger and smaller
/// (where only the fills differ from raylib's way).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InterfacePixelsWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-pixels-");

    public InterfacePixelsWindowTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>A variant of a sprite on the page: its size against its natural size, and its colour.</summary>
    private readonly record struct Look(Vector2 Stretch, Color Color);

    private static readonly Look[] Looks =
    [
        new(Vector2.One, Color.White),
        new(new Vector2(1.5f, 1.25f), Color.White),
        new(Vector2.One, new Color(0.9f, 0.5f, 0.3f, 1)),
        new(new Vector2(1.25f, 1.5f), Color.White.WithAlpha(0.6f)),
    ];

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 2560)]
    [InlineData(720, 1280)]
    public void Every_sprite_text_and_fill_comes_out_as_raylib_s_smooth_quads_draw_it_to_the_bit(int width, int height)
    {
        var art = UiArt.Create();
        var log = new EngineLog();
        using var backend = RaylibBackend.Open(new WindowOptions { Width = 180, Height = 320, Antialiasing = false, Sound = false }, log);
        backend.DrawOffscreen(width, height);
        var screen = (RaylibScreen2D)backend.Screen2D;

        var queue = new Queue<(Sprite Sprite, Look Look)>(art.All.SelectMany(s => Looks.Select(l => (s, l))));
        for (int page = 0; queue.Count > 0; page++)
        {
            using var scene = new Scene(backend);
            var canvas = Canvas.Create(scene, "page");
            Fill(scene, canvas, new Rect2D(0, 0, 720, 1280), new Color(0.3f, 0.35f, 0.4f, 1));
            Fill(scene, canvas, new Rect2D(40, 40, 300, 120), new Color(0.9f, 0.9f, 0.2f, 1));
            Lay(scene, canvas, queue);
            Fill(scene, canvas, new Rect2D(0, 600, 720, 200), new Color(0, 0, 0, 0.35f));
            Text(scene, canvas, new Rect2D(20, 1160, 680, 100), 48, "Score: 1234 ½ ↻");
            Text(scene, canvas, new Rect2D(20, 1060, 680, 100), 41, "Best: 5678 Ünïcode");
            scene.Tick(1f / 60);

            string fast = Path.Combine(dir.FullName, page + "-fast.png"), plain = Path.Combine(dir.FullName, page + "-plain.png");
            Assert.True(backend.SaveScreenshot(scene, fast), "the picture is saved");
            screen.Shortcuts = false;
            Assert.True(backend.SaveScreenshot(scene, plain), "the picture is saved");
            screen.Shortcuts = true;

            var a = PngImage.Load(fast);
            var b = PngImage.Load(plain);
            Assert.Equal((width, height), (a.Width, a.Height));
            int differ = 0;
            (int X, int Y) first = (-1, -1);
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (a[x, y] == b[x, y]) continue;
                    if (differ++ == 0) first = (x, y);
                }
            }
            if (differ > 0) Assert.Fail($"page {page} at {width} x {height}: {differ} pixels differ, the first at {first}: {a[first.X, first.Y]} drawn cheaply, {b[first.X, first.Y]} smoothly");
        }
    }

    /// <summary>As many of the waiting looks as fit on the page, row by row in canvas units from the top left.</summary>
    private static void Lay(Scene scene, Canvas canvas, Queue<(Sprite Sprite, Look Look)> queue)
    {
        float x = 0, y = 170, row = 0;
        while (queue.TryPeek(out var next))
        {
            var size = Vector2.Min(next.Sprite.Size * next.Look.Stretch, new Vector2(700, 1000));
            if (x + size.X > 720)
            {
                x = 0;
                y += row + 4;
                row = 0;
            }
            if (y + size.Y > 1050) return;
            queue.Dequeue();
            var image = Rect(scene, canvas, new Rect2D(x + 0.37f, y + 0.61f, size.X, size.Y)).SceneObject.AddComponent<Image>();
            image.Sprite = next.Sprite;
            image.Color = next.Look.Color;
            x += size.X + 4;
            row = MathF.Max(row, size.Y);
        }
    }

    private static void Fill(Scene scene, Canvas canvas, Rect2D area, Color color)
        => Rect(scene, canvas, area).SceneObject.AddComponent<Image>().Color = color;

    private static void Text(Scene scene, Canvas canvas, Rect2D area, float size, string text)
    {
        var label = Rect(scene, canvas, area).SceneObject.AddComponent<Label>();
        label.Style = new TextStyle { Size = size, Weight = FontWeight.Bold, Align = TextAlign.Left, VAlign = TextVAlign.Middle };
        label.Color = new Color(0.95f, 0.95f, 1, 1);
        label.Text = text;
    }

    /// <summary>A rectangle of the canvas's safe area, in units from its top left.</summary>
    private static UiRect Rect(Scene scene, Canvas canvas, Rect2D area)
    {
        var rect = scene.CreateObject("r", canvas.SafeArea.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(area.X, -area.Y);
        rect.Size = new Vector2(area.Width, area.Height);
        return rect;
    }
}
