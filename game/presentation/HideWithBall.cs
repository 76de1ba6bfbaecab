using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Presentation;

/// <summary>Hides its object's renderer while the ball is hidden: a ball that has burst casts no shadow.</summary>
public sealed class HideWithBall : Component
{
    public SceneObject? ball;

    private MeshRenderer? look;

    protected override void OnCreated() => look = SceneObject.GetComponent<MeshRenderer>();

    protected override void OnPostFrame()
    {
        if (look is not null && ball is not null) look.Visible = ball.ActiveInHierarchy;
    }
}
