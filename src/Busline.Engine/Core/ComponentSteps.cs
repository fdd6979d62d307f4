using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Busline.Engine.Core;

/// <summary>
/// Which per-frame steps a component type overrides, looked up once per type: a scene holds thousands of components
/// of a few dozen types, and the update order is rebuilt whenever objects come or go.
/// </summary>
internal static class ComponentSteps
{
    [Flags]
    internal enum Kinds : byte { Known = 1, Update = 2, Late = 4 }

    private static readonly ConcurrentDictionary<Type, Kinds> ByType = new();

    public static Kinds Of([DynamicallyAccessedMembers(Component.Operations)] Type type)
    {
        if (ByType.TryGetValue(type, out var kinds)) return kinds;
        kinds = Kinds.Known | (Overrides(type, nameof(Component.Update)) ? Kinds.Update : 0) | (Overrides(type, nameof(Component.LateUpdate)) ? Kinds.Late : 0);
        ByType[type] = kinds;
        return kinds;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Operations)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
