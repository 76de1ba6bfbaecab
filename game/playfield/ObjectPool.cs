using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>
/// Objects cloned from one template in advance, handed out and taken back instead of being made and
/// destroyed. Last in, first out; an empty pool grows by one object.
/// </summary>
public class ObjectPool
{
    private readonly SceneObject poolGameObject;
    private readonly Stack<SceneObject> availableGameObjects;
    private readonly List<SceneObject> allGameObjects;
    private readonly Action<SceneObject>? initAction;
    private SceneObject? go;

    public ObjectPool(SceneObject template, int initialCapacity, Action<SceneObject>? initAction)
    {
        poolGameObject = template;
        this.initAction = initAction;
        availableGameObjects = new Stack<SceneObject>(Math.Max(initialCapacity, 1));
        allGameObjects = new List<SceneObject>(Math.Max(initialCapacity, 1));
        for (int i = 0; i < initialCapacity; i++)
        {
            var created = GetGameObject();
            allGameObjects.Add(created);
            availableGameObjects.Push(created);
        }
    }

    /// <summary>Every object this pool has made.</summary>
    internal int CreatedCount => allGameObjects.Count;

    /// <summary>The objects this pool has made, in the order it made them.</summary>
    internal IReadOnlyList<SceneObject> Created => allGameObjects;

    private SceneObject GetGameObject()
    {
        var clone = poolGameObject.Scene.Instantiate(poolGameObject);
        clone.Name = poolGameObject.Name + "_" + (allGameObjects.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        initAction?.Invoke(clone);
        SetActive(clone, false);
        return clone;
    }

    /// <summary>Hands out an object, placed and active; makes one more if none is left.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation)
    {
        go = null;
        if (availableGameObjects.Count == 0)
        {
            var created = GetGameObject();
            allGameObjects.Add(created);
            availableGameObjects.Push(created);
        }
        go = availableGameObjects.Pop();
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        SetActive(go, true);
        return go;
    }

    /// <summary>Takes an object back. It is not checked: each object must come back once, to its own pool.</summary>
    public bool Despawn(SceneObject target)
    {
        availableGameObjects.Push(target);
        SetActive(target, false);
        return true;
    }

    public int GetAvailableGameObjectsSize() => availableGameObjects.Count;

    /// <summary>Destroys every object the pool has made.</summary>
    public void Clear()
    {
        foreach (var obj in availableGameObjects) obj.Scene.Destroy(obj);
        foreach (var obj in allGameObjects) obj.Scene.Destroy(obj);
        availableGameObjects.Clear();
        allGameObjects.Clear();
    }

    /// <summary>Makes every object available and inactive again; the next one out is the last made.</summary>
    public void Reset()
    {
        availableGameObjects.Clear();
        foreach (var obj in allGameObjects)
        {
            SetActive(obj, false);
            availableGameObjects.Push(obj);
        }
    }

    protected void SetActive(SceneObject target, bool value) => target.SetActive(value);
}
