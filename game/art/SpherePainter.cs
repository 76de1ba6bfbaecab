using Rollway.Platform.Core;
using SkiaSharp;

namespace Rollway.Art;

/// <summary>
/// A glossy ball lit from the upper left, as the scene's light falls on the ball on the track: the same
/// look in the shop's swatches, the wordmark and the help pictures.
/// </summary>
internal static class SpherePainter
{
    public static void Draw(SKCanvas c, float cx, float cy, float r, Color color, bool contactShadow = true)
    {
        if (contactShadow)
        {
            using var shadow = Ink.Shadow(Ink.Black(0.28f), r * 0.09f);
            c.DrawOval(cx + (r * 0.08f), cy + (r * 0.93f), r * 0.78f, r * 0.16f, shadow);
        }

        var light = new SKPoint(cx - (r * 0.36f), cy - (r * 0.42f));
        SKColor[] ramp =
        [
            Ink.Sk(Ink.Shade(color, 0.42f)),
            Ink.Sk(Ink.Shade(color, 0.08f)),
            Ink.Sk(Ink.Shade(color, -0.28f)),
            Ink.Sk(Ink.Shade(color, -0.52f)),
        ];
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(light, r * 1.45f, ramp, [0f, 0.38f, 0.78f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, body);
        }

        // Light bounced off the track softens the lower edge.
        using (var rim = Ink.Stroke(Ink.White(0.10f), r * 0.06f))
        {
            c.DrawArc(new SKRect(cx - (r * 0.94f), cy - (r * 0.94f), cx + (r * 0.94f), cy + (r * 0.94f)), 30, 120, false, rim);
        }

        using var gloss = Ink.Shadow(Ink.White(0.85f), r * 0.07f);
        c.Save();
        c.Translate(cx - (r * 0.38f), cy - (r * 0.44f));
        c.RotateDegrees(-35);
        c.DrawOval(0, 0, r * 0.24f, r * 0.14f, gloss);
        c.Restore();
    }
}
