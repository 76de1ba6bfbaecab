using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Physics;

/// <summary>
/// A collision shape at its object's origin. Without a <see cref="RigidBody"/> on the same object it is
/// static and follows its transform whenever the game moves it. A trigger reports what enters it and never
/// pushes anything.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public float Friction { get; set; }
    public float Restitution { get; set; }

    internal Jitter2.Dynamics.RigidBody? Body { get; set; }
    internal RigidBody? Attached { get; set; }
    internal bool Enabled { get; set; }
    internal int PhysicsId { get; set; } = -1;

    /// <summary>The pose the transform last had from the physics, or last moved the body to.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>A moving body's pose before the latest step: the far end of what is drawn between steps.</summary>
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    internal Vector3 SyncedScale { get; set; }

    internal bool IsDynamic => Attached is not null;

    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    protected override void OnActivated() => Scene.Physics.Enable(this);

    protected override void OnDeactivated() => Scene.Physics.Disable(this);

    protected override void OnDestroyed() => Scene.Physics.Remove(this);

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Collider)source;
        IsTrigger = s.IsTrigger;
        Friction = s.Friction;
        Restitution = s.Restitution;
    }
}
