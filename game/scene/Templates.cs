using System.Numerics;
using Rollway.Assets;
using Rollway.Playfield;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;

namespace Rollway.SceneSetup;

/// <summary>The templates the play field clones: the tile, the pickup's burst and text, and the explosion.</summary>
internal static class Templates
{
    /// <summary>
    /// A tile: the root (at a grid position) carries the tile logic and the tag; the floor block is offset half
    /// a tile along +X so that it is centred under the line the ball runs on; the pickup floats above its middle.
    /// </summary>
    public static SceneObject Tile(Scene scene)
    {
        var root = scene.CreateTemplate("LevelItem");
        root.Tag = "LevelItem";

        var floor = scene.CreateObject("floor", root);
        floor.Transform.LocalPosition = new Vector3(TrackLayout.FloorOffsetX, -TrackLayout.FloorDepth / 2, 0);
        floor.Transform.LocalScale = new Vector3(TrackLayout.TileSize + TrackLayout.FloorOverlap, TrackLayout.FloorDepth, TrackLayout.TileSize + TrackLayout.FloorOverlap);
        floor.AddComponent<BoxCollider>();
        var floorLook = floor.AddComponent<MeshRenderer>();
        floorLook.Mesh = PrimitiveMesh.Cube;
        floorLook.Material.Color = Palette.Track;
        floorLook.Material.Gloss = 0.1f;

        var powerup = scene.CreateObject("powerup", root);
        powerup.Transform.LocalPosition = new Vector3(TrackLayout.FloorOffsetX, 0.75f, 0);
        powerup.Transform.LocalScale = new Vector3(1, 0.2f, 1);
        var trigger = powerup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // A generous reach: the ball runs into any pickup on its tile's middle line.
        trigger.Radius = 0.6f;
        var look = powerup.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Cylinder;
        look.Material.Gloss = 0.9f;
        look.Material.Emission = 0.25f;
        powerup.AddComponent<PowerupItem>();
        powerup.AddComponent<PickupSpin>();

        var item = root.AddComponent<LevelItem>();
        item.floor = floor;
        item.powerup = powerup;
        return root;
    }

    /// <summary>Small pieces in the pickup's colour, thrown out and fading within a second and a half.</summary>
    public static SceneObject Burst(Scene scene)
    {
        var root = scene.CreateTemplate("PowerupEffect");
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 16;
        burst.Lifetime = 1.1f;
        burst.SpeedMin = 2.5f;
        burst.SpeedMax = 5.5f;
        burst.Upward = 0.55f;
        burst.Size = 0.2f;
        burst.Color = Palette.Pickup;
        root.AddComponent<PowerupEffect>();
        return root;
    }

    /// <summary>The rising "+2".</summary>
    public static SceneObject FloatingText(Scene scene)
    {
        var root = scene.CreateTemplate("PowerupText");
        var text = root.AddComponent<Text3D>();
        text.Height = 0.9f;
        root.AddComponent<PowerupText>();
        return root;
    }

    /// <summary>The end of a run: the ball bursts into pieces of its own colour, with a bang.</summary>
    public static SceneObject Explosion(Scene scene, SoundBank sounds)
    {
        var root = scene.CreateTemplate("Explosion");
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 36;
        burst.Lifetime = 1.6f;
        burst.SpeedMin = 3;
        burst.SpeedMax = 8;
        burst.Upward = 0.45f;
        burst.Size = 0.32f;
        burst.PlayOnStart = true;
        root.AddComponent<TakeBallColor>();
        var source = root.AddComponent<AudioSource>();
        source.Clip = sounds.Explosion;
        source.Volume = 0.9f;
        root.AddComponent<ExplosionEffect>();
        return root;
    }
}
