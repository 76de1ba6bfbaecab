using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Physics;

/// <summary>
/// Makes the collider on the same object a moving body under gravity. While the object is inactive the
/// body is out of the simulation; it comes back where the transform stands.
/// </summary>
public sealed class RigidBody : Component
{
    private RigidBodyConstraints constraints;
    private Vector3 velocity;
    private bool useGravity = true;

    public float Mass { get; set; } = 1;

    /// <summary>Share of the linear velocity lost per physics step (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Share of the spin lost per physics step.</summary>
    public float AngularDrag { get; set; } = 0.005f;

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Live is { } body) body.AffectedByGravity = value;
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Live is { } body) body.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it wakes a sleeping body.</summary>
    public Vector3 Velocity
    {
        get => Live is { } body ? PhysicsWorld.ToVector(body.Velocity) : velocity;
        set
        {
            velocity = value;
            if (Live is { } body) body.Velocity = PhysicsWorld.ToJVector(value);
        }
    }

    public Vector3 AngularVelocity => Live is { } body ? PhysicsWorld.ToVector(body.AngularVelocity) : Vector3.Zero;

    public bool IsSleeping => Live is not { IsActive: true };

    /// <summary>Puts the body to sleep at once: it stops and stays where it is shown until something wakes it.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        if (Live is not null) Scene.Physics.Sleep(Collider!);
    }

    internal Collider? Collider { get; set; }

    private Jitter2.Dynamics.RigidBody? Live => Collider is { Enabled: true, Body: { } body } ? body : null;

    internal void ApplyTo(Jitter2.Dynamics.RigidBody body)
    {
        body.AffectedByGravity = useGravity;
        body.Damping = (Math.Clamp(Drag, 0, 1), Math.Clamp(AngularDrag, 0, 1));
        body.AllowedMotion = PhysicsWorld.ToMotionAxes(constraints);
        body.Velocity = PhysicsWorld.ToJVector(velocity);
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (RigidBody)source;
        Mass = s.Mass;
        Drag = s.Drag;
        AngularDrag = s.AngularDrag;
        useGravity = s.useGravity;
        constraints = s.constraints;
    }
}
