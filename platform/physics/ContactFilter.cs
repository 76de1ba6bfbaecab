using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Platform.Physics;

/// <summary>
/// Decides every contact the narrow phase finds. Pairs with an inactive collider are dropped; pairs with a
/// trigger are recorded as overlaps and dropped, so a trigger never pushes. A sphere resting on the top of
/// an upright box gets a flat-floor contact instead of the one found, so that a ball rolling over the seam
/// between two boxes of equal height meets no edge and never hops. The probe of
/// <see cref="PhysicsWorld.Prepare"/> meets solid static colliders only.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    /// <summary>How vertical a normal must be for the contact to count as floor (cosine of 45 degrees).</summary>
    private const float FloorNormal = 0.7f;

    /// <summary>How far, as a share of its radius, the sphere's centre may stand beyond the box's top and still rest on it.</summary>
    private const float EdgeMargin = 0.3f;

    private readonly PhysicsWorld physics;
    private readonly TriangleEdgeCollisionFilter fallback = new();

    public ContactFilter(PhysicsWorld physics) => this.physics = physics;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = physics.ColliderOf(shapeA);
        var b = physics.ColliderOf(shapeB);
        bool probeA = ReferenceEquals(shapeA.RigidBody.Tag, PhysicsWorld.Probe);
        if (probeA || ReferenceEquals(shapeB.RigidBody.Tag, PhysicsWorld.Probe))
        {
            // The load-time probe touches solid static colliders only, inactive ones too; its contacts are shaped as a ball's are.
            var other = probeA ? b : a;
            if (other is null || other.IsTrigger || other.IsDynamic) return false;
        }
        else
        {
            if (a is null || b is null || !a.Enabled || !b.Enabled) return false;
            if (a.IsTrigger || b.IsTrigger)
            {
                if (a.IsTrigger && !b.IsTrigger) physics.RecordOverlap(a, b);
                else if (b.IsTrigger && !a.IsTrigger) physics.RecordOverlap(b, a);
                return false;
            }
        }
        if (MathF.Abs(normal.Y) >= FloorNormal)
        {
            if (shapeA is BoxShape boxA && shapeB is SphereShape sphereB && TryFloor(boxA, sphereB, out var top, out var bottom))
            {
                // The contact pushes B along the normal: B is the sphere, so the normal points up.
                pointA = top;
                pointB = bottom;
                normal = JVector.UnitY;
                penetration = top.Y - bottom.Y;
                return true;
            }
            if (shapeA is SphereShape sphereA && shapeB is BoxShape boxB && TryFloor(boxB, sphereA, out top, out bottom))
            {
                pointA = bottom;
                pointB = top;
                normal = -JVector.UnitY;
                penetration = top.Y - bottom.Y;
                return true;
            }
        }
        return fallback.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>The point on the box's top straight below the sphere's centre, and the sphere's lowest point.</summary>
    private static bool TryFloor(BoxShape box, SphereShape sphere, out JVector top, out JVector bottom)
    {
        top = default;
        bottom = default;
        var boxBody = box.RigidBody;
        var o = boxBody.Orientation;
        if (MathF.Abs(o.W) < 0.99999f) return false;
        var centre = sphere.RigidBody.Position;
        var boxPosition = boxBody.Position;
        var half = box.Size * 0.5f;
        float r = sphere.Radius;
        float topY = boxPosition.Y + half.Y;
        if (centre.Y < topY) return false;
        float margin = r * EdgeMargin;
        if (MathF.Abs(centre.X - boxPosition.X) > half.X + margin || MathF.Abs(centre.Z - boxPosition.Z) > half.Z + margin) return false;
        top = new JVector(centre.X, topY, centre.Z);
        bottom = new JVector(centre.X, centre.Y - r, centre.Z);
        return true;
    }
}
