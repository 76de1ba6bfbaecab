using System.Numerics;
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;

namespace Rollway.Tests.Playfield;

/// <summary>Looks at the play field of a running game: its tiles, its pools and a ball held in place.</summary>
internal static class PlayfieldProbe
{
    public const string TileTag = "LevelItem";
    public const string BurstName = "PowerupEffect";
    public const string TextName = "PowerupText";

    public static readonly Vector3 StepZ = new(0, 0, 3);
    public static readonly Vector3 StepX = new(3, 0, 0);

    /// <summary>The four tiles every fresh track starts with, straight ahead of the ball.</summary>
    public static readonly Vector3[] StraightStart =
    [
        new(-1.5f, 0, 3), new(-1.5f, 0, 6), new(-1.5f, 0, 9), new(-1.5f, 0, 12),
    ];

    public static ObjectPool Pool(string name) => ObjectPoolManager.Instance.objectsPool[name];

    public static ObjectPool TilePool => Pool(LevelItem.Type);

    public static long Raised(HubEvent e) => GameController.Raises[e];

    public static List<SceneObject> ActiveTiles(this GameFixture game)
    {
        var list = new List<SceneObject>();
        game.Scene.FindAllWithTag(TileTag, list);
        return list;
    }

    /// <summary>Every tile that exists, on the track or waiting inactive in the pool.</summary>
    public static List<SceneObject> EveryTile(this GameFixture game)
        => game.Scene.Objects.Where(o => o.Tag == TileTag).ToList();

    /// <summary>The active tiles in track order: every step adds 3 to x or to z, so x + z orders the chain.</summary>
    public static List<SceneObject> Chain(this GameFixture game)
        => game.ActiveTiles().OrderBy(t => t.Transform.Position.X + t.Transform.Position.Z).ToList();

    public static List<Vector3> ChainPositions(this GameFixture game)
        => game.Chain().Select(t => t.Transform.Position).ToList();

    /// <summary>Each tile exactly one step of 3 along +Z or +X from the one before: no gap, no turn back, no double.</summary>
    public static void AssertUnbrokenChain(IReadOnlyList<Vector3> chain)
    {
        for (int i = 1; i < chain.Count; i++)
        {
            var step = chain[i] - chain[i - 1];
            Assert.True(step == StepZ || step == StepX, $"tile {i} at {chain[i]} does not follow tile {i - 1} at {chain[i - 1]}");
        }
    }

    /// <summary>A freshly laid track: 40 tiles, the four straight ones first, then one step at a time.</summary>
    public static void AssertFreshTrack(this GameFixture game)
    {
        var chain = game.ChainPositions();
        Assert.Equal(40, chain.Count);
        Assert.Equal(StraightStart, chain.Take(4));
        AssertUnbrokenChain(chain);
        Assert.Equal(chain[^1], game.World.Generator.Head);
    }

    public static LevelItem Item(SceneObject tile) => tile.GetComponent<LevelItem>()!;

    public static SceneObject PickupOf(SceneObject tile) => Item(tile).powerup!;

    public static MeshRenderer FloorLook(SceneObject tile) => Item(tile).floor!.GetComponent<MeshRenderer>()!;

    public static SceneObject TileAt(this GameFixture game, Vector3 grid)
        => game.ActiveTiles().Single(t => t.Transform.Position == grid);

    /// <summary>Hides every pickup, then shows only those on the tiles at <paramref name="grids"/>.</summary>
    public static void ShowPickupsOnlyAt(this GameFixture game, params Vector3[] grids)
    {
        foreach (var tile in game.EveryTile()) PickupOf(tile).SetActive(false);
        foreach (var grid in grids) PickupOf(game.TileAt(grid)).SetActive(true);
    }

    /// <summary>Pins the ball, frozen, where the test wants it, whatever state it is in.</summary>
    public static void HoldBall(this GameFixture game, Vector3 at)
    {
        var body = game.Ball.SceneObject.GetComponent<RigidBody>()!;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        body.Velocity = Vector3.Zero;
        game.Ball.Transform.Position = at;
    }

    /// <summary>The objects of a pool (named after their template) that are out of the pool now.</summary>
    public static List<SceneObject> HandedOut(this GameFixture game, string templateName)
        => game.Scene.Objects
            .Where(o => o.ActiveInHierarchy && o.Name.StartsWith(templateName + "_", StringComparison.Ordinal))
            .ToList();
}
