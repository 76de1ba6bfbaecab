using System.Text;

namespace Rollway.Platform.Resources;

/// <summary>Text resources held in memory, for tests: the same name rules and the same reading of the bytes.</summary>
public sealed class MemoryResourceLoader : IResourceLoader
{
    private readonly Dictionary<string, byte[]> resources = new(StringComparer.Ordinal);
    private readonly List<string> requested = [];

    /// <summary>Every name asked for, in order.</summary>
    public IReadOnlyList<string> Requested => requested;

    public void Add(string name, string text) => resources[name] = Encoding.UTF8.GetBytes(text);

    public void Add(string name, byte[] bytes) => resources[name] = bytes;

    public string? LoadText(string name)
    {
        requested.Add(name);
        if (!ResourceLoader.IsValidName(name) || !resources.TryGetValue(name, out var bytes)) return null;
        return ResourceLoader.Decode(bytes);
    }
}
