using Rollway.Platform.App;
using Rollway.Platform.Resources;
using Rollway.Platform.Storage;

namespace Rollway.Platform.Core;

/// <summary>What a scene is started with.</summary>
public sealed class SceneSettings
{
    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();

    /// <summary>The log to write to; give one when something made before the scene (the store) logs too.</summary>
    public EngineLog Log { get; init; } = new();

    /// <summary>Seed of the scene's random numbers; null picks a new one at every launch.</summary>
    public ulong? Seed { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>The device language; null reads it from LC_ALL, LC_MESSAGES, LANG or the process culture.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>Where text resources come from; null: the assets folder next to the executable.</summary>
    public IResourceLoader? Resources { get; init; }
}
