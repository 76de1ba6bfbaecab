/*
 * Runs bodies, colliders and triggers through whole frames of a TestScene and checks where they
 * are drawn and what they report. Physics moves in fixed steps of 0.02 s, while a test picks the
 * frame length through t.Backend.FrameSeconds, so a frame may hold no step, one or several.
 * Positions read from a Transform are the drawn ones, one step behind the body's own pose, and the
 * expected numbers allow for that. Sphere, Box and Fly build the usual set-ups, and Probe
 * components collect the trigger reports.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Time;

namespace Rollway.Platform.Tests;

[Collection(SceneCollection.Name)]
public sealed class PhysicsTests : IDisposable
{
    private readonly TestScene t = new();

    /// <summary>
    /// The journal is static and outlives a test; xunit builds this class anew for each one, so
    /// each starts with it empty.
    /// </summary>
    public PhysicsTests() => Probe.Journal.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Gravity acts on the sphere unless a test turns it off or freezes the body.
    /// </summary>
    private (SceneObject Obj, RigidBody Body) Sphere(Vector3 at, float radius = 0.5f)
    {
        var obj = t.Scene.CreateObject("sphere");
        obj.Transform.Position = at;
        var body = obj.AddComponent<RigidBody>();
        obj.AddComponent<SphereCollider>().Radius = radius;
        return (obj, body);
    }

    /// <summary>
    /// No RigidBody is added, so the box is static. It is centred on its position: one of height 1
    /// at y -0.5 has its top at 0, and a ball of radius 0.5 rests on it with its centre at y 0.5.
    /// </summary>
    private SceneObject Box(Vector3 at, Vector3 size, bool trigger = false)
    {
        var obj = t.Scene.CreateObject(trigger ? "trigger" : "box");
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>A sphere without gravity flying along +X at constant speed; returns its x after each step.</summary>
    private List<Vector3> Fly(RigidBody body, int steps, float speed)
    {
        var path = new List<Vector3>();
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        // One frame is now exactly one step, so a speed of 6 adds 0.12 to x per entry and 60 steps
        // cover 7.2. The setting stays in force after the method returns.
        t.Backend.FrameSeconds = 0.02f;
        for (int i = 0; i < steps; i++)
        {
            t.Frames(1);
            path.Add(body.Transform.Position);
        }
        return path;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(45)]
    public void A_moving_body_is_drawn_a_step_behind_its_own_pose_so_it_moves_by_its_speed_on_every_frame(int framesPerSecond)
    {
        const float speed = 6;
        var ball = Sphere(new Vector3(0, 5, 0));
        ball.Body.UseGravity = false;
        ball.Body.Velocity = new Vector3(speed, 0, 0);
        float frame = 1f / framesPerSecond;
        t.Backend.FrameSeconds = frame;
        // The ball is drawn a step behind, so it needs more than one step of run-up before it
        // moves evenly. Even at 75 frames a second, three frames last 0.04 s, which is two steps.
        t.Frames(3);

        float last = ball.Obj.Transform.Position.X;
        for (int i = 0; i < 120; i++)
        {
            t.Frames(1);
            float x = ball.Obj.Transform.Position.X;
            // At 60 frames a second this is 6 / 60 = 0.1 on every frame, although the body itself
            // moves 0.12 in a step and some frames have no step.
            Assert.Equal(speed * frame, x - last, 4);
            last = x;
        }
        // The ball started at x 0, so its place gives the time it is drawn at: the clock's time
        // less one step. After 123 frames at 60 a second that is 6 * (2.05 - 0.02) = 12.18.
        Assert.Equal(speed * (t.Scene.Clock.Time - Clock.FixedStep), last, 3);
    }

    [Fact]
    public void Drawing_between_steps_leaves_the_body_on_its_own_path_whatever_the_frame_rate()
    {
        Vector3 After50Steps(float frame, int frames)
        {
            var ball = Sphere(new Vector3(0, 5, 0));
            ball.Body.Velocity = new Vector3(3, 2, 0);
            t.Backend.FrameSeconds = frame;
            t.Frames(frames);
            var at = ball.Obj.Transform.Position;
            // The first ball has to be gone before the second starts from the same point, or the
            // two would collide.
            t.Scene.DestroyImmediate(ball.Obj);
            return at;
        }

        // Both end just after their 50th step, where each is drawn at the pose of the 49th.
        var oneStepAFrame = After50Steps(Clock.FixedStep, 50);
        // Sixty frames of 1/60 s make one second, as do 50 steps of 0.02 s, so both runs end on
        // the same step.
        var sixtyFrames = After50Steps(1f / 60, 60);
        Assert.True(Vector3.Distance(oneStepAFrame, sixtyFrames) < 1e-4f, $"{oneStepAFrame} against {sixtyFrames}");
    }

    [Fact]
    public void A_transform_the_game_moves_takes_the_body_along_and_its_drawn_path_starts_there()
    {
        const float speed = 6;
        var ball = Sphere(new Vector3(0, 5, 0));
        ball.Body.UseGravity = false;
        ball.Body.Velocity = new Vector3(speed, 0, 0);
        // A step on every other frame; the first frame after the move takes none.
        t.Backend.FrameSeconds = 0.01f;
        t.Frames(30);

        ball.Obj.Transform.Position = new Vector3(-20, 5, 0);
        float last = -20;
        for (int i = 0; i < 30; i++)
        {
            t.Frames(1);
            float x = ball.Obj.Transform.Position.X;
            // Zero is allowed because the first frame after the move has no step. The upper bound
            // of 0.06 a frame catches a path still blended with the old place near x 1.7, which
            // would show as a jump.
            Assert.InRange(x - last, 0, (speed * 0.01f) + 1e-4f);
            last = x;
        }
        Assert.True(last > -20 + 1);
    }

    [Fact]
    public void A_body_back_from_being_inactive_is_drawn_where_it_comes_back_with_nothing_of_its_old_path()
    {
        var ball = Sphere(new Vector3(0, 10, 0));
        // Half a second of falling gives the ball an old path that could leak into the frames
        // after its return.
        t.Seconds(0.5);
        ball.Obj.SetActive(false);
        ball.Obj.Transform.Position = new Vector3(5, 20, 5);
        // Four frames to a step: the first frames back have none.
        t.Backend.FrameSeconds = 0.005f;
        ball.Obj.SetActive(true);

        float last = 20;
        for (int i = 0; i < 12; i++)
        {
            t.Frames(1);
            var at = ball.Obj.Transform.Position;
            Assert.Equal(5, at.X);
            Assert.Equal(5, at.Z);
            // The ball may sink by at most 0.01 a frame and never rise, so any blend with its old
            // height of 10 or less fails at once.
            Assert.InRange(at.Y, last - 0.01f, last);
            last = at.Y;
        }
        // Twelve frames of 0.005 s hold three steps, enough for the fall to have begun.
        Assert.True(last < 20);
    }

    [Fact]
    public void Once_prepared_a_ball_meeting_every_static_box_for_the_first_time_allocates_nothing()
    {
        // As at load: the boxes all stand in one place, and the ball is held still.
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 12; i++) boxes.Add(Box(Vector3.Zero, new Vector3(3, 1, 3)));
        var ball = Sphere(new Vector3(0, 5, 0));
        ball.Body.Constraints = RigidBodyConstraints.FreezeAll;
        t.Scene.Physics.Prepare();

        // The boxes are 3 wide and now stand 10 apart with their tops at y 0, so the ball can
        // touch only one at a time.
        for (int i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(10 * i, -0.5f, 0);
        ball.Body.Constraints = RigidBodyConstraints.FreezeRotation;
        // The extremes are only noted here and checked after the measurement, so that no assertion
        // runs, and perhaps allocates, while bytes are being counted.
        float lowest = float.MaxValue, highest = float.MinValue;
        void RestOn(int box)
        {
            ball.Obj.Transform.Position = new Vector3(10 * box, 0.5f, 0);
            ball.Body.Velocity = Vector3.Zero;
            t.Frames(6);
            lowest = MathF.Min(lowest, ball.Obj.Transform.Position.Y);
            highest = MathF.Max(highest, ball.Obj.Transform.Position.Y);
        }

        // The ball's first contact of all may make its own list of contacts.
        RestOn(0);
        // The counter covers this thread alone. Box 0 is already done, so the stretch holds the
        // first contacts with the other eleven.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < boxes.Count; i++) RestOn(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // It rested on every box in turn.
        Assert.InRange(lowest, 0.45f, 0.51f);
        Assert.InRange(highest, 0.45f, 0.51f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Preparing_leaves_a_rolling_ball_where_it_was_moving_as_it_moved_and_reports_no_trigger()
    {
        (List<Vector3> Path, int Entered) Run(bool prepare)
        {
            // Each run has a scene of its own, so the two differ only in the call to Prepare.
            using var s = new TestScene();
            var floor = s.Scene.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Transform.LocalScale = new Vector3(20, 1, 20);
            floor.AddComponent<BoxCollider>();
            var gate = s.Scene.CreateObject("gate");
            gate.Transform.Position = new Vector3(1, 0.5f, 0);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            var probe = gate.AddComponent<Probe>();
            var ball = s.Scene.CreateObject("ball");
            ball.Transform.Position = new Vector3(-3, 0.5f, 0);
            var body = ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            body.Velocity = new Vector3(4, 0, 0);
            // The ball is already rolling when Prepare is called, so any push or lost speed would
            // show in the path that follows.
            s.Frames(30);
            if (prepare) s.Scene.Physics.Prepare();
            var path = new List<Vector3>();
            for (int i = 0; i < 90; i++)
            {
                s.Frames(1);
                path.Add(ball.Transform.Position);
            }
            return (path, probe.Entered.Count);
        }

        var plain = Run(prepare: false);
        var prepared = Run(prepare: true);
        Assert.True(plain.Entered == 1, $"plain {plain.Entered}");
        Assert.True(prepared.Entered == 1, $"prepared {prepared.Entered}");
        for (int i = 0; i < plain.Path.Count; i++)
            Assert.True(Vector3.Distance(plain.Path[i], prepared.Path[i]) < 1e-3f, $"frame {i}: {prepared.Path[i]} against {plain.Path[i]}");
    }

    [Fact]
    public void A_trigger_reports_each_pass_once_and_never_pushes()
    {
        // This flight without a trigger is the yardstick. The second has the same start, speed and
        // steps, so the paths can be compared for exact equality.
        var plain = Sphere(new Vector3(-3, 5, 0));
        var plainPath = Fly(plain.Body, 60, 6);
        t.Scene.DestroyImmediate(plain.Obj);

        var ball = Sphere(new Vector3(-3, 5, 0));
        var probe = ball.Obj.AddComponent<Probe>();
        // The trigger spans x -0.5 to 0.5, so a ball of radius 0.5 flying from -3 to 4.2 goes in
        // and comes out again.
        var trigger = Box(new Vector3(0, 5, 0), new Vector3(1, 1, 1), trigger: true);
        var triggerProbe = trigger.AddComponent<Probe>();
        var path = Fly(ball.Body, 60, 6);

        Assert.Single(triggerProbe.Entered);
        // Both sides get a report: the trigger's probe receives the ball's collider, and the probe
        // on the ball is called as well.
        Assert.Same(ball.Obj, triggerProbe.Entered[0].SceneObject);
        Assert.Single(probe.Entered);
        Assert.Equal(plainPath, path);
        Assert.Equal(new Vector3(6, 0, 0), ball.Body.Velocity);

        // Back through it: a second pass, a second report.
        ball.Body.Velocity = new Vector3(-6, 0, 0);
        // Frames still last 0.02 s from Fly, so the ball flies back 7.2, right through the
        // trigger.
        t.Frames(60);
        Assert.Equal(2, triggerProbe.Entered.Count);
    }

    [Fact]
    public void An_inactive_trigger_reports_nothing()
    {
        var ball = Sphere(new Vector3(-3, 5, 0));
        var trigger = Box(new Vector3(0, 5, 0), Vector3.One, trigger: true);
        var probe = trigger.AddComponent<Probe>();
        trigger.SetActive(false);
        Fly(ball.Body, 60, 6);
        Assert.Empty(probe.Entered);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_stops_colliding_when_inactive()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var first = Sphere(new Vector3(0, 1, 0));
        var second = Sphere(new Vector3(10, 1, 0));
        // Nothing is under the second ball yet, so it is held until the floor arrives.
        second.Body.Constraints = RigidBodyConstraints.FreezeAll;
        t.Seconds(1);
        Assert.InRange(first.Obj.Transform.Position.Y, 0.45f, 0.51f);

        // The floor moves from under the first ball to under the second.
        floor.Transform.Position = new Vector3(10, -0.5f, 0);
        second.Body.Constraints = RigidBodyConstraints.None;
        t.Seconds(1);
        // The first ball had come to rest, yet it must start to fall once the floor is gone from
        // under it.
        Assert.True(first.Obj.Transform.Position.Y < -2);
        Assert.InRange(second.Obj.Transform.Position.Y, 0.45f, 0.51f);

        floor.SetActive(false);
        t.Seconds(1);
        Assert.True(second.Obj.Transform.Position.Y < -2);
    }

    [Fact]
    public void Frozen_axes_hold_and_a_sleeping_body_stays_until_its_velocity_is_set()
    {
        var ball = Sphere(new Vector3(0, 10, 0));
        ball.Body.Constraints = RigidBodyConstraints.FreezeAll;
        t.Seconds(1);
        Assert.Equal(new Vector3(0, 10, 0), ball.Obj.Transform.Position);

        ball.Body.Constraints = RigidBodyConstraints.FreezePositionY;
        ball.Body.Velocity = new Vector3(1, 0, 0);
        t.Seconds(1);
        // The frozen axis must hold exactly, gravity or not. The free one is drawn a step behind,
        // near 0.98 after a second at speed 1, hence the range.
        Assert.Equal(10, ball.Obj.Transform.Position.Y);
        Assert.InRange(ball.Obj.Transform.Position.X, 0.95f, 1.05f);

        ball.Body.Constraints = RigidBodyConstraints.None;
        // With no constraint left and gravity on, only sleep can keep the ball in place during the
        // next second.
        ball.Body.Sleep();
        var at = ball.Obj.Transform.Position;
        t.Seconds(1);
        Assert.True(ball.Body.IsSleeping);
        Assert.Equal(at, ball.Obj.Transform.Position);

        ball.Body.Velocity = new Vector3(0, 1, 0);
        t.Seconds(0.2);
        Assert.False(ball.Body.IsSleeping);
        Assert.NotEqual(at, ball.Obj.Transform.Position);
    }

    [Fact]
    public void A_body_taken_out_while_inactive_comes_back_where_its_transform_stands()
    {
        var ball = Sphere(new Vector3(0, 10, 0));
        t.Seconds(0.5);
        ball.Obj.SetActive(false);
        var hidden = ball.Obj.Transform.Position;
        t.Seconds(0.5);
        Assert.Equal(hidden, ball.Obj.Transform.Position);

        ball.Obj.SetActive(true);
        ball.Obj.Transform.Position = new Vector3(5, 20, 5);
        // The ball had been falling before it was hidden; clearing its speed keeps that fall out
        // of the narrow range checked below.
        ball.Body.Velocity = Vector3.Zero;
        t.Frames(1);
        Assert.InRange(ball.Obj.Transform.Position.Y, 19.9f, 20f);
        Assert.Equal(5, ball.Obj.Transform.Position.X, 3);
    }
}
