using System.Collections.Concurrent;

namespace Rollway.Platform.Core;

/// <summary>
/// Parameterless methods found by name, once per type and name, and kept as delegates so that a message or a
/// delayed call costs a dictionary look-up and a call. The methods are those the build registered for each
/// type (<see cref="ComponentTypes"/>); nothing is looked up by reflection.
/// </summary>
internal static class MessageCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();

    public static Action<Component>? Find(Type type, string methodName)
    {
        var key = (type, methodName);
        if (Calls.TryGetValue(key, out var call)) return call;
        return Calls.GetOrAdd(key, static k => ComponentTypes.FindReceiver(k.Item1, k.Item2));
    }

    /// <summary>
    /// Resolves every parameterless method of the type at once, so that the first message or delayed call of a
    /// run pays nothing. Called when the first component of the type is created.
    /// </summary>
    public static void Prepare(Type type)
    {
        if (!Prepared.TryAdd(type, true)) return;
        foreach (var name in ComponentTypes.ReceiverNames(type)) Find(type, name);
    }
}
