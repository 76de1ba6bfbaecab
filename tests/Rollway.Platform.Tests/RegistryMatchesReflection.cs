using System.Numerics;
using System.Reflection;
using Rollway.Platform.Core;

namespace Rollway.Testing;

/// <summary>
/// Holds what the build registered for a component type against what reflection finds in it, by the rules the
/// engine once followed at run time: every parameterless instance method that returns nothing is a receiver,
/// a step is taken when the type or a base overrides it, and a clone copies every public field that can be set.
/// </summary>
internal static class RegistryMatchesReflection
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Check(Type type)
    {
        Assert.True(ComponentTypes.IsRegistered(type), type.FullName + " is not registered");
        if (type.IsAbstract) return;

        var receivers = new HashSet<string>(StringComparer.Ordinal);
        var others = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                bool receiver = m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition
                                && !m.IsSpecialName && !m.Name.Contains('.', StringComparison.Ordinal) && m.Name != "Finalize";
                (receiver ? receivers : others).Add(m.Name);
            }
        }
        foreach (var name in receivers) Assert.True(ComponentTypes.FindReceiver(type, name) is not null, type.Name + "." + name + " is no receiver");
        foreach (var name in others.Except(receivers)) Assert.True(ComponentTypes.FindReceiver(type, name) is null, type.Name + "." + name + " is a receiver");
        Assert.Subset(receivers, ComponentTypes.ReceiverNames(type).ToHashSet());

        var steps = ComponentSteps.None;
        if (Overrides(type, "OnFrame")) steps |= ComponentSteps.Frame;
        if (Overrides(type, "OnFixedStep")) steps |= ComponentSteps.FixedStep;
        if (Overrides(type, "OnPostFrame")) steps |= ComponentSteps.PostFrame;
        Assert.True(steps == ComponentTypes.Steps(type), type.Name + ": " + ComponentTypes.Steps(type) + ", not " + steps);

        CheckFields(type);
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Every public field that a value can be made for is set in a source and must reach the copy.</summary>
    private static void CheckFields(Type type)
    {
        if (type.GetConstructor(Type.EmptyTypes) is null) return;
        var source = (Component)Activator.CreateInstance(type)!;
        var target = (Component)Activator.CreateInstance(type)!;
        var set = new List<(FieldInfo Field, object Value)>();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.IsInitOnly) continue;
            var value = Sample(field.FieldType);
            if (value is null) continue;
            field.SetValue(source, value);
            set.Add((field, value));
        }
        new CloneMap().CopyPublicFields(source, target);
        foreach (var (field, value) in set)
        {
            Assert.True(Equals(value, field.GetValue(target)), type.Name + "." + field.Name + " is not copied");
        }
    }

    private static object? Sample(Type type)
    {
        if (type == typeof(int)) return 7;
        if (type == typeof(long)) return 7L;
        if (type == typeof(uint)) return 7u;
        if (type == typeof(float)) return 1.5f;
        if (type == typeof(double)) return 2.5;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "sample";
        if (type == typeof(Vector3)) return new Vector3(1, 2, 3);
        if (type == typeof(Quaternion)) return new Quaternion(0.5f, 0.5f, 0.5f, 0.5f);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            return values.Length > 1 ? values.GetValue(values.Length - 1) : null;
        }
        return null;
    }
}
