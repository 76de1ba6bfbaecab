using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Presentation;

/// <summary>
/// A soft dark blob under the ball as its shadow: sized from the ball's scale, lying just above the ball's
/// bottom, and invisible once it would be below the tiles' top (the ball has left the track).
/// </summary>
public sealed class BallShadowFollower : Component
{
    public const float HideBelow = -0.02f;

    public SceneObject? target;

    private Vector3 targetScale = Vector3.Zero;
    private Vector3 offset = Vector3.Zero;
    private readonly Vector3 scaleFactor = new(1.333f, 1.333f, 1);
    private readonly Color hideColor = new(0, 0, 0, 0);
    private readonly Color showColor = new(0, 0, 0, 0.8f);
    private MeshRenderer? blob;

    protected override void OnCreated() => blob = SceneObject.GetComponent<MeshRenderer>();

    protected override void OnPostFrame()
    {
        var t = target!.Transform;
        targetScale = t.LocalScale;
        offset.Y = (0.5f * targetScale.Y) - 0.05f;
        targetScale *= scaleFactor;
        Transform.Position = t.Position - offset;
        Transform.LocalScale = targetScale;
        if (blob is not null) blob.Color = Transform.Position.Y < HideBelow ? hideColor : showColor;
    }
}
