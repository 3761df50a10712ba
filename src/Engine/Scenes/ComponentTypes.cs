/*
 * Maps names in scene data to component types by scanning assemblies and caching the result. The
 * first lookup makes Map scan the engine's assembly, the registered ones and loaded ones whose
 * name starts with Tallyfoss; Register drops the cached map when there may be something new, so
 * the next lookup scans again. Full and short names are both keys, and a short name shared by two
 * types goes into a separate set that makes Find return null.
 */
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>Finds component classes by the names scene data uses for them.</summary>
public static class ComponentTypes
{
    private static Dictionary<string, Type>? s_byName;
    private static readonly HashSet<string> s_ambiguous = new();
    private static readonly List<Assembly> s_extra = new();
    private static int s_assembliesSeen = -1;

    /// <summary>Adds an assembly whose components scene data may name (the game registers itself).</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_extra)
        {
            // every boot registers the game again: the map changes only with an assembly it has not seen
            if (s_extra.Contains(assembly) && AppDomain.CurrentDomain.GetAssemblies().Length == s_assembliesSeen) return;
            if (!s_extra.Contains(assembly)) s_extra.Add(assembly);
            s_byName = null;
        }
    }

    public static Type? Find(string name)
    {
        var map = Map();
        if (s_ambiguous.Contains(name)) return null;
        return map.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// Map runs first because the scan is what fills the ambiguous set.
    /// </summary>
    public static bool IsAmbiguous(string name) { Map(); return s_ambiguous.Contains(name); }

    private static Dictionary<string, Type> Map()
    {
        var map = s_byName;
        if (map != null) return map;
        lock (s_extra)
        {
            map = new Dictionary<string, Type>(StringComparer.Ordinal);
            s_ambiguous.Clear();
            var assemblies = new List<Assembly> { typeof(Component).Assembly };
            assemblies.AddRange(s_extra);
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            s_assembliesSeen = loaded.Length;
            foreach (var a in loaded)
                if (!assemblies.Contains(a) && a.GetName().Name?.StartsWith("Tallyfoss", StringComparison.Ordinal) == true) assemblies.Add(a);
            foreach (var a in assemblies)
            {
                Type[] types;
                // When some types cannot be loaded, the exception still carries the others, with
                // nulls in the gaps.
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    // Components are created through their parameterless constructor, so types
                    // that cannot be made that way are left out.
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                    if (t.IsNested && !t.IsNestedPublic) continue;
                    map[t.FullName!] = t;
                    // The first type keeps the short name in the map; the set is what marks it
                    // unusable.
                    if (map.TryGetValue(t.Name, out var existing) && existing != t) s_ambiguous.Add(t.Name);
                    else map[t.Name] = t;
                }
            }
            s_byName = map;
            return map;
        }
    }
}
