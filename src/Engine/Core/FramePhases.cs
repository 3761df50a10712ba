using System.Collections.Concurrent;
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>The per-frame calls a component type can have.</summary>
[Flags]
internal enum FramePhases : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>
/// Which of <see cref="Component.FixedUpdate"/>, <see cref="Component.Update"/> and <see cref="Component.LateUpdate"/>
/// a component type overrides. Most components (rectangles, images, texts, colliders) have none, and calling the
/// empty base method on each of them three times a step was a good part of a frame.
/// </summary>
internal static class FramePhaseTable
{
    private static readonly ConcurrentDictionary<Type, FramePhases> s_known = new();

    public static FramePhases Of(Type type) => s_known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? FramePhases.FixedUpdate : 0)
        | (Overrides(t, nameof(Component.Update)) ? FramePhases.Update : 0)
        | (Overrides(t, nameof(Component.LateUpdate)) ? FramePhases.LateUpdate : 0));

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, Declared, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
