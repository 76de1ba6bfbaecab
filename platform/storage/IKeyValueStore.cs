namespace Rollway.Platform.Storage;

/// <summary>The persistent store of integers by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent.</summary>
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);

    /// <summary>Hands the changes made since the last commit to the disk, without waiting for it; a store that keeps nothing on disk has nothing to hand.</summary>
    void Commit()
    {
    }
}
