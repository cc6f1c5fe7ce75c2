using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Overrun.Net;

namespace Overrun.Engine.Networking;

/// <summary>
/// Finds the methods a remote call may run, once per component type and method name, and checks
/// the call's arguments against their parameters before anything runs.
/// </summary>
internal static class RemoteMethods
{
    internal sealed record Candidate(MethodInfo Method, bool IsCallable, Type[] Parameters, bool TakesInfo);

    private static readonly ConcurrentDictionary<(Type, string), Candidate[]> Cache = new();

    public static Candidate[] Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<Candidate>();
        for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                if (found.Any(f => f.Method.GetBaseDefinition() == m.GetBaseDefinition())) continue; // an override seen lower down
                var ps = m.GetParameters().Select(p => p.ParameterType).ToArray();
                bool takesInfo = ps.Length > 0 && ps[^1] == typeof(RemoteCallInfo);
                if (takesInfo) ps = ps[..^1];
                bool callable = m.GetCustomAttribute<RemoteCallableAttribute>(inherit: true) is not null;
                found.Add(new Candidate(m, callable, ps, takesInfo));
            }
        }
        return found.ToArray();
    });

    /// <summary>The arguments converted for <paramref name="c"/>, or null when they do not fit its parameters.</summary>
    public static object?[]? Bind(Candidate c, object?[] args, RemoteCallInfo info)
    {
        if (args.Length != c.Parameters.Length) return null;
        var bound = new object?[c.Parameters.Length + (c.TakesInfo ? 1 : 0)];
        for (int i = 0; i < args.Length; i++)
        {
            var p = c.Parameters[i];
            object? a = args[i];
            if (a is NetVector3 v && p == typeof(Vector3)) a = NetworkValues.ToEngine(v);
            else if (a is NetQuaternion q && p == typeof(Quaternion)) a = NetworkValues.ToEngine(q);
            if (a is null)
            {
                if (p.IsValueType && Nullable.GetUnderlyingType(p) is null) return null;
            }
            else if (!p.IsInstanceOfType(a)) return null;
            bound[i] = a;
        }
        if (c.TakesInfo) bound[^1] = info;
        return bound;
    }
}
