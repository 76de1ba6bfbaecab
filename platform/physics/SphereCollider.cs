using System.Numerics;
using Jitter2.Collision.Shapes;
using Rollway.Platform.Core;

namespace Rollway.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (before the object's scale, of which the largest axis counts).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        return MathF.Max(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(WorldRadius(lossyScale));

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        base.CopySettingsFrom(source, map);
        Radius = ((SphereCollider)source).Radius;
    }
}
