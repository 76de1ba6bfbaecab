using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>The object pools of the game, by name. One for the game's scene.</summary>
public sealed class ObjectPoolManager
{
    public Dictionary<string, ObjectPool> objectsPool = new(StringComparer.Ordinal);

    private readonly EngineLog log;

    private ObjectPoolManager(EngineLog log) => this.log = log;

    /// <summary>The game scene's pools.</summary>
    public static ObjectPoolManager Instance => GameScope.Scene.Service(static s => new ObjectPoolManager(s.Log));

    /// <summary>Registers the pool under the name, unless that name is taken: then the first pool stays.</summary>
    public void CreatePool(string name, ObjectPool pool) => objectsPool.TryAdd(name, pool);

    /// <summary>The pool of that name; when there is none, the name goes to the log and the answer is null.</summary>
    public ObjectPool? GetPool(string name)
    {
        if (name is not null && objectsPool.TryGetValue(name, out var pool)) return pool;
        log.Info(name ?? "(no name)");
        return null;
    }

    public int GetPoolAvailableSize(string name)
        => name is not null && objectsPool.TryGetValue(name, out var pool) ? pool.GetAvailableGameObjectsSize() : 0;

    /// <summary>An object from the named pool at that place; null when there are no pools at all.</summary>
    /// <exception cref="KeyNotFoundException">There are pools, but none of that name.</exception>
    public SceneObject? Spawn(string name, Vector3 instantiateVector)
    {
        if (objectsPool.Count == 0) return null;
        var pool = GetPool(name) ?? throw new KeyNotFoundException("No object pool named " + name);
        return pool.Spawn(instantiateVector, Quaternion.Identity);
    }

    /// <exception cref="KeyNotFoundException">There are pools, but none of that name.</exception>
    public void Despawn(string name, SceneObject target)
    {
        if (objectsPool.Count == 0) return;
        var pool = GetPool(name) ?? throw new KeyNotFoundException("No object pool named " + name);
        pool.Despawn(target);
    }

    public void Reset()
    {
        foreach (var pool in objectsPool.Values) pool.Reset();
    }
}
