using System.Numerics;
using Rollway.Audio;
using Rollway.Looks;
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
    /// a tile along +X so that it is centred under the line the ball runs on, and reaches down into the mist;
    /// the pickup floats above its middle, with its glow on the floor beneath it.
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
        floorLook.Material.Gloss = 0;
        floorLook.Material.FloorFog = true;

        var glow = scene.CreateObject("powerup glow", root);
        glow.Transform.LocalPosition = new Vector3(TrackLayout.FloorOffsetX, 0.02f, 0);
        glow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        glow.Transform.LocalScale = new Vector3(Look.PickupGlowSize, Look.PickupGlowSize, 1);
        var glowLook = glow.AddComponent<MeshRenderer>();
        glowLook.Mesh = PrimitiveMesh.SoftDisc;
        glowLook.Material.Color = Palette.PickupGlow;
        glowLook.Material.Unlit = true;

        var powerup = Pickup(scene, root);
        powerup.AddComponent<PickupGlow>().glow = glow;

        var item = root.AddComponent<LevelItem>();
        item.floor = floor;
        item.powerup = powerup;
        return root;
    }

    /// <summary>
    /// A coin standing on its edge and turning, in ivory with light of its own, a red star raised on both faces,
    /// inside a band of warm white light: a shape the ball never has, far lighter than
    /// a ball of any colour.
    /// </summary>
    private static SceneObject Pickup(Scene scene, SceneObject tile)
    {
        var coin = new Vector3(Look.PickupDiameter, Look.PickupThickness, Look.PickupDiameter);
        var powerup = scene.CreateObject("powerup", tile);
        powerup.Transform.LocalPosition = new Vector3(TrackLayout.FloorOffsetX, 0.8f, 0);
        powerup.Transform.LocalScale = coin;
        var trigger = powerup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // A generous reach: the ball runs into any pickup on its tile's middle line.
        trigger.Radius = 0.6f;
        var look = powerup.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Cylinder;
        look.Material.Color = Palette.PickupFace;
        look.Material.Gloss = 0.5f;
        // With the ambient alone this is the full white: a face turned away from every light is as light.
        look.Material.Emission = PickupEmission;
        powerup.AddComponent<PowerupItem>();
        powerup.AddComponent<PickupSpin>();

        // The parts are children of the scaled coin, so their places and scales are given against it. The rims
        // stand a little proud of the faces, in the coin's own ivory: the red is the star's alone, so even a far
        // coin reads as light with a red mark.
        Trim(scene, powerup, "star", PrimitiveMesh.Star, 0, new Vector3(0.66f, Look.PickupThickness + 0.08f, 0.66f) / coin, Palette.Pickup, 0.3f);
        var rim = new Vector3(Look.PickupDiameter - 0.08f, 0.6f, Look.PickupDiameter - 0.08f) / coin;
        Trim(scene, powerup, "rim front", PrimitiveMesh.Ring, 0.5f, rim, Palette.PickupFace, PickupEmission);
        Trim(scene, powerup, "rim back", PrimitiveMesh.Ring, -0.5f, rim, Palette.PickupFace, PickupEmission);
        // A bright band of light round the coin's edge, in no light of the scene's.
        var halo = Trim(scene, powerup, "halo", PrimitiveMesh.Ring, 0, new Vector3(Look.PickupDiameter + Look.PickupHalo, 0.5f, Look.PickupDiameter + Look.PickupHalo) / coin, Palette.PickupHalo, 0);
        halo.Material.Unlit = true;
        return powerup;
    }

    /// <summary>The coin's own light: enough that the scene's ambient and it together give the whole colour.</summary>
    public const float PickupEmission = 0.7f;

    private static MeshRenderer Trim(Scene scene, SceneObject coin, string name, PrimitiveMesh mesh, float height, Vector3 scale, Color color, float emission)
    {
        var part = scene.CreateObject(name, coin);
        part.Transform.LocalPosition = new Vector3(0, height, 0);
        part.Transform.LocalScale = scale;
        var look = part.AddComponent<MeshRenderer>();
        look.Mesh = mesh;
        look.Material.Color = color;
        look.Material.Gloss = 0.6f;
        look.Material.Emission = emission;
        return look;
    }

    /// <summary>
    /// Stars in the pickup's red and lighter tints of it, thrown up high, with a bright ring that spreads and
    /// fades: a pickup shows from anywhere on the screen.
    /// </summary>
    public static SceneObject Burst(Scene scene)
    {
        var root = scene.CreateTemplate("PowerupEffect");
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 26;
        burst.Lifetime = 1.2f;
        burst.SpeedMin = 3.5f;
        burst.SpeedMax = 7.5f;
        burst.Upward = 0.8f;
        burst.Gravity = 7;
        burst.Size = 0.36f;
        burst.Mesh = PrimitiveMesh.Star;
        burst.Color = Palette.Pickup;
        burst.Lighten = 0.35f;
        burst.Emission = 0.55f;
        burst.FlashSize = 4.5f;
        burst.FlashLifetime = 0.45f;
        burst.FlashColor = Palette.Flash;
        burst.FlashRing = true;
        root.AddComponent<PowerupEffect>();
        return root;
    }

    /// <summary>The rising "+2", large, with a white border so it reads over the track and the sky alike.</summary>
    public static SceneObject FloatingText(Scene scene)
    {
        var root = scene.CreateTemplate("PowerupText");
        var text = root.AddComponent<Text3D>();
        text.Height = 1.4f;
        text.OutlineColor = Palette.TextOutline;
        text.OutlineWidth = 0.08f;
        root.AddComponent<PowerupText>();
        return root;
    }

    /// <summary>
    /// The end of a run: the ball bursts into many pieces of its own colour and lighter tints of it, thrown up
    /// well above the track, behind a white flash and a ring in its colour, with a bang. A ball that fell ends
    /// below the track, so the pieces and the flash have to carry the moment on their own.
    /// </summary>
    public static SceneObject Explosion(Scene scene, SoundBank sounds)
    {
        var root = scene.CreateTemplate("Explosion");
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 90;
        burst.Lifetime = 1.9f;
        burst.SpeedMin = 6;
        burst.SpeedMax = 14;
        burst.Upward = 0.6f;
        burst.Gravity = 8;
        burst.Size = 0.6f;
        burst.Lighten = 0.3f;
        burst.Emission = 0.7f;
        burst.PlayOnStart = true;
        burst.FlashSize = 16;
        burst.FlashLifetime = 0.9f;
        burst.FlashColor = Color.White.WithAlpha(0.95f);
        burst.FlashRing = true;
        root.AddComponent<TakeBallColor>();

        var flash = scene.CreateObject("flash", root);
        var core = flash.AddComponent<ParticleBurst>();
        core.Count = 0;
        core.PlayOnStart = true;
        core.FlashSize = 8;
        core.FlashLifetime = 0.35f;
        core.FlashColor = Palette.Flash;

        var source = root.AddComponent<AudioSource>();
        source.Clip = sounds.Explosion;
        source.Volume = 0.9f;
        root.AddComponent<ExplosionEffect>();
        return root;
    }
}
