/*
 * Turns a stored call into a reflection call on the first receiver that has a matching public
 * instance method. Invoke picks the argument and its type from the call, walks the receivers, and
 * asks Find for a method on each one's class. Convert then fits the value to the parameter Find
 * settled on. Find's results are kept in a shared static cache, so reflection runs only for a new
 * combination of class, name and argument type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>
/// Runs stored calls by name. Lookups are cached per (class, name, argument kind). A missing
/// target or operation, or an operation that fails, is logged; the remaining calls still run.
/// </summary>
internal static class PersistentCallInvoker
{
    /// <summary>
    /// A null Type in the key means no argument. Failed lookups are stored as null too, so they are
    /// not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_cache = new();

    public static void Invoke(PersistentCall call, string owner, bool hasDynamic, object? dynamicValue, Type? dynamicType)
    {
        if (string.IsNullOrEmpty(call.method)) return;
        var target = call.target;
        if (target is null || target.IsDestroyed)
        {
            Log.Warning($"{owner}: the call to '{call.method}' has no target (missing or destroyed)");
            return;
        }

        bool hasArg = call.argType != PersistentArgType.None;
        object? arg = call.argType switch
        {
            PersistentArgType.Int => call.intArg,
            PersistentArgType.Float => call.floatArg,
            PersistentArgType.String => call.stringArg ?? "",
            PersistentArgType.Bool => call.boolArg,
            PersistentArgType.Object => call.objectArg is { IsDestroyed: false } o ? o : null,
            _ => null,
        };
        // A destroyed objectArg is passed as null, yet its class still selects the method; with no
        // object set, the lookup uses EngineObject.
        Type? argType = call.argType switch
        {
            PersistentArgType.Int => typeof(int),
            PersistentArgType.Float => typeof(float),
            PersistentArgType.String => typeof(string),
            PersistentArgType.Bool => typeof(bool),
            PersistentArgType.Object => call.objectArg?.GetType() ?? typeof(EngineObject),
            _ => null,
        };

        foreach (var receiver in Receivers(target))
        {
            var m = Find(receiver.GetType(), call.method, argType);
            object?[]? args = null;
            if (m != null && hasArg) args = new[] { Convert(arg, m.GetParameters()[0].ParameterType) };
            // The event's value is tried only when this receiver has no parameterless method of
            // that name, so a parameterless one wins.
            if (m == null && !hasArg && hasDynamic)
            {
                m = Find(receiver.GetType(), call.method, dynamicType);
                if (m != null) args = new[] { Convert(dynamicValue, m.GetParameters()[0].ParameterType) };
            }
            if (m == null) continue;
            // Reflection wraps whatever the method throws, so the inner exception is logged.
            try { m.Invoke(receiver, args); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{owner}: {receiver.GetType().Name}.{call.method}"); }
            catch (Exception e) { Log.Exception(e, $"{owner}: {receiver.GetType().Name}.{call.method}"); }
            // Stops at the first match even if it threw; later components with the same method are
            // not called.
            return;
        }
        string what = argType == null ? "with no argument" : $"taking {argType.Name}";
        Log.Warning($"{owner}: no public operation '{call.method}' {what} on '{target.name}' ({target.GetType().Name})");
    }

    /// <summary>A component answers for itself; an object for itself, then for its components in order.</summary>
    private static IEnumerable<object> Receivers(EngineObject target)
    {
        yield return target;
        if (target is GameObject go)
            foreach (var c in go.Components.ToArray())
                if (!c.IsDestroyed) yield return c;
    }

    /// <summary>
    /// An exact parameter type wins at once; otherwise the first assignable or numeric match is
    /// used. For an int argument, a float overload is chosen only if no int one exists.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, Type? argType) => s_cache.GetOrAdd((type, name, argType), static key =>
    {
        var (type, name, argType) = key;
        MethodInfo? loose = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argType == null)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            if (p == argType) return m;
            if (p.IsAssignableFrom(argType) || IsNumeric(p) && IsNumeric(argType)) loose ??= m;
        }
        return loose;
    });

    private static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    private static object? Convert(object? value, Type to)
    {
        // A value-type parameter cannot take null, so it gets its default, such as false for bool.
        if (value == null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        // Narrowing to an integer rounds half to even: 2.5 becomes 2 and 3.5 becomes 4.
        if (IsNumeric(to) && IsNumeric(value.GetType())) return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
        return value;
    }
}
