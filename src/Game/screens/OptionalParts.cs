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
}
