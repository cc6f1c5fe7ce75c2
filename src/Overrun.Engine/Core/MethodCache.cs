using System.Collections.Concurrent;
using System.Reflection;

namespace Overrun.Engine.Core;

/// <summary>
/// Finds a component's parameterless method by name and turns it into a delegate, once per type
/// and name. Delayed calls, animation events and remote calls call methods by name through it, so
/// no reflection happens per call.
/// </summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly MethodInfo MakeInvokerMethod = typeof(MethodCache).GetMethod(nameof(MakeInvoker), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The method <paramref name="name"/> of <paramref name="type"/> (public or not, declared or inherited), or null.</summary>
    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Action<Component>? Build(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
                return (Action<Component>)MakeInvokerMethod.MakeGenericMethod(t).Invoke(null, [method])!;
        }
        return null;
    }

    private static Action<Component> MakeInvoker<T>(MethodInfo method) where T : Component
    {
        var typed = method.CreateDelegate<Action<T>>();
        return component => typed((T)component);
    }
}
