/*
 * Copies a tree of scene objects in two passes. CloneTree builds the new objects depth-first,
 * clones their components field by field, and records each source and its copy in the caller's map
 * and pairs. FixReferences then goes through the pairs and redirects references by way of the map.
 * It has to run after the outermost CloneTree call returns, because a component may refer to an
 * object that is copied later than itself. The new tree is a template, so nothing wakes up during
 * either pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Core;

/// <summary>
/// Copies an object tree for Instantiate. Component fields are copied; references to objects and
/// components inside the tree are pointed at their copies; arrays and lists are copied (so copies never
/// share a list); event subscriptions are not carried over. Other references are shared, as assets are.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Filled by FieldsOf, so the reflection walk over a component type is not repeated for later
    /// copies of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies private fields too and runs no
    /// constructor, so at first a copy shares its reference fields with the source.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject CloneTree(GameObject source, Dictionary<object, object> map, List<(Component Source, Component Copy)> pairs)
    {
        var copy = GameObject.CreateTemplate(source.name);
        copy.layer = source.layer;
        copy.tag = source.tag;
        if (!source.activeSelf)
            copy.SetActive(false);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            // A removed component gets no map entry, so a reference to it stays as it was.
            if (c.IsRemoved)
                continue;
            var cc = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            // The shallow clone still names the source's object as its owner. The reset must come
            // before attaching, since it clears the owner that AddClonedComponent sets.
            cc.ResetEngineState();
            copy.AddClonedComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.transform.children)
        {
            var childCopy = CloneTree(child.gameObject, map, pairs);
            childCopy.transform.SetParent(copy.transform, false);
            childCopy.transform.CopyLocalFrom(child);
        }
        return copy;
    }

    public static void FixReferences(List<(Component Source, Component Copy)> pairs, Dictionary<object, object> map)
    {
        foreach (var (_, copy) in pairs)
        {
            foreach (var field in FieldsOf(copy.GetType()))
            {
                // The copy still holds the source's values here; a null result from Remap, as for
                // delegates, clears the field.
                var value = field.GetValue(copy);
                if (value is null)
                    continue;
                var fixedValue = Remap(value, map, field.FieldType);
                if (!ReferenceEquals(fixedValue, value))
                    field.SetValue(copy, fixedValue);
            }
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map, Type declared)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                // Objects outside the copied tree are missing from the map and stay shared.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Value-type elements were already copied by Clone, so only reference elements are
                // looked up.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e)
                            copy.SetValue(RemapElement(e, map), i);
                return copy;
            }
            // Matches exactly List<T>; a dictionary or other collection falls to the default case
            // and stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                    copy.Add(e is null ? null : RemapElement(e, map));
                return copy;
            }
            default:
                _ = declared;
                return value;
        }
    }

    /// <summary>
    /// Works one level deep: a list inside a list is returned as it is.
    /// </summary>
    private static object RemapElement(object e, Dictionary<object, object> map) =>
        e is GameObject or Component or Transform && map.TryGetValue(e, out var m) ? m : e;

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Private fields of base classes are not returned for a derived type, so each level is
        // read separately. The walk stops at the engine's base classes to leave their fields
        // alone, and value-type fields are skipped because the clone already holds them.
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType)
                    fields.Add(f);
        return fields.ToArray();
    });
}
