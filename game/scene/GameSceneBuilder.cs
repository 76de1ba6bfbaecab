using System.Numerics;
using Rollway.Assets;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;

namespace Rollway.SceneSetup;

/// <summary>
/// Builds the one scene in code. The order of creation is the order in which components subscribe to the
/// hub, and so the order in which their handlers run; where that matters it is said below.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The ball's model is a sphere of diameter 1 at scale 1.</summary>
    public const float BallScale = 1.35f;

    public static RollwayScene Build(Scene scene, SoundBank sounds, SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        scene.BeginLoading();

        var controllers = scene.CreateObject("Controllers");
        controllers.AddComponent<GameController>();
        controllers.AddComponent<TouchController>();

        // The ball comes before everything that measures from it: its home and start handlers put it back
        // at its start point, and the camera's handlers of the same events read that point.
        var ball = BuildBall(scene, sounds);
        ball.explosion = Templates.Explosion(scene, sounds);
        var startBlock = BuildStartBlock(scene);

        // The generator clones its 40 tiles when it is created; each tile looks for the ball then, so the
        // ball (active from the start) comes first.
        var track = scene.CreateObject("Track");
        var generator = track.AddComponent<LevelGenerator>();
        generator.levelItems = [Templates.Tile(scene)];
        generator.effect = Templates.Burst(scene);
        generator.text = Templates.FloatingText(scene);

        var camera = BuildCamera(scene);
        BuildLight(scene);
        if (options.DebugMarker) BuildMarker(scene);
        if (options.Autoplay) scene.CreateObject("Autoplay").AddComponent<Autoplay.AutoPlayer>();

        scene.EndLoading();
        return new RollwayScene
        {
            Scene = scene,
            Ball = ball,
            Generator = generator,
            StartBlock = startBlock,
            Controllers = controllers,
            CameraObject = camera,
        };
    }

    private static Ball BuildBall(Scene scene, SoundBank sounds)
    {
        var obj = scene.CreateObject("Ball");
        obj.Tag = "Ball";
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.LocalScale = new Vector3(BallScale);

        var body = obj.AddComponent<RigidBody>();
        body.Mass = 1;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        // No friction: the ball slides where the game drives it, so no spin left from a turn pushes it sideways.
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var look = obj.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Sphere;
        look.Material.Color = Palette.BallStart;
        look.Material.Gloss = 0.85f;

        var ball = obj.AddComponent<Ball>();
        ball.soundHit = sounds.Tap;
        ball.soundPowerup = sounds.Pickup;
        return ball;
    }

    /// <summary>The ground under the ball's start point, level with the tiles and running up to the first one.</summary>
    private static SceneObject BuildStartBlock(Scene scene)
    {
        var obj = scene.CreateObject("StartBlock");
        obj.Transform.Position = new Vector3(0, -TrackLayout.FloorDepth / 2, TrackLayout.StartBlockCentreZ);
        // A unit cube scaled to size: the collider and the mesh both follow the scale.
        obj.Transform.LocalScale = new Vector3(TrackLayout.TileSize, TrackLayout.FloorDepth, TrackLayout.StartBlockLength);
        obj.AddComponent<BoxCollider>();
        var look = obj.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Cube;
        look.Material.Color = Palette.Track;
        return obj;
    }

    private static void BuildLight(Scene scene)
    {
        var obj = scene.CreateObject("Light");
        obj.Transform.Position = new Vector3(0, 2.6f, 0);
        var light = obj.AddComponent<Light>();
        light.Color = Color.White;
        light.Intensity = 0.5f;
        light.Range = 9;
    }

    /// <summary>A bright cube one tile along +X from the start: it must appear right of the ball.</summary>
    private static void BuildMarker(Scene scene)
    {
        var obj = scene.CreateObject("Marker +X");
        obj.Transform.Position = new Vector3(3, 0.5f, 0);
        var look = obj.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Cube;
        look.Material.Color = Palette.Marker;
        look.Material.Unlit = true;
    }

    private static SceneObject BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0, 8, -12.12f);
        obj.Transform.LocalEulerAngles = new Vector3(30, 0, 0.01f);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        return obj;
    }
}
