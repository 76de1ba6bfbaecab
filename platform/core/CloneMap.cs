using System.ComponentModel;

namespace Rollway.Platform.Core;

/// <summary>What a clone made of each object, transform and component of the copied tree.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => copies[original] = copy;

    /// <summary>The copy of a reference inside the cloned tree, or the reference itself when it points outside.</summary>
    public T Remap<T>(T value) where T : class
        => copies.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>
    /// The value a clone's public field takes (the copier the build writes for each component type calls it):
    /// references into the tree point to the copies, and arrays are copied, so that changing the clone's never
    /// changes the template's.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? RemapField<T>(T? value) where T : class
    {
        if (value is null) return null;
        if (copies.TryGetValue(value, out var copy)) return (T)copy;
        if (value is Array array) return (T)(object)CopyArray(array);
        return value;
    }

    /// <summary>
    /// As <see cref="RemapField{T}"/> for a field declared as a list: the list is copied, its items re-pointed.
    /// A type derived from the list is kept as it is.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public List<T>? RemapList<T>(List<T>? list)
    {
        if (list is null) return null;
        if (copies.TryGetValue(list, out var copy)) return (List<T>)copy;
        if (list.GetType() != typeof(List<T>)) return list;
        var result = new List<T>(list.Count);
        bool values = typeof(T).IsValueType;
        foreach (var item in list) result.Add(values || item is null ? item : (T)Remap((object)item));
        return result;
    }

    private Array CopyArray(Array array)
    {
        // Nothing can be changed in an empty array, so it may stay shared.
        if (array.Length == 0) return array;
        var copy = (Array)array.Clone();
        // Only a one-dimensional array of references can hold a part of the tree.
        if (copy is not object?[] items) return copy;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is not null && copies.TryGetValue(item, out var itemCopy)) items[i] = itemCopy;
        }
        return copy;
    }

    internal void CopyPublicFields(Component source, Component target) => ComponentTypes.CopyPublicFields(source, target, this);
}
