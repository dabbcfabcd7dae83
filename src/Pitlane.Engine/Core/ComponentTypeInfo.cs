/*
 * Reflects over component types and caches, per type, the execution order and which of the three
 * per-frame callbacks are overridden, so that the dispatcher lists a component only in phases
 * where it has something to run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>What a component type overrides and its execution order, looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public int Order { get; }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An inherited override counts: if B derives from A and only A overrides Update, the
        // method found for B is declared by A, not Component, so B has Update.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
