using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Presentation;

/// <summary>Keeps the scene's light 1.6 straight above the ball, on every screen.</summary>
public sealed class LightFollower : Component
{
    public SceneObject? target;

    private readonly Vector3 offset = new(0, -1.6f, 0);

    protected override void OnPostFrame() => Transform.Position = target!.Transform.Position - offset;
}
