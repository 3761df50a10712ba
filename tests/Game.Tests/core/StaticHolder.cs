/*
 * Searches the object graph from each readable static field of the two assemblies until it meets
 * the target, and returns the path that led there. Find supplies the starting points and Search
 * walks breadth first through collection items and instance fields. Both share one seen set, so an
 * object already expanded from an earlier field is not expanded again.
 */
using System.Collections;
using System.Reflection;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// Names the static field of the engine or the game through which an object is still reachable, with the path
/// from it: when a run that has shut down stays alive, the failure says what holds it.
/// </summary>
public static class StaticHolder
{
    public static string Find(object target)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var assembly in new[] { typeof(Engine.Runtime).Assembly, typeof(Global).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                // A static field of an open generic type has no single value to read.
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    object? value;
                    // Reading a static field can run its type's initializer, which may throw; such
                    // a field is passed over.
                    try { value = field.GetValue(null); } catch { continue; }
                    if (value != null && Search(value, type.FullName + "." + field.Name, target, seen) is { } path) return path;
                }
            }
        return "no static field of the engine or the game";
    }

    private static string? Search(object start, string name, object target, HashSet<object> seen)
    {
        var queue = new Queue<(object o, string path, int depth)>();
        queue.Enqueue((start, name, 0));
        while (queue.Count > 0)
        {
            var (o, path, depth) = queue.Dequeue();
            // Compared before the depth and seen checks, so an object at depth 13 can still be
            // recognised although nothing beyond it is followed.
            if (ReferenceEquals(o, target)) return path;
            // Structs are boxed anew on each read and so never match an entry in seen; the depth
            // limit is what ends a walk through them.
            if (depth > 12 || !seen.Add(o)) continue;
            var type = o.GetType();
            if (type.IsPrimitive || o is string or Type or Pointer) continue;
            if (o is IEnumerable items)
            {
                int i = 0;
                // A collection may throw while enumerated; the items queued so far stay queued,
                // and its fields are searched as well.
                try
                {
                    foreach (var x in items)
                    {
                        if (x != null) queue.Enqueue((x, $"{path}[{i}]", depth + 1));
                        if (++i > 5000) break;
                    }
                }
                catch (Exception) { }
            }
            // GetFields on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own.
            for (var t = type; t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? x;
                    try { x = f.GetValue(o); } catch { continue; }
                    if (x != null) queue.Enqueue((x, path + "." + f.Name, depth + 1));
                }
        }
        return null;
    }
}
