/*
 * Builds the copy in two passes over one map from source objects to their copies. CloneTree first
 * has CloneShell recreate the objects, transforms and components, filling the map and a list of
 * component pairs, then walks that list and passes each data field through CopyValue. CopyValue
 * looks engine references up in the map, which therefore has to be complete before the first field
 * is set. The caller supplies the map and can read from it afterwards which copy belongs to which
 * source.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>
/// Deep copies of object hierarchies. Scene data (public fields and fields marked
/// <see cref="SerializeFieldAttribute"/>) is copied; references that point into the copied
/// hierarchy are redirected to the copy, references outside it are kept. Private working
/// fields keep the defaults of the new component's constructor.
/// </summary>
public static class ObjectCloner
{
    /// <summary>
    /// Reflection runs once per type; later calls get the same array instance, so callers must only
    /// read it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>The fields of a type that count as scene data.</summary>
    public static FieldInfo[] DataFields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type does not return the private fields of its bases, so each
        // level is asked for its own. Stopping at Component keeps engine state such as started or
        // destroyed out of the copy.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NonSerializedAttribute>() != null) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool isData = f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() != null;
                if (isData) list.Add(f);
            }
        }
        return list.ToArray();
    });

    internal static GameObject CloneTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var pairs = new List<(Component from, Component to)>();
        var copy = CloneShell(source, map, pairs);
        // Waits for the whole tree: a field on the root may refer to a component on the last
        // child, whose copy exists only now.
        foreach (var (from, to) in pairs)
            foreach (var f in DataFields(from.GetType()))
                f.SetValue(to, CopyValue(f.GetValue(from), map));
        return copy;
    }

    private static GameObject CloneShell(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name, register: false) { tag = source.tag, layer = source.layer };
        copy.SetActiveRaw(source.activeSelf);
        map[source] = copy;
        var st = source.transform;
        var ct = copy.transform;
        map[st] = ct;
        ct.localPosition = st.localPosition;
        ct.localAngle = st.localAngle;
        ct.localScale = st.localScale;
        foreach (var c in source.components)
        {
            // The new object already has its transform, mapped above, so creating another here
            // would duplicate it.
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledRaw(c.enabled);
            // The data fields still hold constructor defaults at this point, so lifecycle
            // callbacks must not run yet.
            copy.AttachComponent(cc, runLifecycle: false);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in st.children)
        {
            if (child.destroyed) continue;
            var childCopy = CloneShell(child.gameObject, map, pairs);
            childCopy.transform.AttachToParentRaw(ct);
        }
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference to a destroyed child finds no entry, since CloneShell skipped it, and
            // stays on the destroyed original, which compares equal to null.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IAsset: return value;
            case Array arr:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    // Elements are redirected one by one: an array holding a child and an outside
                    // object becomes the child's copy and the same outside object.
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, map));
                    return copy;
                }
        }
        var type = value.GetType();
        // Other System classes, a Dictionary for example, are shared with the source rather than
        // copied.
        if (type.IsValueType || type.IsPrimitive || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        if (typeof(Delegate).IsAssignableFrom(type)) return null;
        var ctor = type.GetConstructor(Type.EmptyTypes);
        // Without a public parameterless constructor no new instance can be made here, so both
        // sides share this one.
        if (ctor == null) return value;
        var record = ctor.Invoke(null);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            f.SetValue(record, CopyValue(f.GetValue(value), map));
        }
        return record;
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }
}
