/*
 * Caches, per component type, whether it overrides the update and after-update steps;
 * GameEngine.Register reads both flags to choose the lists a started component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Overrun.Engine.Core;

/// <summary>Which per-frame steps a component type overrides, so the loop calls only those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasAfterUpdate = Overrides(type, nameof(Component.OnAfterUpdate));
    }

    public bool HasUpdate { get; }
    public bool HasAfterUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override traces back to a base definition in Component, while a method that hides the
        // step with "new" does not; an override inherited from an intermediate class counts too.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
