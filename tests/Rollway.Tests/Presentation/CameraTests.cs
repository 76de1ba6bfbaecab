/*
 * Plays the game through a GameFixture and checks where the camera stands and how it is turned at
 * home, during a run and around game over. A test announces a phase through GameController, in
 * most cases pins the ball so the target is fixed, then advances frames and compares the camera's
 * transform with the home pose or the follower's RunPose. Motion needs frames to run before it can
 * be checked, while the reset at a home or start announcement is checked with no frame in between.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.Presentation;

namespace Rollway.Tests.Presentation;

/// <summary>
/// GameController's announcements are static, so this class joins a shared xUnit collection, whose
/// tests run one after another. Each test still gets its own instance and with it its own game.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// A start announcement puts the camera here too, so a run's drift and turn begin from this
    /// pose.
    /// </summary>
    private static readonly Vector3 HomePosition = new(0, 8, -12.12f);
    private static readonly Quaternion HomeRotation = Euler.ToQuaternion(30, 0, 0.01f);

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private Transform Cam => game.World.CameraObject.Transform;

    /// <summary>The run's pose for the test's window, a portrait one.</summary>
    private CameraPose Run => game.World.CameraObject.GetComponent<CameraFollower>()!.RunPose;

    /// <summary>Holds the ball still at <paramref name="at"/>, rolling state and all, so the camera has a fixed target.</summary>
    private void PinBall(Vector3 at)
    {
        // With the body frozen, physics cannot carry the ball away from the spot set next, so
        // later frames see an unchanged target.
        game.Ball.SceneObject.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll;
        game.Ball.Transform.Position = at;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The angle in degrees of the turn from one rotation to the other. A quaternion holds half the
    /// angle, hence the doubling: a dot of 0.5 gives 60, so 120 degrees. Abs is needed because q
    /// and -q are the same turn, and the clamp keeps rounding above 1 from making Acos return NaN.
    /// Just below 1 a float dot already gives about 0.04 degrees, so a limit of 1e-3 passes when
    /// the dot rounds to 1.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * Euler.RadToDeg;

    [Fact]
    public void At_home_the_camera_stands_still_in_its_pose_whatever_the_ball_does()
    {
        AssertNear(HomePosition, Cam.Position);
        Assert.True(AngleBetween(HomeRotation, Cam.Rotation) < 1e-3f);
        game.Ball.Transform.Position = new Vector3(20, 5, 40);
        game.Seconds(2);
        AssertNear(HomePosition, Cam.Position);
        Assert.True(AngleBetween(HomeRotation, Cam.Rotation) < 1e-3f);
        Assert.Equal(Color.FromBytes(220, 220, 220), game.World.CameraObject.GetComponent<Camera>()!.BackgroundColor);
    }

    [Fact]
    public void In_a_run_it_drifts_to_the_ball_plus_its_offsets_with_the_ground_plane_closing_faster_than_height()
    {
        GameController.GameStart();
        var ball = new Vector3(6, 3, 9);
        PinBall(ball);
        var wanted = ball + Run.Offset;
        var start = Cam.Position;
        game.Seconds(0.5);

        // The share of each axis's distance still to go after half a second. The ground plane
        // closes at 3 a second and height at 1, which leaves about e^-1.5 = 0.22 and e^-0.5 =
        // 0.61, inside the ranges below.
        var left = wanted - Cam.Position;
        var first = wanted - start;
        float x = left.X / first.X, y = left.Y / first.Y, z = left.Z / first.Z;
        Assert.InRange(x, 0.15f, 0.3f);
        Assert.InRange(z, 0.15f, 0.3f);
        Assert.InRange(y, 0.55f, 0.7f);

        game.Seconds(20);
        AssertNear(wanted, Cam.Position, 1e-3f);
    }

    [Fact]
    public void A_frame_longer_than_a_third_of_a_second_takes_the_ground_plane_straight_to_its_target()
    {
        GameController.GameStart();
        PinBall(new Vector3(6, 3, 9));
        // The half second is cut to the longest step, 1/3 s. At 3 a second that covers the whole
        // ground-plane distance in one frame.
        game.Backend.FrameSeconds = 0.5f;
        game.Frames(1);
        Assert.Equal(6 + Run.Offset.X, Cam.Position.X, 4);
        Assert.Equal(9 + Run.Offset.Z, Cam.Position.Z, 4);
        // Height closes at a third of the way per clamped frame of 1/3 s.
        Assert.Equal(8 + ((3 + Run.Offset.Y - 8) / 3), Cam.Position.Y, 3);
    }

    [Fact]
    public void The_sway_waits_more_than_a_second_while_the_camera_turns_to_the_run_s_pitch_and_heading_then_swings_about_them()
    {
        GameController.GameStart();
        PinBall(new Vector3(0, 1, 0));
        var follower = game.World.CameraObject.GetComponent<CameraFollower>()!;
        var pose = Run;
        var settled = Euler.ToQuaternion(pose.Pitch, pose.Heading, 0);
        // From the home pose to the run's, a little more every frame and never back.
        float left = AngleBetween(HomeRotation, settled);
        // The turn must shrink the remaining angle frame by frame until the sway begins; the 1e-3
        // allows for rounding.
        while (!follower.Swaying)
        {
            game.Frames(1);
            float now = AngleBetween(settled, Cam.Rotation);
            Assert.True(now <= left + 1e-3f, $"turned back: {now} from the run's pose after {left}");
            left = now;
        }
        Assert.True(game.Scene.Clock.Time > 1);
        Assert.True(left < 1e-3f, $"the turn ends in the run's pose ({left} degrees off)");
        // A swing that starts from its middle barely moves in one frame, while one that started at
        // its far end would jump by about 4 degrees.
        game.Frames(1);
        Assert.True(AngleBetween(settled, Cam.Rotation) < 0.15f, "the sway sets in without a jump");

        // Over a while it swings 4 either way in pitch and 2 in roll, keeping its heading.
        float pitchLow = 90, pitchHigh = 0, rollHigh = 0, headingOff = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            game.Frames(1);
            var e = Cam.EulerAngles;
            pitchLow = MathF.Min(pitchLow, e.X);
            pitchHigh = MathF.Max(pitchHigh, e.X);
            // Roll is read as a signed angle: -2 counts as 2 here, whereas a reading of 358 would
            // break the range below.
            rollHigh = MathF.Max(rollHigh, MathF.Abs(e.Z));
            headingOff = MathF.Max(headingOff, MathF.Abs(e.Y - pose.Heading));
        }
        // The inner bound shows that the swing reaches nearly its full 4 degrees, the outer one
        // that it does not overshoot.
        Assert.InRange(pitchLow, pose.Pitch - 4.1f, pose.Pitch - 3.7f);
        Assert.InRange(pitchHigh, pose.Pitch + 3.7f, pose.Pitch + 4.1f);
        Assert.InRange(rollHigh, 1.8f, 2.01f);
        Assert.True(headingOff < 1e-3f, $"the heading strays {headingOff} degrees");
    }

    [Fact]
    public void When_the_ball_falls_the_camera_goes_down_with_it_only_two_below_its_height_in_the_run_and_then_freezes()
    {
        GameController.GameStart();
        // The ball starts the run at a height of 1; the camera stood at 8 at home.
        float floor = MathF.Min(1 + Run.Offset.Y, 8) - 2;
        game.Tap();
        float lowest = float.MaxValue;
        Vector3 frozen = default;
        bool froze = false;
        while (game.Ball.CurrentState == Ball.State.ROLL)
        {
            var before = Cam.Position;
            game.Frames(1);
            lowest = MathF.Min(lowest, Cam.Position.Y);
            // While the camera follows, a falling ball changes its position each frame, so an
            // exactly equal position means that it has stopped. Only frames with the ball below -2
            // count, so a pause higher up is not taken for the freeze.
            if (game.Ball.Transform.Position.Y < -2 && Cam.Position == before)
            {
                froze = true;
                frozen = Cam.Position;
            }
        }
        Assert.True(froze, "the camera stopped following the falling ball");
        Assert.True(lowest > floor, $"the camera stayed above {floor} (lowest {lowest})");
        Assert.True(frozen.Y > floor);
    }

    [Fact]
    public void At_game_over_it_shakes_about_its_right_axis_for_half_a_second_and_ends_where_it_began()
    {
        GameController.GameStart();
        PinBall(new Vector3(0, 1, 0));
        game.Seconds(0.5);
        // Taken just before the game ends, these are what the shake must keep and return to. Any
        // drift, turn or sway that went on after game over would fail the checks too.
        var position = Cam.Position;
        var rotation = Cam.Rotation;

        GameController.GameOver();
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            largest = MathF.Max(largest, AngleBetween(rotation, Cam.Rotation));
            AssertNear(position, Cam.Position, 1e-5f);
        }
        Assert.InRange(largest, 0.3f, 0.51f);
        Assert.True(AngleBetween(rotation, Cam.Rotation) < 1e-3f);
        Assert.False(game.Scene.Tweens.IsTweening(game.World.CameraObject));
    }

    /// <summary>Each way a run ends, at each pattern of frame steps.</summary>
    public static TheoryData<string, string, float[]> Endings()
    {
        (string, float[])[] steps =
        [
            ("60 frames a second", [1 / 60f]),
            ("144 frames a second", [1 / 144f]),
            ("uneven frames", [0.004f, 0.031f, 0.017f, 0.009f, 0.052f, 0.0125f]),
            ("now and then a frame longer than a play of the shake", [0.013f, 0.2f, 0.021f]),
            ("frames of a third of a second, the longest there are", [1 / 3f]),
        ];
        var data = new TheoryData<string, string, float[]>();
        // Three endings with five step patterns each make 15 cases; both names go into the failure
        // messages.
        foreach (var ending in (string[])["the ball falls", "the game ends while the camera sways", "a second game over comes during the shake"])
        {
            foreach (var (name, pattern) in steps) data.Add(ending, name, pattern);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void After_its_shake_the_camera_is_turned_exactly_as_it_was_before_the_game_ended(string ending, string frames, float[] steps)
    {
        var cam = game.World.CameraObject;
        var follower = cam.GetComponent<Rollway.Presentation.CameraFollower>()!;
        string what = ending + ", " + frames;
        int frame = 0;
        // A limit in game time, checked before each frame, so a game over or a shake's end that
        // does not come fails the test instead of looping forever.
        double deadline = game.Scene.Clock.Time + 60;
        void Step()
        {
            Assert.True(game.Scene.Clock.Time < deadline, what + ": out of time");
            // The pattern repeats for the whole test: three steps serve frames 0, 1 and 2, and
            // frame 3 takes the first again.
            game.Backend.FrameSeconds = steps[frame++ % steps.Length];
            game.Frames(1);
        }

        GameController.GameStart();
        Quaternion before;
        if (ending == "the ball falls")
        {
            // Off the track at the first turn: the game ends in the frame that finds the ball low enough.
            game.Tap();
            do
            {
                // Read afresh before each step, so after the loop it holds the rotation from just
                // before the frame in which the follower saw the game over.
                before = Cam.Rotation;
                Step();
            }
            while (!follower.IsGameOver);
        }
        else
        {
            PinBall(new Vector3(0, 1, 0));
            // 2.3 seconds is past the wait of more than a second, so the game ends in mid-sway,
            // away from the settled pose.
            double swaying = game.Scene.Clock.Time + 2.3;
            while (game.Scene.Clock.Time < swaying) Step();
            Assert.True(follower.Swaying);
            before = Cam.Rotation;
            GameController.GameOver();
        }

        // A game over seen in a frame's updates has its shake advanced by the frame's tweens already.
        float largest = AngleBetween(before, Cam.Rotation);
        for (int shaking = 0; game.Scene.Tweens.IsTweening(cam); shaking++)
        {
            Step();
            largest = MathF.Max(largest, AngleBetween(before, Cam.Rotation));
            // The second game over comes one frame into the shake, with the camera already turned.
            // It must still end at the rotation from before the first, not at the one it finds.
            if (shaking == 0 && ending.StartsWith("a second", StringComparison.Ordinal)) GameController.GameOver();
        }

        // Long frames sample the shake at few points and can miss its peak, so the limit is far
        // below the 0.3 degrees asked for in the steady-frame test.
        Assert.True(largest > 0.05f, $"{what}: the camera shook ({largest} degrees at most)");
        // Compared without tolerance: a shake undone by turning back step by step could leave a
        // rounding error and fail here.
        Assert.True(before == Cam.Rotation, $"{what}: {before} became {Cam.Rotation}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_home_or_start_announcement_during_the_shake_stops_it_and_resets_the_pose(bool home)
    {
        GameController.GameStart();
        game.Seconds(0.3);
        // A colour unlike the home one, so the last check shows that the announcement sets the
        // background again.
        game.World.CameraObject.GetComponent<Camera>()!.BackgroundColor = Color.Black;
        GameController.GameOver();
        game.Frames(3);
        // The shake must still be running here, or finding no tween after the announcement would
        // prove nothing.
        Assert.True(game.Scene.Tweens.IsTweening(game.World.CameraObject));

        if (home) GameController.GameHome();
        else GameController.GameStart();

        Assert.False(game.Scene.Tweens.IsTweening(game.World.CameraObject));
        AssertNear(HomePosition, Cam.Position);
        Assert.True(AngleBetween(HomeRotation, Cam.Rotation) < 1e-3f);
        Assert.Equal(Color.FromBytes(220, 220, 220), game.World.CameraObject.GetComponent<Camera>()!.BackgroundColor);
    }
}
