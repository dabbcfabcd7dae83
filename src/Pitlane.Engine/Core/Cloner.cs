/*
 * Builds the copy under the runtime's staging root, where no callbacks run, and moves it to its
 * destination last. CloneTree copies objects and components recursively and records each original
 * with its copy in a map. Remap then uses the finished map to redirect references, OnCloned lets
 * components separate their own state, and Place activates the result. The order matters: a
 * reference may point to any part of the tree, and Awake must see a complete copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>
/// Copies a scene object tree for Instantiate. Components are copied field by field; references to
/// objects, transforms and components inside the copied tree (also inside arrays and lists of them)
/// are pointed at their copies, every other reference is shared, so components that own mutable
/// collections copy them in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results are kept per component type, so repeated clones of a type look its fields
    /// up once.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(EngineRuntime runtime, SceneObject template, Transform? parent, bool worldPositionStays)
    {
        // Compares by identity, so a type with its own Equals cannot make two originals share an
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var staging = runtime.StagingRoot;
        var copy = CloneTree(runtime, template, staging.Transform.SceneObject.Scene, map);
        copy.Name = template.Name + "(Clone)";
        copy.Transform.SetParentCore(staging.Transform, worldPositionStays: false, null);

        foreach (var (original, clone) in map)
        {
            if (clone is Component c)
            {
                Remap(c, map);
            }
        }
        // A separate pass, so that OnCloned sees redirected references on the other copied
        // components too.
        foreach (var (original, clone) in map)
        {
            if (clone is Component c)
            {
                // A failing OnCloned is logged and the rest still run, unless the options ask for
                // errors to be rethrown; then the copy is not placed.
                try
                {
                    c.OnCloned((Component)original);
                }
                catch (Exception ex) when (!runtime.Options.RethrowCallbackErrors)
                {
                    runtime.Logger.Exception(ex, $"{c.GetType().Name}.OnCloned on '{c.Name}'");
                }
            }
        }

        // Read before Place, because activation runs callbacks that could move the template.
        var worldPosition = template.Transform.Position;
        var worldRotation = template.Transform.Rotation;
        Place(runtime, copy, parent);
        // Place keeps the local pose. Take a template at local x 1 under a parent at x 5, without
        // rotation or scale: with no new parent the copy goes to world x 6, and under a parent at
        // x 10 it lands at 11, or at 6 with worldPositionStays.
        if (parent is null || worldPositionStays)
        {
            copy.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        }
        return copy;
    }

    /// <summary>Moves an assembled tree from the staging holder to its parent (or the creation scene), which activates it.</summary>
    public static void Place(EngineRuntime runtime, SceneObject root, Transform? parent)
    {
        if (parent is not null)
        {
            root.Transform.SetParentCore(parent, worldPositionStays: false, null);
        }
        else
        {
            root.Transform.SetParentCore(null, worldPositionStays: false, runtime.Scenes.CreationTarget);
        }
    }

    private static SceneObject CloneTree(EngineRuntime runtime, SceneObject template, Scene scene, Dictionary<object, object> map)
    {
        var copy = new SceneObject(template.Name, runtime, scene, template.ActiveSelf)
        {
            Tag = template.Tag,
            Layer = template.Layer,
        };
        var t = template.Transform;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        // Object and transform are both recorded, as a field may hold either one.
        map[template] = copy;
        map[t] = copy.Transform;
        // Attached without callbacks: the copy lives under the inactive staging holder until placed.
        copy.Transform.SetParentCore(runtime.StagingRoot.Transform, worldPositionStays: false, null);
        foreach (var component in template.ComponentList)
        {
            // A destroyed component gets no map entry, so fields that refer to it keep the old
            // reference.
            if (component.IsDestroyed)
            {
                continue;
            }
            var c = component.CloneShallow();
            map[component] = c;
            copy.Attach(c, awaken: false);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = CloneTree(runtime, t.GetChild(i).SceneObject, scene, map);
            child.Transform.SetParentCore(copy.Transform, worldPositionStays: false, null);
        }
        return copy;
    }

    /// <summary>
    /// Redirects a component's fields to the copied tree. A field holding a child of the template
    /// gets the child's copy, while one holding an object outside the tree has no map entry and
    /// stays as it is.
    /// </summary>
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject or Transform when map.TryGetValue(value, out var mapped):
                    field.SetValue(c, mapped);
                    break;
                // The array is duplicated even when no element is in the map, so writing to the
                // copy's array leaves the template's alone. Nulls and outside elements keep their
                // places.
                case Array array when IsEngineReference(array.GetType().GetElementType()):
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        var item = newArray.GetValue(i);
                        if (item is not null && map.TryGetValue(item, out var m))
                        {
                            newArray.SetValue(m, i);
                        }
                    }
                    field.SetValue(c, newArray);
                    break;
                // Only List<T> itself matches; subclasses and other collections stay shared until
                // OnCloned replaces them.
                case IList list when value.GetType().IsGenericType
                                     && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                     && IsEngineReference(value.GetType().GetGenericArguments()[0]):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is not null && map.TryGetValue(item, out var m2) ? m2 : item);
                    }
                    field.SetValue(c, newList);
                    break;
            }
        }
    }

    private static bool IsEngineReference(Type? type) =>
        type is not null && (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform));

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Private fields of a base class are not returned for the derived type, so each level is
        // asked for its own. Stopping at Component keeps the owner and lifecycle fields out of
        // Remap.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            // Read-only fields of reference types stay in, since they too may hold references or
            // lists to redirect; read-only value types cannot.
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        }
        return [.. fields];
    });

}
