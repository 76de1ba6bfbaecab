using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Platform.Core;

/// <summary>What a clone made of each object, transform and component of the copied tree.</summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PublicFields = new();
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => copies[original] = copy;

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it points outside.</summary>
    public T Remap<T>(T value) where T : class
        => copies.TryGetValue(value, out var copy) ? (T)copy : value;

    internal object? RemapValue(object? value)
    {
        if (value is null) return null;
        if (copies.TryGetValue(value, out var copy)) return copy;
        if (value is Array array && !array.GetType().GetElementType()!.IsValueType)
        {
            Array? remapped = null;
            for (int i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                if (item is not null && copies.TryGetValue(item, out var itemCopy))
                {
                    remapped ??= (Array)array.Clone();
                    remapped.SetValue(itemCopy, i);
                }
            }
            return remapped ?? array;
        }
        return value;
    }

    internal void CopyPublicFields(Component source, Component target)
    {
        var fields = PublicFields.GetOrAdd(source.GetType(),
            static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public));
        foreach (var field in fields)
        {
            if (field.IsInitOnly) continue;
            field.SetValue(target, RemapValue(field.GetValue(source)));
        }
    }
}
