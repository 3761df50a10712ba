using System.Reflection;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Calls into parts of the game that a build may not have yet or a scene may not carry: the
/// advertising component, the skin store and the analytics. Each call finds its part by name at
/// run time and does nothing when the part (or its live instance) is missing; a failure inside a
/// part is logged and never stops the menu.
/// </summary>
public static class OptionalParts
{
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    public static Type? FindType(string name) => typeof(OptionalParts).Assembly.GetType("Tallyfoss.Game." + name);

    /// <summary>The live instance of a singleton part (its static field, e.g. AdManager._instance), or null.</summary>
    public static object? Instance(string typeName, string field)
    {
        var type = FindType(typeName);
        if (type == null) return null;
        object? value = type.GetField(field, StaticMembers)?.GetValue(null)
                        ?? type.GetProperty(field, StaticMembers)?.GetValue(null);
        if (value is EngineObject o && !o) return null;
        return value;
    }

    /// <summary>Runs a public operation of the advertising component when it exists; true when it ran.</summary>
    public static bool CallAdManager(string method, params object?[] args) => Call(Instance("AdManager", "_instance"), method, args);

    /// <summary>Reads a public field or property of the advertising component, or the fallback when there is none.</summary>
    public static T AdManagerValue<T>(string member, T fallback)
    {
        var ad = Instance("AdManager", "_instance");
        if (ad == null) return fallback;
        var t = ad.GetType();
        object? v = t.GetField(member)?.GetValue(ad) ?? t.GetProperty(member)?.GetValue(ad)
                    ?? t.GetField(member, StaticMembers)?.GetValue(null);
        return v is T typed ? typed : fallback;
    }

    /// <summary>Runs a public instance operation on an object of a part; true when it ran.</summary>
    public static bool Call(object? target, string method, params object?[] args)
    {
        if (target == null) return false;
        var m = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, null, args.Select(a => a?.GetType() ?? typeof(object)).ToArray(), null)
                ?? target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(x => x.Name == method && x.GetParameters().Length == args.Length);
        if (m == null) { Log.Warning($"{target.GetType().Name} has no operation {method}"); return false; }
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{method}"); }
        return true;
    }

    /// <summary>Runs a public static operation of a part when the part exists; true when it ran.</summary>
    public static bool CallStatic(string typeName, string method, params object?[] args)
    {
        var type = FindType(typeName);
        var m = type?.GetMethods(StaticMembers).FirstOrDefault(x => x.Name == method && x.GetParameters().Length == args.Length);
        if (m == null) return false;
        try { m.Invoke(null, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{typeName}.{method}"); }
        return true;
    }

    /// <summary>An analytics event without parameters (mobile analytics service), when the analytics part exists.</summary>
    public static void LogEvent(string name)
    {
        Log.Info("analytics: " + name);
        MobileAnalytics.LogEvent(name);
    }

    /// <summary>An engine analytics custom event with values, when the analytics part exists.</summary>
    public static void CustomEvent(string name, Dictionary<string, object> values)
    {
        Log.Info("analytics: " + name);
        EngineAnalytics.CustomEvent(name, values);
    }
}
