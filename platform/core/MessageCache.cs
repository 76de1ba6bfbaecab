using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Platform.Core;

/// <summary>
/// Parameterless methods found by name, once per type and name, and kept as delegates so that a message or a
/// delayed call costs a dictionary look-up and a call, never a reflection call.
/// </summary>
internal static class MessageCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();
    private static readonly MethodInfo BindMethod =
        typeof(MessageCache).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component>? Find(Type type, string methodName)
    {
        var key = (type, methodName);
        if (Calls.TryGetValue(key, out var call)) return call;
        return Calls.GetOrAdd(key, static k => Build(k.Item1, k.Item2));
    }

    /// <summary>
    /// Resolves every parameterless method of the type at once, so that the first message or delayed call of a
    /// run pays nothing. Called when the first component of the type is created.
    /// </summary>
    public static void Prepare(Type type)
    {
        if (!Prepared.TryAdd(type, true)) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                if (method.GetParameters().Length == 0 && method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition
                    && !method.IsSpecialName)
                {
                    Find(type, method.Name);
                }
            }
        }
    }

    private static Action<Component>? Build(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(methodName, flags, binder: null, types: Type.EmptyTypes, modifiers: null);
            if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) continue;
            return (Action<Component>)BindMethod.MakeGenericMethod(t).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        var open = method.CreateDelegate<Action<T>>();
        return component => open((T)component);
    }
}
