using System.Numerics;
using Jitter2.Collision.Shapes;
using Rollway.Platform.Core;

namespace Rollway.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, before the object's scale), centred on the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var size = Vector3.Abs(Size * lossyScale);
        return new BoxShape(MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f), MathF.Max(size.Z, 1e-3f));
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        base.CopySettingsFrom(source, map);
        Size = ((BoxCollider)source).Size;
    }
}
