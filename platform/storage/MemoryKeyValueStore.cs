namespace Rollway.Platform.Storage;

/// <summary>A store that lives only as long as the process: for tests and for running without a save folder.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int Writes { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Writes++;
    }
}
