/*
 * Find searches a type and its bases for a method and caches the answer; BindAction and
 * BindRoutine wrap the result as a delegate on one target, or return null when nothing suitable
 * exists.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>Parameterless instance methods looked up by name (any visibility, base types included), once per type and name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// DeclaredOnly makes Find walk the base types itself: reflection on a derived type does not
    /// return private methods of its bases.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Misses are cached too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public static MethodInfo? Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, Flags, Type.EmptyTypes);
                if (m is not null)
                {
                    return m;
                }
            }
            return null;
        });

    public static Action? BindAction(object target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m is null)
        {
            return null;
        }
        // A direct delegate throws the method's own exception; the reflection call below wraps it
        // in a TargetInvocationException, and its result is dropped.
        if (m.ReturnType == typeof(void))
        {
            return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        }
        return () => m.Invoke(target, null);
    }

    public static Func<IEnumerator>? BindRoutine(object target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            return null;
        }
        return () => (IEnumerator)m.Invoke(target, null)!;
    }
}
