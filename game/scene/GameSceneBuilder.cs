using System.Numerics;
using Rollway.Audio;
using Rollway.Art;
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.Presentation;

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
        GameScope.Bind(scene);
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

        var camera = BuildCamera(scene, ball.SceneObject);
        BuildLight(scene, ball.SceneObject);
        BuildShadow(scene, ball.SceneObject);
        var music = BuildMusic(scene, sounds);
        // One set of interface pictures for every screen and card, with a swatch of every ball colour of the shop.
        var art = options.Art ?? UiArt.Create(GameData.BallColors, scene.Log);
        scene.Backend.Screen2D.Prepare(art.All);
        scene.Ui.Focus.Rings = art.FocusRings.For;
        var shareCard = ShareCardBuilder.Build(scene, art);
        if (options.DebugMarker) BuildMarker(scene);
        // The panels come after the play field; their own order is written down in ScreenBuilder.
        var screens = ScreenBuilder.Build(scene, sounds, art, options.Fps);
        screens.Pause.music = music;
        var houseAd = HouseAdCardBuilder.Build(scene, art);
        // The program's own objects come last, so their handlers run after every one of the game's.
        options.Tools?.Invoke(scene, screens, houseAd);

        scene.EndLoading();
        return new RollwayScene
        {
            Scene = scene,
            Ball = ball,
            Generator = generator,
            StartBlock = startBlock,
            Controllers = controllers,
            CameraObject = camera,
            Music = music,
            Screens = screens,
            HouseAd = houseAd,
            ShareCard = shareCard,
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
        obj.Transform.LocalScale = new Vector3(TrackLayout.TileSize + TrackLayout.FloorOverlap, TrackLayout.FloorDepth,
            TrackLayout.StartBlockLength + TrackLayout.FloorOverlap);
        obj.AddComponent<BoxCollider>();
        var look = obj.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Cube;
        look.Material.Color = Palette.Track;
        look.Material.Gloss = 0;
        look.Material.FloorFog = true;
        return obj;
    }

    /// <summary>
    /// The scene's light, kept above the ball: a point light on the ball's surroundings, and a key light from
    /// above and in front (the camera's side), a little from the left, over a low ambient. So a block's top,
    /// its front and its sides take three clearly different shades of the one track colour.
    /// </summary>
    private static void BuildLight(Scene scene, SceneObject ball)
    {
        var obj = scene.CreateObject("Light");
        obj.Transform.Position = new Vector3(0, 2.6f, 0);
        var light = obj.AddComponent<Light>();
        light.Color = Color.White;
        light.Intensity = 0.55f;
        light.Range = 7;
        light.KeyDirection = Vector3.Normalize(new Vector3(0.074f, -0.866f, 0.495f));
        light.KeyIntensity = 0.81f;
        light.Ambient = new Color(0.31f, 0.31f, 0.35f, 1);
        obj.AddComponent<LightFollower>().target = ball;
    }

    /// <summary>A soft round shadow lying under the ball: a flat blob whose local X and Y span the ground.</summary>
    private static void BuildShadow(Scene scene, SceneObject ball)
    {
        var obj = scene.CreateObject("Shadow");
        obj.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var look = obj.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.SoftDisc;
        look.Material.Color = new Color(0, 0, 0, 0.8f);
        look.Material.Unlit = true;
        obj.AddComponent<BallShadowFollower>().target = ball;
        obj.AddComponent<HideWithBall>().ball = ball;
    }

    private static BgMusic BuildMusic(Scene scene, SoundBank sounds)
    {
        var obj = scene.CreateObject("Music");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = sounds.Music;
        // About 6 dB above the tap and level with the pickup chime, as played: the music carries a run.
        source.Volume = 0.7f;
        source.Loop = true;
        return obj.AddComponent<BgMusic>();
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

    /// <summary>
    /// The camera, created after the ball: its home and start handlers measure from the ball's start point,
    /// which the ball's own handlers of the same events (subscribed earlier) have just restored.
    /// </summary>
    private static SceneObject BuildCamera(Scene scene, SceneObject ball)
    {
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(0, 8, -12.12f);
        obj.Transform.LocalEulerAngles = new Vector3(30, 0, 0.01f);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        camera.FogStart = Look.FogStart;
        camera.FogEnd = Look.FogEnd;
        camera.FloorFogTop = Look.FloorFogTop;
        camera.FloorFogBottom = Look.FloorFogBottom;
        var follower = obj.AddComponent<CameraFollower>();
        follower.target = ball;
        var framing = obj.AddComponent<CameraFraming>();
        framing.home = Look.HomeFraming;
        framing.run = Look.RunShots;
        framing.widenTime = Look.WidenTime;
        follower.framing = framing;
        return obj;
    }
}
