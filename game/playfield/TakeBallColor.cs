using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Playfield;

/// <summary>Gives the burst on its object the ball's colour when it is made, so an explosion is made of the ball's own pieces.</summary>
public sealed class TakeBallColor : Component
{
    protected override void OnCreated()
    {
        var burst = SceneObject.GetComponent<ParticleBurst>();
        var ball = Scene.FindWithTag("Ball")?.GetComponent<MeshRenderer>();
        if (burst is not null && ball is not null) burst.Color = ball.Color;
    }
}
