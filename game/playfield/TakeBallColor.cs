using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Playfield;

/// <summary>
/// Gives the burst on its object the ball's colour when it is made, so an explosion is made of the ball's own
/// pieces, and its flash the same hue at full brightness: against the light sky a vivid colour reads, a
/// pale one does not.
/// </summary>
public sealed class TakeBallColor : Component
{
    /// <summary>How far towards white the flash's colour goes after it is brought to full brightness.</summary>
    public float flashLighten = 0.15f;

    protected override void OnCreated()
    {
        var burst = SceneObject.GetComponent<ParticleBurst>();
        var ball = Scene.FindWithTag("Ball")?.GetComponent<MeshRenderer>();
        if (burst is null || ball is null) return;
        var c = ball.Color;
        burst.Color = c;
        float top = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var vivid = top > 0 ? new Color(c.R / top, c.G / top, c.B / top, 1) : Color.White;
        burst.FlashColor = Color.Lerp(vivid, Color.White, flashLighten).WithAlpha(burst.FlashColor.A);
    }
}
