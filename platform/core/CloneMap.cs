using System.Collections;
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

    /// <summary>
    /// The value a clone's field takes: references into the tree point to the copies, and arrays and lists
    /// are copied, so that changing the clone's never changes the template's.
    /// </summary>
    internal object? RemapValue(object? value)
    {
        if (value is null) return null;
        if (copies.TryGetValue(value, out var copy)) return copy;
        if (value is Array array) return CopyArray(array);
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyList((IList)value, type);
        return value;
    }

    private Array CopyArray(Array array)
    {
        // Nothing can be changed in an empty array, so it may stay shared.
        if (array.Length == 0) return array;
        var copy = (Array)array.Clone();
        if (array.Rank != 1 || array.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var item = copy.GetValue(i);
            if (item is not null && copies.TryGetValue(item, out var itemCopy)) copy.SetValue(itemCopy, i);
        }
        return copy;
    }

    private IList CopyList(IList list, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        bool values = type.GetGenericArguments()[0].IsValueType;
        foreach (var item in list) copy.Add(values || item is null ? item : Remap(item));
        return copy;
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
