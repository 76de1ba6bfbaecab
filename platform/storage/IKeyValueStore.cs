namespace Rollway.Platform.Storage;

/// <summary>The persistent store of integers by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent.</summary>
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);
}
