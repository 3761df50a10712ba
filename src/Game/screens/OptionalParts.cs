using System.Reflection;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Finds parts of the game that a build may not have yet or a scene may not carry (the skin
/// store) by name at run time; null when the part (or its live instance) is missing.
/// </summary>
public static class OptionalParts
{
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    public static Type? FindType(string name) => typeof(OptionalParts).Assembly.GetType("Tallyfoss.Game." + name);

    /// <summary>The live instance of a singleton part (its static field, e.g. StoreManager._instance), or null.</summary>
    public static object? Instance(string typeName, string field)
    {
        var type = FindType(typeName);
        if (type == null) return null;
        object? value = type.GetField(field, StaticMembers)?.GetValue(null)
                        ?? type.GetProperty(field, StaticMembers)?.GetValue(null);
        if (value is EngineObject o && !o) return null;
        return value;
    }

    /// <summary>Hides the cross-promotion's first slot when the game has promotions (the store's offer closes over it).</summary>
    public static void HideFirstPromotion()
    {
        try
        {
            var type = FindType("GifAdsManager");
            if (type == null) return;
            object? manager = Instance("GifAdsManager", "Instance") ?? Instance("GifAdsManager", "_instance") ?? Instance("GifAdsManager", "instance");
            const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
            var slots = type.GetField("_adObjs", any)?.GetValue(type.GetField("_adObjs", any)!.IsStatic ? null : manager) as System.Collections.IList;
            if (slots == null || slots.Count == 0) return;
            var hide = type.GetMethod("HideAD", any);
            if (hide == null || hide.GetParameters().Length != 1) return;
            hide.Invoke(hide.IsStatic ? null : manager, new[] { slots[0] });
        }
        catch (Exception e) { Log.Info("promotion slot: " + e.Message); }
    }
}
