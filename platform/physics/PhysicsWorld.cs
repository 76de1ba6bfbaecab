using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Platform.Core;
using Rollway.Platform.Time;

namespace Rollway.Platform.Physics;

/// <summary>
/// The scene's physics on Jitter2: one body per collider, stepped on the main thread. Before each step the
/// bodies take the poses that the game gave their transforms; after it, moving bodies give theirs back and
/// triggers that began to overlap report it. After a frame's steps, moving bodies are shown between their
/// last two poses (<see cref="PresentInterpolated"/>), so that they move on every frame whatever the frame
/// rate; the body itself keeps its own pose, and only a transform that the game has moved since moves it.
/// Fixed-step code that runs before a frame's first step sees that shown pose on the transform; the body's
/// own state is on <see cref="RigidBody"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly World world;
    private readonly List<Collider> enabled = new(128);
    private readonly List<Collider?> byId = new(128);
    private readonly ContactFilter filter;
    private HashSet<long> overlapsNow = new(64);
    private HashSet<long> overlapsBefore = new(64);
    private long stepTicks;

    /// <summary>The tag of the probe that <see cref="Prepare"/> sends over the world.</summary>
    internal static readonly object Probe = new();

    /// <summary>
    /// A little more than the second after which resting bodies go to sleep: after it every body moved before
    /// has gone to sleep, in the same step, and the world has sized its list of islands to put to sleep.
    /// </summary>
    private const int PrepareSteps = 60;

    /// <summary>
    /// Contacts that <see cref="Prepare"/> makes at the least. Pairs fall into the parts of the world's table of
    /// contacts by a hash that changes from process to process; with this many, a part left empty is most unlikely.
    /// </summary>
    private const int PreparePairs = 200;

    private static Task? codeWarmUp;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World { SubstepCount = 1 };
        world.Gravity = new JVector(0, -9.81f, 0);
        filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;
    }

    public Vector3 Gravity
    {
        get => ToVector(world.Gravity);
        set => world.Gravity = ToJVector(value);
    }

    public long StepCount { get; private set; }

    /// <summary>Average cost of a physics step so far, in microseconds.</summary>
    public double MicrosecondsPerStep => StepCount == 0 ? 0 : stepTicks * 1e6 / Stopwatch.Frequency / StepCount;

    public void ResetTimings()
    {
        StepCount = 0;
        stepTicks = 0;
    }

    public int EnabledColliderCount => enabled.Count;

    internal void Enable(Collider c)
    {
        if (c.Enabled) return;
        var t = c.Transform;
        if (c.Body is null)
        {
            var body = world.CreateRigidBody();
            body.Tag = c;
            c.SyncedScale = t.LossyScale;
            body.AddShape(c.CreateShape(c.SyncedScale), MassInertiaUpdateMode.Update);
            var rb = c.SceneObject.GetComponent<RigidBody>();
            if (rb is not null)
            {
                c.Attached = rb;
                rb.Collider = c;
                body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
            c.Body = body;
            c.PhysicsId = byId.Count;
            byId.Add(c);
        }
        var b = c.Body;
        b.Friction = c.Friction;
        b.Restitution = c.Restitution;
        c.Enabled = true;
        enabled.Add(c);
        MoveBody(c, t.Position, t.Rotation);
        if (c.Attached is { } attached)
        {
            // Back from being inactive it is shown where it comes back, with nothing of its old path.
            c.PreviousPosition = c.SyncedPosition;
            c.PreviousRotation = c.SyncedRotation;
            b.MotionType = MotionType.Dynamic;
            attached.ApplyTo(b);
            b.SetActivationState(true);
        }
    }

    internal void Disable(Collider c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        enabled.Remove(c);
        // Saved contacts would go on holding up whatever rested on it.
        c.Body?.ClearContactCache();
        if (c.IsDynamic) c.Body!.MotionType = MotionType.Static;
        else if (!c.IsTrigger) WakeDynamicBodies();
    }

    /// <summary>Something may have rested on a collider that just went away.</summary>
    private void WakeDynamicBodies()
    {
        for (int i = 0; i < enabled.Count; i++)
        {
            if (enabled[i].IsDynamic) enabled[i].Body!.SetActivationState(true);
        }
    }

    internal void Remove(Collider c)
    {
        Disable(c);
        if (c.Body is null) return;
        world.Remove(c.Body);
        c.Body = null;
        if (c.PhysicsId >= 0) byId[c.PhysicsId] = null;
    }

    /// <summary>
    /// Stops the body where it is shown, which is up to a step behind its own pose, so that it does not creep on
    /// after it was stopped. Moved first: a move after the sleep would wake it again.
    /// </summary>
    /// <summary>
    /// Makes at load what the physics would otherwise make in the middle of play: the code of the contact tests
    /// (compiled on the first contact), the contact set of every solid static collider (made on its first
    /// contact), the world's table of contacts (each of its parts made when a pair first falls into it) and
    /// its sleep bookkeeping (made after its first second). The solid static colliders are laid out side by
    /// side far away, a probe sphere rests on each a few times over, and they go back where they were;
    /// meanwhile moving bodies are held still, and afterwards they go on as they were (but for the pull of
    /// gravity in the first step, which the physics leaves out after a body changes its kind). Meant for load
    /// time. No step is counted and no trigger reports anything.
    /// </summary>
    public void Prepare()
    {
        codeWarmUp?.Wait();
        // Held still as kinematic bodies: asleep, one would wake and fall as the ground is moved from under it.
        var held = new List<(Jitter2.Dynamics.RigidBody Body, bool Active, JVector Velocity, JVector Spin)>();
        for (int i = 0; i < enabled.Count; i++)
        {
            if (!enabled[i].IsDynamic) continue;
            var b = enabled[i].Body!;
            held.Add((b, b.IsActive, b.Velocity, b.AngularVelocity));
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }

        // Apart, so that each probe touches one collider: at load many of them may stand in the same place.
        const float far = 1000, radius = 0.25f;
        var laidOut = new List<(Jitter2.Dynamics.RigidBody Body, JVector Home, JVector ProbeAt)>();
        float x = far;
        foreach (var c in byId)
        {
            if (c?.Body is not { } body || c.IsDynamic || c.IsTrigger || body.Shapes.Count == 0) continue;
            var box = body.Shapes[0].WorldBoundingBox;
            var home = body.Position;
            var spot = new JVector(x + (home.X - box.Min.X), far, far);
            body.Position = spot;
            // Sunk half its radius into the top, as a ball resting there is.
            laidOut.Add((body, home, new JVector(spot.X, far + (box.Max.Y - home.Y) + (radius / 2), far)));
            x += box.Max.X - box.Min.X + 1;
        }

        var spots = new JVector[laidOut.Count];
        for (int i = 0; i < spots.Length; i++) spots[i] = laidOut[i].ProbeAt;
        RestProbes(spots, radius);
        foreach (var (body, home, _) in laidOut) body.Position = home;
        // Moved, they are awake: stepped until they have all gone to sleep together once.
        for (int i = 0; i < PrepareSteps; i++) world.Step(Clock.FixedStep, multiThread: false);
        overlapsNow.Clear();

        foreach (var (body, active, velocity, spin) in held)
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = velocity;
            body.AngularVelocity = spin;
            if (!active) world.ForceSleepIsland(body.Island);
        }
    }

    /// <summary>
    /// Rests a probe sphere on every one of <paramref name="spots"/> at once, for a step, with fresh probes
    /// until at least <see cref="PreparePairs"/> contacts were made.
    /// </summary>
    private void RestProbes(JVector[] spots, float radius)
    {
        if (spots.Length == 0) return;
        var probes = new List<Jitter2.Dynamics.RigidBody>(spots.Length);
        for (int pairs = 0; pairs < PreparePairs; pairs += spots.Length)
        {
            foreach (var at in spots)
            {
                var probe = world.CreateRigidBody();
                probe.Tag = Probe;
                probe.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Update);
                probe.AffectedByGravity = false;
                probe.Position = at;
                probes.Add(probe);
            }
            world.Step(Clock.FixedStep, multiThread: false);
            foreach (var probe in probes) world.Remove(probe);
            probes.Clear();
        }
    }

    /// <summary>
    /// Starts compiling the physics' code for contacts, sleep and the rest of a step on another thread, in a
    /// world of its own, so that it goes on beside the rest of loading; <see cref="Prepare"/> waits for it, and
    /// then takes a few milliseconds instead of tens. Call it before the first scene is made: it returns once
    /// the throwaway world has numbered all its bodies, so that the scene's own bodies are numbered the same on
    /// every run. Once a process; later calls return at once.
    /// </summary>
    public static void WarmUpCode()
    {
        if (codeWarmUp is not null) return;
        var world = new World { SubstepCount = 1 };
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        // A few of everything runs every path once; the sizes of things are for Prepare to set.
        const int spots = 4;
        const float radius = 0.25f;
        var probes = new Jitter2.Dynamics.RigidBody[spots];
        for (int i = 0; i < spots; i++)
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(3, 3, 3), MassInertiaUpdateMode.Update);
            floor.MotionType = MotionType.Static;
            floor.Position = new JVector(4 * i, -1.5f, 0);
            var probe = world.CreateRigidBody();
            probe.AddShape(new SphereShape(radius), MassInertiaUpdateMode.Update);
            probe.AffectedByGravity = false;
            probe.Position = new JVector(4 * i, radius / 2, 0);
            probes[i] = probe;
        }
        codeWarmUp = Task.Run(() =>
        {
            try
            {
                world.Step(Clock.FixedStep, multiThread: false);
                foreach (var probe in probes) world.Remove(probe);
                for (int step = 1; step < PrepareSteps; step++) world.Step(Clock.FixedStep, multiThread: false);
            }
            catch (Exception)
            {
                // Only a head start: whatever failed here is compiled on first use instead.
            }
            finally
            {
                world.Dispose();
            }
        });
    }

    internal void Sleep(Collider c)
    {
        var t = c.Transform;
        if (t.Position == c.SyncedPosition && t.Rotation == c.SyncedRotation) MoveBody(c, c.SyncedPosition, c.SyncedRotation);
        c.PreviousPosition = c.SyncedPosition;
        c.PreviousRotation = c.SyncedRotation;
        world.ForceSleepIsland(c.Body!.Island);
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => shape.RigidBody.Tag as Collider;

    internal void RecordOverlap(Collider trigger, Collider other)
        => overlapsNow.Add(((long)trigger.PhysicsId << 32) | (uint)other.PhysicsId);

    internal void Step(float dt)
    {
        PushTransforms();
        KeepPreviousPoses();
        long start = Stopwatch.GetTimestamp();
        world.Step(dt, multiThread: false);
        stepTicks += Stopwatch.GetTimestamp() - start;
        StepCount++;
        PullTransforms();
        ReportTriggers();
    }

    private void PushTransforms()
    {
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            var t = c.Transform;
            var scale = t.LossyScale;
            if (scale != c.SyncedScale)
            {
                c.SyncedScale = scale;
                c.Body!.ClearShapes();
                c.Body.AddShape(c.CreateShape(scale), MassInertiaUpdateMode.Update);
                if (c.Attached is { } rb) c.Body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
            }
            var position = t.Position;
            var rotation = t.Rotation;
            if (position != c.SyncedPosition || rotation != c.SyncedRotation) MoveBody(c, position, rotation);
        }
    }

    private void KeepPreviousPoses()
    {
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsDynamic) continue;
            var body = c.Body!;
            var o = body.Orientation;
            c.PreviousPosition = ToVector(body.Position);
            c.PreviousRotation = new Quaternion(o.X, o.Y, o.Z, o.W);
        }
    }

    /// <summary>
    /// Puts every moving body's transform at its pose <paramref name="fraction"/> of the way from the one before
    /// the latest step to the latest (0 the one before, 1 the latest). A transform that the game moved since the
    /// physics last set it keeps the game's pose; the next step takes the body there and starts its path anew.
    /// </summary>
    public void PresentInterpolated(float fraction)
    {
        fraction = Math.Clamp(fraction, 0, 1);
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsDynamic) continue;
            var t = c.Transform;
            if (t.Position != c.SyncedPosition || t.Rotation != c.SyncedRotation) continue;
            var body = c.Body!;
            var o = body.Orientation;
            t.Position = Vector3.Lerp(c.PreviousPosition, ToVector(body.Position), fraction);
            t.Rotation = Quaternion.Slerp(c.PreviousRotation, new Quaternion(o.X, o.Y, o.Z, o.W), fraction);
            // Read back: under a parent the stored pose is what the transform returns, to compare with next time.
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
        }
    }

    private static void MoveBody(Collider c, Vector3 position, Quaternion rotation)
    {
        c.Body!.Position = ToJVector(position);
        c.Body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        c.SyncedPosition = position;
        c.SyncedRotation = rotation;
    }

    private void PullTransforms()
    {
        for (int i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsDynamic) continue;
            var body = c.Body!;
            var t = c.Transform;
            var o = body.Orientation;
            t.Position = ToVector(body.Position);
            t.Rotation = new Quaternion(o.X, o.Y, o.Z, o.W);
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
        }
    }

    private void ReportTriggers()
    {
        foreach (long key in overlapsNow)
        {
            if (overlapsBefore.Contains(key)) continue;
            var trigger = byId[(int)(key >> 32)];
            var other = byId[(int)(key & 0xFFFFFFFF)];
            if (trigger is null || other is null || !trigger.Enabled || !other.Enabled) continue;
            Notify(trigger.SceneObject, other);
            Notify(other.SceneObject, trigger);
        }
        (overlapsBefore, overlapsNow) = (overlapsNow, overlapsBefore);
        overlapsNow.Clear();
    }

    private void Notify(SceneObject target, Collider other)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsEnabled) continue;
            try
            {
                c.RunTriggerEntered(other);
            }
            catch (Exception e)
            {
                scene.Report(e, c.GetType().Name + " on " + target.Name);
            }
        }
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints frozen)
    {
        var allowed = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    internal static JVector ToJVector(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => world.Dispose();
}
