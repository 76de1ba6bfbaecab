using System.Globalization;
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>
/// Owns the track: a chain of 40 tiles, each 3 beyond the one before along +Z or +X. It lays out a fresh
/// chain when a new track is needed and keeps it endless during a run by moving every tile that the ball
/// has left behind to the head of the chain.
/// </summary>
public sealed class LevelGenerator : Component
{
    /// <summary>After this many failures in a row the generator stops announcing home to try again.</summary>
    public const int MaxFailedAttempts = 3;

    private const string TileTag = "LevelItem";
    private const float Step = 3;

    public SceneObject[] levelItems = [];
    public SceneObject? effect;
    public SceneObject? text;

    private readonly List<SceneObject> currLevelItems = new(64);
    private readonly int maxLevelItems = 40;
    private Vector3 currLevelItemPos = Vector3.Zero;
    private Vector3 prevLevelItemPos = Vector3.Zero;
    private bool needToGenerateLevel = true;
    private int failedAttempts;

    /// <summary>The last tile placed: the head of the chain.</summary>
    public Vector3 Head => prevLevelItemPos;

    /// <summary>Tiles moved to the head since start.</summary>
    public long Recycled { get; private set; }

    protected override void OnCreated()
    {
        var pools = ObjectPoolManager.Instance;
        if (levelItems.Length > 0) pools.CreatePool(LevelItem.Type, new ObjectPool(levelItems[0], maxLevelItems, static _ => { }));
        if (effect is not null) pools.CreatePool(PowerupEffect.Type, new ObjectPool(effect, 6, static _ => { }));
        if (text is not null) pools.CreatePool(PowerupText.Type, new ObjectPool(text, 1, static _ => { }));
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnLevelItemUpdate += OnLevelItemUpdate;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnLevelItemUpdate -= OnLevelItemUpdate;
    }

    private void OnGameHome()
    {
        if (needToGenerateLevel)
        {
            CleanLevelItems();
            GenerateLevelItems();
        }
        needToGenerateLevel = false;
    }

    private void OnGameStart()
    {
        if (needToGenerateLevel)
        {
            CleanLevelItems();
            GenerateLevelItems();
        }
        needToGenerateLevel = true;
    }

    private void CleanLevelItems()
    {
        currLevelItemPos = new Vector3(-1.5f, 0, 0);
        prevLevelItemPos = currLevelItemPos;
        try
        {
            Scene.FindAllWithTag(TileTag, currLevelItems);
            foreach (var item in currLevelItems) ObjectPoolManager.Instance.Despawn(LevelItem.Type, item);
        }
        catch (Exception)
        {
            Fail("Error clean level items");
        }
    }

    private void GenerateLevelItems()
    {
        try
        {
            for (int i = 0; i < maxLevelItems; i++)
            {
                currLevelItemPos = prevLevelItemPos;
                float v = Scene.Random.Value();
                if (i < 4 || v < 0.5f) currLevelItemPos.Z += Step;
                else currLevelItemPos.X += Step;
                var tile = ObjectPoolManager.Instance.Spawn(LevelItem.Type, currLevelItemPos)
                    ?? throw new InvalidOperationException("No tile was handed out");
                tile.SendMessage("Init");
                prevLevelItemPos = currLevelItemPos;
            }
            failedAttempts = 0;
        }
        catch (Exception)
        {
            Fail("Error generate level items");
        }
    }

    /// <summary>
    /// Logs the failure and announces home, which lays the track again. A failure that repeats every time
    /// would announce home without end, so after a few in a row the generator says so once and stops.
    /// </summary>
    private void Fail(string line)
    {
        Scene.Log.Info(line);
        failedAttempts++;
        if (failedAttempts < MaxFailedAttempts)
        {
            GameController.GameHome();
            return;
        }
        if (failedAttempts == MaxFailedAttempts)
        {
            Scene.Log.Info("The track could not be laid " + MaxFailedAttempts.ToString(CultureInfo.InvariantCulture) + " times in a row; no further attempts are announced");
        }
    }

    private void OnLevelItemUpdate(SceneObject go)
    {
        currLevelItemPos = prevLevelItemPos;
        float v = Scene.Random.Value();
        if (v < 0.5f) currLevelItemPos.Z += Step;
        else currLevelItemPos.X += Step;
        go.Transform.Position = currLevelItemPos;
        go.SendMessage("Init");
        prevLevelItemPos = currLevelItemPos;
        Recycled++;
    }
}
