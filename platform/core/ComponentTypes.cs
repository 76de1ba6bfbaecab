using System.Collections.Concurrent;
using System.ComponentModel;

namespace Rollway.Platform.Core;

/// <summary>The steps of a frame that a component type overrides; the frame loop calls only those.</summary>
[Flags]
public enum ComponentSteps
{
    None = 0,
    Frame = 1,
    FixedStep = 2,
    PostFrame = 4,
}

/// <summary>
/// What the build wrote down about one component type, from what the type itself declares: how to make one,
/// its parameterless methods by name, the copy of its public fields, and the steps it overrides.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class ComponentTypeEntry(
    Func<Component>? create,
    string[] receiverNames,
    Func<string, Action<Component>?> receiver,
    Action<Component, Component, CloneMap>? copyFields,
    ComponentSteps steps)
{
    internal Func<Component>? Create { get; } = create;
    internal string[] ReceiverNames { get; } = receiverNames;
    internal Func<string, Action<Component>?> Receiver { get; } = receiver;
    internal Action<Component, Component, CloneMap>? CopyFields { get; } = copyFields;
    internal ComponentSteps Steps { get; } = steps;
}

/// <summary>
/// Every component type of the game and the engine, registered as its assembly loads by the code that
/// Rollway.Generators writes at build time. Messages, delayed calls, clones and the frame loop ask here and
/// never look a member up by name, so a trimmed or natively compiled game runs as the plain one does.
/// </summary>
/// <remarks>
/// Each entry holds what its type declares; a base type's methods and fields are found by walking up the
/// base types, as they always were. An assembly of components that does not run the generator is a fault
/// of the build, and the first use of such a type says so.
/// </remarks>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeEntry> Entries = new();
    private static readonly ConcurrentDictionary<Type, ComponentSteps> StepCache = new();

    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, ComponentTypeEntry entry) => Entries[type] = entry;

    internal static bool IsRegistered(Type type) => Entries.ContainsKey(type);

    private static ComponentTypeEntry Get(Type type)
        => Entries.TryGetValue(type, out var entry)
            ? entry
            : throw new InvalidOperationException(
                type.FullName + " is not a registered component type: its project must run Rollway.Generators "
                + "(a ProjectReference to tools/Rollway.Generators with OutputItemType=\"Analyzer\").");

    /// <summary>A new component of the type, for a clone, made through its public parameterless constructor.</summary>
    internal static Component Create(Type type)
        => Get(type).Create?.Invoke()
           ?? throw new MissingMethodException(type.FullName + " has no public parameterless constructor, so it cannot be cloned.");

    /// <summary>The parameterless method of that name, declared on the type or the nearest base type that has one.</summary>
    internal static Action<Component>? FindReceiver(Type type, string methodName)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var call = Get(t).Receiver(methodName);
            if (call is not null) return call;
        }
        return null;
    }

    /// <summary>The names of every parameterless method of the type and its bases, the engine's own excepted.</summary>
    internal static IEnumerable<string> ReceiverNames(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var name in Get(t).ReceiverNames) yield return name;
        }
    }

    /// <summary>The steps the type or one of its bases overrides.</summary>
    internal static ComponentSteps Steps(Type type)
    {
        if (StepCache.TryGetValue(type, out var steps)) return steps;
        return StepCache.GetOrAdd(type, static type =>
        {
            var found = ComponentSteps.None;
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) found |= Get(t).Steps;
            return found;
        });
    }

    /// <summary>Copies every public field that can be set, the bases' included, from the source into the clone.</summary>
    internal static void CopyPublicFields(Component source, Component target, CloneMap map)
    {
        for (var t = source.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            Get(t).CopyFields?.Invoke(source, target, map);
        }
    }
}
